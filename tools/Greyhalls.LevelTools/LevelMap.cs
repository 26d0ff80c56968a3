using System.Globalization;
using Greyhalls.Game.Content.Levels;

namespace Greyhalls.LevelTools;

/// <summary>
/// What the map shows, worked out from a level file alone: the grid, the stops of the way (the start,
/// then the checkpoints in the order the way meets them, then the exit lift's landing) and the way itself,
/// the shortest walk from each stop to the next. Moving a checkpoint or the lift in the level moves
/// the way on the map; nothing of the route is written here.
/// </summary>
public sealed class LevelMap
{
    /// <summary>One cell to this many pixels.</summary>
    public const int Px = 12;

    /// <summary>Checkpoints that are side trips off the way (the closing walls behind the ninth): marked, but the way does not visit them.</summary>
    public const string SideTripCheckpoints = "9";

    /// <summary>
    /// The checkpoints in the order the way meets them: by their numbers, except that 0 (the storage
    /// room's, reached after the third and before the box ledge, the platforms and the new halls)
    /// comes after 3.
    /// </summary>
    public const string CheckpointOrder = "1239045678";

    /// <summary>The name of the lift the way ends at; its landing is the cell west of it.</summary>
    public const string ExitLift = "LiftExit";

    public required FloorPlan Plan { get; init; }

    /// <summary>The start and every checkpoint found, in order, with their characters ('P', '1' …).</summary>
    public required IReadOnlyList<(int Col, int Row, char Ch)> Stops { get; init; }

    /// <summary>The walk through the start, the checkpoints that are not side trips, and the lift's landing.</summary>
    public required IReadOnlyList<(int Col, int Row)> Way { get; init; }

    public int Width => Plan.Width;
    public int Depth => Plan.Depth;

    /// <summary>Works out the map of a level's text.</summary>
    /// <exception cref="FormatException">The level has no start, or the way between two stops is cut.</exception>
    public static LevelMap Of(string text, string name)
    {
        var plan = FloorPlan.Parse(text, name);
        var stops = new List<(int, int, char)>();
        var start = plan.CellsOf('P').Select(p => ((int, int)?)p).FirstOrDefault()
            ?? throw new FormatException($"{name}: the plan has no start cell 'P'");
        stops.Add((start.Item1, start.Item2, 'P'));
        foreach (char d in CheckpointOrder)
            foreach (var (c, r) in plan.CellsOf(d).Take(1))
                stops.Add((c, r, d));
        var order = stops.Where(s => !SideTripCheckpoints.Contains(s.Item3)).Select(s => (s.Item1, s.Item2)).ToList();
        var lift = plan.Objects.FirstOrDefault(o => o.Name == ExitLift);
        if (lift is not null) order.Add(CellOf(plan, lift.Position.X - plan.CellSize / 2.0, lift.Position.Z));
        var way = new List<(int, int)>();
        for (int i = 0; i + 1 < order.Count; i++)
            way.AddRange(Shortest(plan, order[i], order[i + 1])
                ?? throw new FormatException($"{name}: no walk from column {order[i].Item1}, row {order[i].Item2} to column {order[i + 1].Item1}, row {order[i + 1].Item2}"));
        return new LevelMap { Plan = plan, Stops = stops, Way = way };
    }

    /// <summary>The cell holding a point of the level (metres).</summary>
    public static (int Col, int Row) CellOf(FloorPlan plan, double x, double z) =>
        ((int)Math.Floor(x / plan.CellSize), plan.Depth - 1 - (int)Math.Floor(z / plan.CellSize));

    private static bool Walkable(FloorPlan plan, int c, int r) =>
        c >= 0 && r >= 0 && c < plan.Width && r < plan.Depth && plan.At(c, r) is not ('#' or '_');

    /// <summary>A shortest walk from a to b (both included), trying east, west, south, north in that order; null when cut off.</summary>
    private static List<(int, int)>? Shortest(FloorPlan plan, (int C, int R) a, (int C, int R) b)
    {
        var prev = new Dictionary<(int, int), (int, int)?> { [a] = null };
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue(a);
        while (queue.Count > 0)
        {
            var cur = queue.Dequeue();
            if (cur == b) break;
            foreach (var (dc, dr) in ((int, int)[])[(1, 0), (-1, 0), (0, 1), (0, -1)])
            {
                var n = (cur.C + dc, cur.R + dr);
                if (!prev.ContainsKey(n) && Walkable(plan, n.Item1, n.Item2))
                {
                    prev[n] = cur;
                    queue.Enqueue(n);
                }
            }
        }
        if (!prev.ContainsKey(b)) return null;
        var path = new List<(int, int)>();
        for ((int, int)? cur = b; cur is not null; cur = prev[cur.Value]) path.Add(cur.Value);
        path.Reverse();
        return path;
    }

    public string Summary =>
        $"{Width} x {Depth} cells, way of {Way.Count} cells ({(Way.Count * 2.5).ToString("G6", CultureInfo.InvariantCulture)} m)";
}
