using System.Globalization;

namespace Greyhalls.LevelTools;

/// <summary>
/// Grows the first level: draws the new halls east and north of its first plan block and writes them
/// as plan blocks and object lines. Deterministic: one seed, one stream, so the same layout always
/// gives the same lines; the order of every random draw is part of the level.
/// </summary>
public sealed partial class HallsGenerator
{
    private readonly PythonRandom _rng;
    private readonly Dictionary<(int C, int R), char> _grid = new();
    private readonly Dictionary<(int C, int R), int> _roomOf = new();
    private readonly List<(int C, int R)> _route = new();
    private readonly HashSet<(int C, int R)> _routeSet = new();
    private readonly HashSet<(int C, int R)> _lamps = new();
    private readonly List<(string Kind, double X, double Y, double Z, double Yaw)> _props = new();
    private readonly List<(int C, int R, int Yaw)> _arrows = new();
    private readonly HashSet<(int C, int R)> _reserved = Reserved();

    private HallsGenerator(int seed) => _rng = new PythonRandom((ulong)seed);

    /// <summary>What one run drew: the section's lines (markers included) and a few counts to report.</summary>
    public sealed record Result(IReadOnlyList<string> Lines, int RouteCells, int Lamps, int Props, int Arrows)
    {
        public string Summary => $"{RouteCells} route cells, {Lamps} lamps, {Props} props, {Arrows} arrows";
    }

    /// <summary>Draws the halls from <paramref name="seed"/> and returns the section's lines.</summary>
    public static Result Generate(int seed = Seed)
    {
        var g = new HallsGenerator(seed);
        g.Build();
        return new Result(g.Write(), g._route.Count, g._lamps.Count, g._props.Count, g._arrows.Count);
    }

    private void Build()
    {
        for (int r = Row0; r <= Row1; r++)
        for (int c = Col0; c <= Col1; c++)
            if (!InFirst(c, r) || c == FirstCols - 1 || r == 0)
                _grid[(c, r)] = '#';
        CarveMaze();
        StampRooms();
        LayRoute();
        PlaceMechanisms();
        WallOffUnreached();
        PlaceLamps();
        PlaceRoomProps();
        PlaceCorridorProps();
        PlaceArrows();
    }

    private static bool InFirst(int c, int r) => c >= 0 && c < FirstCols && r >= 0 && r < FirstRows;

    /// <summary>A cell the maze may open: inside the outer wall and off the first block's walls.</summary>
    private static bool Interior(int c, int r) => Col0 < c && c < Col1 && Row0 < r && r < Row1 && !InFirst(c, r);

    private static bool InDark(int c, int r) => Dark.C0 <= c && c <= Dark.C1 && Dark.R0 <= r && r <= Dark.R1;

    /// <summary>The centre of a cell in metres, as the level file places objects.</summary>
    private static (double X, double Y, double Z) World(double c, double r, double y = 0.0) =>
        ((c + 0.5) * Cell, y, (FirstRows - r - 0.5) * Cell);

    private char GridOr(int c, int r, char fallback) => _grid.TryGetValue((c, r), out char ch) ? ch : fallback;

    private static bool IsOpenLit(char ch) => ch is '.' or 'L' or 'F' or 'D';

    private static readonly (int Dc, int Dr)[] Sides = [(0, -1), (1, 0), (0, 1), (-1, 0)];

