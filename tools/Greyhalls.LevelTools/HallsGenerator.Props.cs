/*
 * Furnishes the finished maze: room and corridor props are appended to `_props`, floor arrows to
 * `_arrows`. The grid, the route, the room lookup and the reserved cells must be filled before
 * these passes run, since they decide which cells may hold what. The random choices come from the
 * one stream `_rng`, so adding, dropping or reordering a draw shifts everything drawn after it and
 * makes the committed level stale. `WallSides`, `Against` and `Add` turn a cell and its walls into
 * a world position and a yaw.
 */
namespace Greyhalls.LevelTools;

// Props and the arrows of the way: offices get desks and chairs in clusters, storage rooms shelves and
// cartons, break rooms a water cooler; corridors a few traces. None on the route but flat ones.
public sealed partial class HallsGenerator
{
    /// <summary>The sides (dc, dr) of a cell that are walls, in a fixed order (north, east, south, west).</summary>
    private List<(int Dc, int Dr)> WallSides(int c, int r)
    {
        var sides = new List<(int, int)>(4);
        // The fallback '#' makes a neighbour that is not in the grid count as a wall.
        foreach (var (dc, dr) in Sides)
            if (GridOr(c + dc, r + dr, '#') == '#') sides.Add((dc, dr));
        return sides;
    }

    /// <summary>
    /// A prop backed against the wall on side (dc, dr) faces the other way. Yaw 0 faces +Z (north,
    /// row − 1), 90 faces +X (east).
    /// </summary>
    private static int YawFacingFrom(int dc, int dr) => (dc, dr) switch
    {
        (0, -1) => 180,
        (1, 0) => 270,
        (0, 1) => 0,
        (-1, 0) => 90,
        _ => throw new ArgumentException($"({dc}, {dr}) is not a side"),
    };

    /// <summary>
    /// Used as a factor that cancels a jitter while its random draw still takes place, so the
    /// stream advances equally for every wall direction.
    /// </summary>
    private static int Flag(bool b) => b ? 1 : 0;

    /// <summary>
    /// Offsets are in world units from the position `World` gives the cell: dx runs east and dz
    /// north, which is why callers negate a row step, as rows grow southwards.
    /// </summary>
    private void Add(string kind, int c, int r, double dx = 0.0, double dz = 0.0, double yaw = 0.0, double y = 0.0)
    {
        var (x, _, z) = World(c, r);
        _props.Add((kind, x + dx, y, z + dz, yaw));
    }

    /// <summary>
    /// Backs a prop against the first wall in `WallSides` order. With no wall it returns false,
    /// having placed and drawn nothing.
    /// </summary>
    private bool Against(string kind, int c, int r, double depth, double jitter = 0.15)
    {
        var sides = WallSides(c, r);
        if (sides.Count == 0) return false;
        var (dc, dr) = sides[0];
        // Leaves 0.06 between the prop's back and the cell's edge: a cabinet 0.6 deep sits at 1.25
        // - 0.3 - 0.06 = 0.89 from the centre.
        double off = Cell / 2 - depth / 2 - 0.06;
        // Jitter applies only along the wall, so a prop never shifts into it or away from it.
        double dx = dc * off + _rng.Uniform(-jitter, jitter) * Flag(dr != 0);
        double dz = -dr * off + _rng.Uniform(-jitter, jitter) * Flag(dc != 0);
        Add(kind, c, r, dx, dz, YawFacingFrom(dc, dr));
        return true;
    }

    /// <summary>Cells kept clear of props: the cabinet, both sides of the records door, the lift and its landing, the items, the lane.</summary>
    private static HashSet<(int C, int R)> Reserved()
    {
        HashSet<(int C, int R)> cells = [RecordsCabinet, Door, (Door.C, Door.R + 1), (Door.C, Door.R - 1), LiftShaft, (LiftShaft.C - 1, LiftShaft.R)];
        foreach (var item in Items) cells.Add(item.Cell);
        foreach (var cell in Lane) cells.Add(cell);
        return cells;
    }

