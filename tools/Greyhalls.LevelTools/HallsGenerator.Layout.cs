namespace Greyhalls.LevelTools;

// The hand-placed layout of the halls: what the generator is told, as opposed to what it draws at
// random. Coordinates (col, row) count cells east and south of the first block's top-left cell; rows
// north of the first block are negative. Change the level here (or the seed), run `halls`, commit both.
public sealed partial class HallsGenerator
{
    public const string Begin = "# ==== The new halls: written by tools/Greyhalls.LevelTools (halls); change the tool, not these lines ====";
    public const string End = "# ==== End of the new halls ====";

    /// <summary>The seed of the halls' random stream.</summary>
    public const int Seed = 1717;

    private const double Cell = 2.5;
    private const int FirstCols = 28, FirstRows = 35;   // the first block: 28 x 35 cells
    private const int Col0 = 0, Col1 = 62;              // the whole level's columns
    private const int Row0 = -26, Row1 = 34;            // and rows

    /// <summary>Cells kept as wall whatever the maze does: around the portal's dead end and the lift's shaft.</summary>
    private static readonly (int C, int R)[] KeepWall = [(45, -9), (46, -9), (47, -9), (48, -8), (46, -7), (47, -7), (61, -21), (61, -23)];

    private enum RoomKind { Office, Storage, Hall, Break }

    /// <summary>Rooms and halls stamped over the maze, corners inclusive.</summary>
    private static readonly (RoomKind Kind, int C0, int R0, int C1, int R1)[] Rooms =
    [
        (RoomKind.Office, 32, 25, 39, 31),     // the first office, the way in
        (RoomKind.Storage, 52, 26, 58, 32),
        (RoomKind.Office, 46, 22, 50, 26),
        (RoomKind.Hall, 42, 6, 56, 17),        // the pillar hall
        (RoomKind.Break, 30, 12, 34, 16),
        (RoomKind.Storage, 30, 2, 36, 6),
        (RoomKind.Office, 14, -8, 21, -3),     // the records office: the key's cabinet
        (RoomKind.Office, 2, -24, 8, -19),
        (RoomKind.Hall, 22, -25, 34, -18),     // the north hall
        (RoomKind.Storage, 26, -8, 32, -4),
        (RoomKind.Office, 52, -17, 58, -13),
        (RoomKind.Break, 8, -6, 11, -3),
        (RoomKind.Office, 37, -17, 43, -13),
    ];

    /// <summary>The darkest stretch (col0, row0, col1, row1): a winding run of the north block whose panels have nearly all died.</summary>
    private static readonly (int C0, int R0, int C1, int R1) Dark = (41, -9, 56, -1);

    // ---- The route's waypoints -------------------------------------------------------------------
    // The way from the first block's east landing to the exit lift, joined by straight runs. Moving
    // the way means editing this list (and the checkpoints on it below); the map draws the way from
    // the level file's checkpoints, so it follows.
    public static readonly IReadOnlyList<(int C, int R)> RouteWaypoints =
    [
        (26, 28), (36, 28), (36, 24), (36, 19), (44, 19), (44, 8), (50, 8), (50, -4), (45, -4),
        (45, -7), (42, -7), (42, -10), (6, -10), (6, -22), (60, -22),
    ];
    // -----------------------------------------------------------------------------------------------

    /// <summary>The checkpoints on the route, in the order a player meets them.</summary>
    private static readonly (int C, int R, char Number)[] Checkpoints =
        [(28, 28, '4'), (44, 18, '5'), (42, -10, '6'), (6, -15, '7'), (44, -22, '8')];

    private static readonly (int C, int R) Fall = (40, 19);                 // where the floor gave way, walking east
    private static readonly (int C, int R)[] Crawl = [(47, -4), (48, -4)];  // a duct under the dark stretch, crouched
    private static readonly (int C, int R) Door = (6, -12);                 // the records door; its key is in the records office
    private static readonly (int C, int R) LiftShaft = (61, -22);
    private static readonly (int C, int R)[] PortalEnd = [(45, -8), (46, -8), (47, -8)]; // a dead end, the last cell not there

    /// <summary>The corridor to the pillar hall and the long corridor end in a wall just past their turns, so the way on is plain.</summary>
    private static readonly (int C, int R)[] TurnEnds = [(45, 19), (5, -10)];

    /// <summary>Lit doorways: the way into the records office, the exit corridor and the landing always have a working lamp.</summary>
    private static readonly (int C, int R)[] LitDoorways = [(17, -9), (59, -22), (27, 28)];

    /// <summary>Where the food of the new halls lies: no prop there, so nothing lands on a desk.</summary>
    private static readonly (string Name, string Def, (int C, int R) Cell, int Yaw)[] Items =
    [
        ("CannedFood_2", "CannedFood", (37, 30), 20), ("Soda_2", "Soda", (44, 6), 140), ("Water_3", "Water", (40, -10), 0),
        ("SnackBar_2", "SnackBar", (12, -10), 75), ("Coffee_2", "Coffee", (24, -21), 0),
    ];

    /// <summary>A clear lane from the doorway of the records office to its cabinet.</summary>
    private static readonly (int C, int R)[] Lane = [(17, -8), (17, -7), (17, -6), (18, -6), (19, -6), (20, -6), (20, -5)];

    /// <summary>The cell of the records cabinet (the cabinet itself stands a metre east of its centre).</summary>
    private static readonly (int C, int R) RecordsCabinet = (21, -5);

    /// <summary>Where the flood that walls off sealed pockets starts: the first cell east of the old maze.</summary>
    private static readonly (int C, int R) Landing = (27, 28);
}