    /// <summary>The filler maze: a spanning tree over a lattice of pitch 2, then extra openings (loops).</summary>
    private void CarveMaze()
    {
        var keep = new HashSet<(int, int)>(KeepWall);
        var nodes = new List<(int C, int R)>();
        for (int c = 1; c < Col1; c += 2)
        for (int r = Row0 + 1; r < Row1; r += 2)
            if (Interior(c, r) && !keep.Contains((c, r)))
                nodes.Add((c, r));
        var nodeSet = new HashSet<(int, int)>(nodes);
        var seen = new HashSet<(int, int)>();
        var stack = new List<(int C, int R)> { _rng.Choice(nodes) };
        seen.Add(stack[0]);
        _grid[stack[0]] = '.';
        (int, int)[] steps = [(2, 0), (-2, 0), (0, 2), (0, -2)];
        var options = new List<(int Nc, int Nr, int Dc, int Dr)>();
        while (stack.Count > 0)
        {
            var (c, r) = stack[^1];
            options.Clear();
            foreach (var (dc, dr) in steps)
                if (nodeSet.Contains((c + dc, r + dr)) && !seen.Contains((c + dc, r + dr)))
                    options.Add((c + dc, r + dr, dc, dr));
            if (options.Count == 0) { stack.RemoveAt(stack.Count - 1); continue; }
            var (nc, nr, sdc, sdr) = _rng.Choice(options);
            _grid[(c + sdc / 2, r + sdr / 2)] = '.';
            _grid[(nc, nr)] = '.';
            seen.Add((nc, nr));
            stack.Add((nc, nr));
        }
        // Loops: knock through about one wall in seven between two open lattice cells.
        foreach (var (c, r) in nodes)
        foreach (var (dc, dr) in ((int, int)[])[(2, 0), (0, 2)])
            if (nodeSet.Contains((c + dc, r + dr)) && _grid[(c + dc / 2, r + dr / 2)] == '#' && _rng.Random() < 0.14)
                _grid[(c + dc / 2, r + dr / 2)] = '.';
    }

