using System.Diagnostics;
using System.Numerics;
using Greyhalls.Game;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Bench;

/// <summary>
/// Shortest paths across the first level's navigation mesh, as a creature hunting the player asks
/// for them: between random pairs of walkable points. Reports time per query and managed bytes.
/// </summary>
internal static class NavigationBench
{
    [Bench("navigation")]
    private static int Run(string[] args)
    {
        int queries = args.Length > 0 && int.TryParse(args[0], out int q) ? q : 2000;
        using var host = new HeadlessHost(GameSetup.Configure);
        host.LoadScene(SceneNames.Level1);
        host.Step();
        var mesh = NavMeshSurface.Active!.Mesh;

        // Points on the mesh, drawn once so the timed loop does only the searches.
        var random = new Random(20261224);
        var ends = new List<Vector3>();
        while (ends.Count < 2 * queries)
        {
            var probe = new Vector3(random.NextSingle() * 70f, 0f, random.NextSingle() * 42.5f);
            if (mesh.SamplePosition(probe, 0.5f, out NavHit hit)) ends.Add(hit.Position);
        }

        var path = new NavPath();
        for (int i = 0; i < 200; i++) mesh.CalculatePath(ends[2 * (i % queries)], ends[2 * (i % queries) + 1], path);

        var times = new List<double>(queries);
        double corners = 0, length = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < queries; i++)
        {
            sw.Restart();
            mesh.CalculatePath(ends[2 * i], ends[2 * i + 1], path);
            times.Add(sw.Elapsed.TotalMilliseconds);
            corners += path.CornerCount;
            length += path.Length;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var (median, p99, min, max) = Stats.Summarise(times);
        Console.WriteLine($"navigation: {queries} paths between random points of Level1's mesh ({mesh.PolygonCount} polygons)");
        Console.WriteLine($"  per path: median {median * 1000:0} us, p99 {p99 * 1000:0} us, min {min * 1000:0} us, max {max * 1000:0} us");
        Console.WriteLine($"  mean path {length / queries:0.0} m with {corners / queries:0.0} corners; managed allocation {allocated} bytes in all");
        return 0;
    }
}