    /// <summary>
    /// The margin widens the route test to a square around the cell; the reserved test covers the
    /// cell alone. Margin 0 asks only whether the cell itself is on the route.
    /// </summary>
    private bool OffRoute(int c, int r, int margin)
    {
        if (_reserved.Contains((c, r))) return false;
        for (int dc = -margin; dc <= margin; dc++)
        for (int dr = -margin; dr <= margin; dr++)
            if (_routeSet.Contains((c + dc, r + dr))) return false;
        return true;
    }

    private static readonly int[] QuarterTurns = [0, 90, 180, 270];
    private static readonly int[] HalfQuarter = [0, 90];

    private void PlaceRoomProps()
    {
        foreach (var (kind, c0, r0, c1, r1) in Rooms)
            for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                // Skipped before any draw, so a cell that becomes closed, reserved or part of the
                // route also changes the draws of the cells after it.
                if (!_grid.TryGetValue((c, r), out char ch) || !IsOpenLit(ch) || !OffRoute(c, r, 0)) continue;
                // One draw decides the whole chain below, so the thresholds overlap. In a hall,
                // under 0.05 is a stain and 0.05 to 0.09 a tile, a 4 % chance. In storage, a wall
                // cell under 0.55 gets a shelf, which leaves cartons to cells without a wall.
                double x = _rng.Random();
                // Odd offsets from the room's corner keep a free cell between neighbouring desks:
                // the office starting at column 32 uses 33, 35, 37 and 39.
                if (kind == RoomKind.Office && (c - c0) % 2 == 1 && (r - r0) % 2 == 1 && x < 0.85)
                {
                    // A desk with its chair, the pair turned as one.
                    double yaw = _rng.Choice(QuarterTurns) + _rng.Uniform(-4, 4);
                    Add("desk", c, r, yaw: yaw);
                    if (_rng.Random() < 0.85)
                    {
                        double a = yaw * (Math.PI / 180.0);
                        // Puts the chair 0.75 behind the desk's facing: yaw 0 faces +Z, giving (0,
                        // -0.75), and yaw 90 gives (-0.75, 0).
                        double dx = -0.75 * Math.Sin(a), dz = -0.75 * Math.Cos(a);
                        Add("chair", c, r, dx, dz, yaw + _rng.Uniform(-35, 35));
                    }
                }
                else if (kind == RoomKind.Office && WallSides(c, r).Count > 0 && x < 0.2)
                    Against("cabinet", c, r, 0.6);
                else if (kind == RoomKind.Storage && WallSides(c, r).Count > 0 && x < 0.55)
                    Against("shelf", c, r, 0.45);
                else if (kind == RoomKind.Storage && x < 0.25)
                {
                    long n = _rng.RandInt(1, 3);
                    for (long k = 0; k < n; k++)
                    {
                        double dx = _rng.Uniform(-0.7, 0.7), dz = _rng.Uniform(-0.7, 0.7), yaw = _rng.Uniform(0, 90);
                        Add("carton", c, r, dx, dz, yaw);
                    }
                }
                else if (kind == RoomKind.Break && WallSides(c, r).Count > 0 && x < 0.3)
                    Against("cooler", c, r, 0.4);
                else if (kind == RoomKind.Break && x < 0.3)
                    Add("desk", c, r, yaw: _rng.Choice(HalfQuarter));
                else if (kind == RoomKind.Hall && x < 0.05)
                {
                    double dx = _rng.Uniform(-0.5, 0.5), dz = _rng.Uniform(-0.5, 0.5), yaw = _rng.Uniform(0, 360);
                    Add("stain", c, r, dx, dz, yaw, 0.004);
                }
                else if (kind == RoomKind.Hall && x < 0.09)
                {
                    double dx = _rng.Uniform(-0.6, 0.6), dz = _rng.Uniform(-0.6, 0.6), yaw = _rng.Uniform(0, 360);
                    Add("tile", c, r, dx, dz, yaw, 0.0);
                }
            }
    }

    /// <summary>Corridors: clusters of traces in the maze, one in every few cells.</summary>
    private void PlaceCorridorProps()
    {
        // The shuffle's result depends on the order it starts from, so the list must come in a
        // fixed order for the seed to reproduce the level.
        var corridor = SortedCells((cell, ch) => IsOpenLit(ch) && !_roomOf.ContainsKey(cell));
        _rng.Shuffle(corridor);
        var taken = new HashSet<(int, int)>();
        foreach (var (c, r) in corridor)
        {
            if (taken.Contains((c, r))) continue;
            double x = _rng.Random();
            var sides = WallSides(c, r);
            // Coolers and cartons need a cell off the route, not reserved and with at least two
            // walls. A blocked cell with a draw under 0.11 falls through to the stain branch, so
            // there any draw under 0.15 gives a stain.
            bool blocked = _routeSet.Contains((c, r)) || sides.Count < 2 || _reserved.Contains((c, r));
            if (x < 0.05 && !blocked)
                Against("cooler", c, r, 0.4);
            else if (x < 0.11 && !blocked)
            {
                long n = _rng.RandInt(1, 4);
                // One shift along the wall is shared by the whole cluster; each carton then strays
                // up to 0.2 from it.
                double sx = _rng.Uniform(-0.4, 0.4), sz = _rng.Uniform(-0.4, 0.4);
                var (dc, dr) = sides[0];
                for (long k = 0; k < n; k++)
                {
                    double dx = dc * 0.65 + sx * Flag(dr != 0) + _rng.Uniform(-0.2, 0.2);
                    double dz = -dr * 0.65 + sz * Flag(dc != 0) + _rng.Uniform(-0.2, 0.2);
                    double yaw = _rng.Uniform(0, 90);
                    Add("carton", c, r, dx, dz, yaw);
                }
            }
            else if (x < 0.15)
            {
                double dx = _rng.Uniform(-0.6, 0.6), dz = _rng.Uniform(-0.6, 0.6), yaw = _rng.Uniform(0, 360);
                Add("stain", c, r, dx, dz, yaw, 0.004);
            }
            else if (x < 0.18)
            {
                // A cell without walls is treated as if its north side were one. The extra 90
                // degrees turns the cables along the wall instead of facing away from it.
                var (dc, dr) = sides.Count > 0 ? sides[0] : (0, -1);
                Add("cables", c, r, dc * 0.9, -dr * 0.9, YawFacingFrom(dc, dr) + 90, 0.0);
            }
            else if (x < 0.21)
            {
                double dx = _rng.Uniform(-0.6, 0.6), dz = _rng.Uniform(-0.6, 0.6), yaw = _rng.Uniform(0, 360);
                Add("tile", c, r, dx, dz, yaw, 0.0);
            }
            else continue;
            // Reached only after a prop was placed. It claims the 3 x 3 block around the cell, so
            // corridor cells later in the shuffled list are passed over there, before they draw.
            for (int dc = -1; dc <= 1; dc++)
            for (int dr = -1; dr <= 1; dr++)
                taken.Add((c + dc, r + dr));
        }
    }

    /// <summary>Signs of the way: an arrow on the floor where the route turns or passes an opening.</summary>
    private void PlaceArrows()
    {
        // The first and last cells are left out because a turn is judged from both neighbours.
        for (int i = 1; i < _route.Count - 1; i++)
        {
            var (c, r) = _route[i];
            var (nc, nr) = _route[i + 1];
            var (pc, pr) = _route[i - 1];
            bool turning = (nc - c, nr - r) != (c - pc, r - pr);
            bool sideOpen = false;
            foreach (var (dc, dr) in Sides)
                sideOpen |= GridOr(c + dc, r + dr, '#') != '#' && !_routeSet.Contains((c + dc, r + dr));
            // Counts column and row steps from the last arrow placed, so a turn within 2 steps of
            // it gets no arrow of its own.
            bool spaced = _arrows.Count == 0 || Math.Abs(_arrows[^1].C - c) + Math.Abs(_arrows[^1].R - r) >= 3;
            if ((turning || sideOpen) && spaced && !_roomOf.ContainsKey((c, r)) && IsOpenLit(_grid[(c, r)]))
            {
                // Points towards the next cell of the route, in the same yaw convention as the
                // props; a step west takes the default, 270.
                int yaw = (nc - c, nr - r) switch { (0, -1) => 0, (1, 0) => 90, (0, 1) => 180, _ => 270 };
                _arrows.Add((c, r, yaw));
            }
        }
    }
}