    private void StampRooms()
    {
        for (int i = 0; i < Rooms.Length; i++)
        {
            var (_, c0, r0, c1, r1) = Rooms[i];
            for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                _grid[(c, r)] = '.';
                _roomOf[(c, r)] = i;
            }
        }
    }

    private void LayRoute()
    {
        for (int w = 0; w + 1 < RouteWaypoints.Count; w++)
        {
            var (c0, r0) = RouteWaypoints[w];
            var (c1, r1) = RouteWaypoints[w + 1];
            int dc = Math.Sign(c1 - c0), dr = Math.Sign(r1 - r0);
            int c = c0, r = r0;
            while ((c, r) != (c1, r1))
            {
                if (_route.Count == 0 || _route[^1] != (c, r)) _route.Add((c, r));
                c += dc; r += dr;
            }
        }
        _route.Add(RouteWaypoints[^1]);
        foreach (var cell in _route) _routeSet.Add(cell);
        foreach (var cell in _route)
            if (_grid.ContainsKey(cell)) _grid[cell] = '.';
        // Pillars every third cell of the halls, a cell clear of their walls, and an aisle clear along the way.
        foreach (var (kind, c0, r0, c1, r1) in Rooms)
        {
            if (kind != RoomKind.Hall) continue;
            for (int r = r0 + 2; r < r1 - 1; r += 3)
            for (int c = c0 + 2; c < c1 - 1; c += 3)
            {
                bool clear = !_routeSet.Contains((c, r));
                foreach (var (dc, dr) in Sides) clear &= !_routeSet.Contains((c + dc, r + dr));
                if (!clear) continue;
                _grid[(c, r)] = '#';
                _roomOf.Remove((c, r));
            }
        }
    }

    private void PlaceMechanisms()
    {
        foreach (var cell in PortalEnd) _grid[cell] = '.';
        foreach (var cell in Crawl) _grid[cell] = 'c';
        _grid[Fall] = 'O';
        _grid[LiftShaft] = 'E';
        foreach (var (c, r, n) in Checkpoints) _grid[(c, r)] = n;
        // The east pit of the pillar hall: a drop beside the way, with a death zone well down.
        for (int c = 53; c < 56; c++)
        for (int r = 13; r < 17; r++)
            _grid[(c, r)] = '_';
        // Beyond the records door: a wall right across the north block, so the door is the only way on.
        for (int c = Col0 + 1; c < Col1; c++)
            if ((c, Door.R) != Door) _grid[(c, Door.R)] = '#';
        // The dead end of the portal and the lift's shaft keep to themselves.
        foreach (var cell in KeepWall) _grid[cell] = '#';
        foreach (var cell in TurnEnds) _grid[cell] = '#';
    }

    /// <summary>What the way in cannot reach is wall: no sealed pockets.</summary>
    private void WallOffUnreached()
    {
        var reach = new HashSet<(int, int)> { Landing };
        var todo = new Stack<(int C, int R)>();
        todo.Push(Landing);
        while (todo.Count > 0)
        {
            var (c, r) = todo.Pop();
            foreach (var (dc, dr) in Sides)
            {
                var n = (c + dc, r + dr);
                if (_grid.TryGetValue(n, out char ch) && ch != '#' && reach.Add(n)) todo.Push(n);
            }
        }
        foreach (var (cell, ch) in _grid.ToList())
            if (ch != '#' && !reach.Contains(cell))
            {
                _grid[cell] = '#';
                _roomOf.Remove(cell);
            }
        foreach (var cell in _route)
            if (_grid.ContainsKey(cell) && !reach.Contains(cell))
                throw new InvalidOperationException($"the route is cut at column {cell.C}, row {cell.R}");
    }

    private List<(int C, int R)> SortedCells(Func<(int C, int R), char, bool> keep)
    {
        var cells = _grid.Where(kv => keep(kv.Key, kv.Value)).Select(kv => kv.Key).ToList();
        cells.Sort();
        return cells;
    }

    private bool NearLamp(int c, int r, int d)
    {
        foreach (var (lc, lr) in _lamps)
            if (Math.Abs(c - lc) + Math.Abs(r - lr) < d) return true;
        return false;
    }

    /// <summary>
    /// Lamps: steady along the route every third cell, in rooms on a 3-cell grid, and in lit parts of
    /// the maze; dark parts between. About one in eight dead, one in six flickering.
    /// </summary>
    private void PlaceLamps()
    {
        var litZone = new Dictionary<(int, int), bool>();
        for (int zc = 0; zc < Col1 + 6; zc += 6)
        for (int zr = Row0; zr < Row1 + 6; zr += 6)
            litZone[(Numbers.FloorDiv(zc, 6), Numbers.FloorDiv(zr, 6))] = _rng.Random() < 0.55;
        bool ZoneLit(int c, int r) => litZone[(Numbers.FloorDiv(c, 6), Numbers.FloorDiv(r, 6))];

        for (int i = 0; i < _route.Count; i++)
        {
            var cell = _route[i];
            if (i % 3 == 1 && GridOr(cell.C, cell.R, '\0') == '.' && !InDark(cell.C, cell.R)) _lamps.Add(cell);
        }
        foreach (var (_, c0, r0, c1, r1) in Rooms)
            for (int r = r0 + 1; r < r1 + 1; r += 3)
            for (int c = c0 + 1; c < c1 + 1; c += 3)
                if (GridOr(c, r, '\0') == '.' && !InDark(c, r) && !NearLamp(c, r, 2))
                    _lamps.Add((c, r));
        var cells = SortedCells((_, ch) => ch == '.');
        _rng.Shuffle(cells);
        foreach (var (c, r) in cells)
            if (InDark(c, r) && !NearLamp(c, r, 4)) _lamps.Add((c, r));
        foreach (var (c, r) in cells)
            if (ZoneLit(c, r) && !InDark(c, r) && !_roomOf.ContainsKey((c, r)) && !NearLamp(c, r, 3)) _lamps.Add((c, r));
        // The checkpoints and the landing get no lamp of their own (a digit is the cell's character),
        // but a lamp beside them lights the way.
        var sorted = _lamps.ToList();
        sorted.Sort();
        foreach (var cell in sorted)
        {
            if (_grid[cell] != '.') continue;
            double x = _rng.Random();
            if (InDark(cell.C, cell.R))
                // The darkest stretch: panels that have mostly died, a failing one now and then, so the
                // dark is deep but never black.
                _grid[cell] = x < 0.35 ? 'D' : x < 0.7 ? 'F' : 'L';
            else
                _grid[cell] = x < 1.0 / 8 ? 'D' : x < 1.0 / 8 + 1.0 / 6 ? 'F' : 'L';
        }
        foreach (var cell in LitDoorways) _grid[cell] = 'L';
    }

    private static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);
}
