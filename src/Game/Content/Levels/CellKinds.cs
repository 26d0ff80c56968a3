namespace Greyhalls.Game.Content.Levels;

/// <summary>What each character of a floor plan stands for.</summary>
/// <remarks>
/// Every cell is a column of space: solid below its floor and above its ceiling. Walls are cells
/// whose floor meets their ceiling. Between two cells, the part of one cell's open space that the
/// neighbour does not share is a wall face.
/// </remarks>
public static class CellKinds
{
    /// <summary>How deep a pit's shaft goes: well below the height at which a falling player dies.</summary>
    public const float PitFloor = -30f;

    public const float LedgeHeight = 0.9f;
    public const float PlatformHeight = 2.6f;
    public const float LowCeiling = 1.25f;

    /// <summary>The ceiling of a lift shaft's cell: the landing wall above the lift's facade comes down to it.</summary>
    public const float LiftShaftCeiling = 2.6f;

    /// <summary>The floor of a sunken cell, where the floor gave way: a jump gets the player out again.</summary>
    public const float SunkenFloor = -1f;

    public enum Lamp { None, Working, Flickering, Dead }

    public readonly record struct Cell(bool Solid, float Floor, float Ceiling, Lamp Lamp, char Marker);

    public static bool IsKnown(char c) => c is '#' or '.' or ' ' or 'L' or 'F' or 'D' or 'c' or '_' or '=' or '^' or 'H' or 'P' || IsLiftOrHazard(c) || IsVault(c) || IsBoxLedge(c) || IsDropFloor(c) || char.IsDigit(c);

    // Lifts and hazards: 'E' a lift shaft (the lift itself comes from the object lines), 'O' a sunken floor.
    private static bool IsLiftOrHazard(char c) => c is 'E' or 'O';

    // The platforms' vault: 'V' a pit, 'v' a floor, both under a ceiling raised by VaultRise, so that
    // a player can jump onto platforms that stand up to 1.5 m out of the pit and from one to the next.
    private static bool IsVault(char c) => c is 'V' or 'v';

    /// <summary>How much higher than the level's ceiling the vault's ceiling is.</summary>
    public const float VaultRise = 3f;

    // The box ledge: 'K' a step too high to jump onto from the floor or from two boxes, but within a
    // jump from three stacked against it (a jump lifts the feet a little under 2 m, a box is 0.36 m); 'k' a floor under the same raised ceiling beside it,
    // so that a player on the boxes has head room for the jump and one dropping off the far side
    // has room to walk out.
    private static bool IsBoxLedge(char c) => c is 'K' or 'k';

    /// <summary>The top of a box ledge ('K'), metres above the floor.</summary>
    public const float BoxLedgeHeight = 2.8f;

    // Off a platform: 'u' a floor beside a '^' under the platform's own head room, so that a player
    // standing on the platform can walk off its edge and drop there (under the level's ceiling the
    // wall face above it would shut the platform's top in).
    private static bool IsDropFloor(char c) => c is 'u';

    /// <summary>The column of space a character stands for, under a ceiling of <paramref name="height"/>.</summary>
    public static Cell Describe(char c, float height) => c switch
    {
        '#' or ' ' => new Cell(true, 0f, 0f, Lamp.None, c),
        'L' => new Cell(false, 0f, height, Lamp.Working, c),
        'F' => new Cell(false, 0f, height, Lamp.Flickering, c),
        'D' => new Cell(false, 0f, height, Lamp.Dead, c),
        'c' => new Cell(false, 0f, LowCeiling, Lamp.None, c),
        '_' => new Cell(false, PitFloor, height, Lamp.None, c),
        '=' => new Cell(false, LedgeHeight, height, Lamp.None, c),
        // A platform keeps a full storey of head room above it, and the foot of its ladder shares
        // that height so a climber's head clears the ceiling on the way over the top.
        '^' => new Cell(false, PlatformHeight, PlatformHeight + height, Lamp.None, c),
        'H' => new Cell(false, 0f, PlatformHeight + height, Lamp.None, c),
        'E' => new Cell(false, 0f, MathF.Min(LiftShaftCeiling, height), Lamp.None, c),
        'O' => new Cell(false, SunkenFloor, height, Lamp.None, c),
        'V' => new Cell(false, PitFloor, height + VaultRise, Lamp.None, c),
        'v' => new Cell(false, 0f, height + VaultRise, Lamp.None, c),
        // Lit from above, so that the top of the ledge shows from the foot of it.
        'K' => new Cell(false, BoxLedgeHeight, BoxLedgeHeight + height, Lamp.Working, c),
        'k' => new Cell(false, 0f, BoxLedgeHeight + height, Lamp.None, c),
        'u' => new Cell(false, 0f, PlatformHeight + height, Lamp.None, c),
        _ => new Cell(false, 0f, height, Lamp.None, c), // '.', 'P', digits
    };
}
