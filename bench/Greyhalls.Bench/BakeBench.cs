using System.Diagnostics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Baking;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Game;
using Greyhalls.Platform.Hosting;
using Raylib_cs;

namespace Greyhalls.Bench;

/// <summary>
/// What baking the steady lamps' light costs at load: a scene's first frame (load, bake, upload and
/// the first draw) baked afresh, taken from the cache in memory (a reload, as after a death), taken
/// from the disk (the next run), and with no bake at all (every lamp lit per pixel).
/// </summary>
/// <remarks>
/// Options: <c>--scene NAME|maze</c> (Level1), <c>--repeat N</c> (3: each case is timed N times and the
/// median kept; the fresh bake each time in a new data folder). Needs a window (a virtual display is
/// started when there is none).
/// </remarks>
internal static class BakeBench
{
    [Bench("bake")]
    private static int Run(string[] args)
    {
        string scene = "Level1";
        int repeat = 3;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--repeat": repeat = int.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        using var display = VirtualDisplay.Acquire(out var reason, 1280, 720);
        if (display == null)
        {
            Console.Error.WriteLine("bake: cannot open a window: " + reason);
            return 3;
        }
        DemoWindow.Open(1280, 720, "bake bench");
        try
        {
            var fresh = new List<double>();
            var memory = new List<double>();
            var disk = new List<double>();
            var none = new List<double>();
            var relight = new List<double>();
            var steady = new List<double>();
            var drawNone = new List<double>();
            var drawMemory = new List<double>();
            var drawDisk = new List<double>();
            BakeReport freshBake = default, memoryBake = default, diskBake = default;
            for (int r = 0; r < repeat; r++)
            {
                string data = Path.Combine(Path.GetTempPath(), "greyhalls-bake-bench-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(data);
                try
                {
                    using (var renderer = new SceneRenderer())
                    {
                        // Shaders compiled and the scene's code warm before anything is timed.
                        FirstFrame(renderer, scene, data, bake: false);
                        none.Add(FirstFrame(renderer, scene, data, bake: false, drawNone));
                        fresh.Add(FirstFrame(renderer, scene, data, bake: true));
                        freshBake = renderer.LastBake;
                        // The next run's case needs the file written.
                        renderer.BakeSaving?.Wait();
                        memory.Add(FirstFrame(renderer, scene, data, bake: true, drawMemory, lampOff: (steady, relight)));
                        memoryBake = renderer.LastBake;
                    }
                    using (var renderer = new SceneRenderer())
                    {
                        FirstFrame(renderer, scene, data, bake: false);
                        disk.Add(FirstFrame(renderer, scene, data, bake: true, drawDisk));
                        diskBake = renderer.LastBake;
                    }
                }
                finally
                {
                    try { Directory.Delete(data, true); } catch (IOException) { }
                }
            }
            Console.WriteLine($"bake: {scene}, first frame after the load (median of {repeat})");
            Console.WriteLine($"  no bake (every lamp per pixel): {Median(none):F0} ms");
            Console.WriteLine($"  baked afresh:                   {Median(fresh):F0} ms (the bake itself {freshBake.Milliseconds:F0} ms, occlusion {freshBake.OcclusionMilliseconds:F0} ms; {freshBake.Batches} batches, {freshBake.Texels} texels, {freshBake.Lamps} lamps{(freshBake.Stored ? ", written to disk" : "")})");
            Console.WriteLine($"  from the cache in memory:       {Median(memory):F0} ms ({memoryBake.CacheHits} of {memoryBake.Batches} batches, {memoryBake.Milliseconds:F1} ms)");
            Console.WriteLine($"  from disk (a new run):          {Median(disk):F0} ms ({diskBake.DiskHits} of {diskBake.Batches} batches, {diskBake.Milliseconds:F1} ms)");
            Console.WriteLine($"  cached minus no bake: memory {Median(memory) - Median(none):+0;-0} ms, disk {Median(disk) - Median(none):+0;-0} ms");
            Console.WriteLine($"  of that, the first frame's draw alone (the scene built before it): no bake {Median(drawNone):F0} ms, memory {Median(drawMemory):F0} ms, disk {Median(drawDisk):F0} ms; cached minus no bake: memory {Median(drawMemory) - Median(drawNone):+0;-0} ms, disk {Median(drawDisk) - Median(drawNone):+0;-0} ms");
            Console.WriteLine($"  a frame in which a baked lamp is switched off (its region lit again): {Median(relight):F1} ms, a steady frame before it {Median(steady):F1} ms");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Loads the scene afresh and times it with its first frame drawn and shown.</summary>
    /// <param name="draw">When given, also gets the time of the first frame's draw alone (the bake, uploads and drawing).</param>
    /// <param name="lampOff">When given, also times a steady frame and then one in which the baked lamp nearest the camera is switched off.</param>
    private static double FirstFrame(SceneRenderer renderer, string scene, string data, bool bake, List<double>? draw = null, (List<double> Steady, List<double> Off)? lampOff = null)
    {
        var sw = Stopwatch.StartNew();
        // A player who has seen the intro, as on a restart after a death: a fresh one would also build
        // the intro's lift and start its cut-scene, which is not the load a cached bake is for.
        using var host = scene == "maze" ? new HeadlessHost(dataFolder: data) : new HeadlessHost(GameSetup.Configure, dataFolder: data).IntroSeen();
        var engine = host.Engine;
        engine.App.ScreenWidth = 1280;
        engine.App.ScreenHeight = 720;
        if (scene == "maze") DemoScenes.BuildMaze();
        else host.LoadScene(scene);
        host.Step();
        if (!bake)
            foreach (var l in engine.Rendering.Lights) l.Baked = false;
        double built = sw.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        renderer.DrawWorld(engine, 1280, 720);
        Raylib.EndDrawing();
        double first = sw.Elapsed.TotalMilliseconds;
        draw?.Add(first - built);
        if (lampOff is var (steady, off))
        {
            var eye = engine.Rendering.ActiveCamera!.Transform.Position;
            var lamp = engine.Rendering.Lights.Where(l => l.Baked).OrderBy(l => System.Numerics.Vector3.Distance(l.Transform.Position, eye)).First();
            for (int i = 0; i < 10; i++) Frame();
            steady.Add(Frame());
            lamp.Enabled = false;
            off.Add(Frame());
        }
        return first;

        double Frame()
        {
            var t = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            renderer.DrawWorld(engine, 1280, 720);
            Raylib.EndDrawing();
            return t.Elapsed.TotalMilliseconds;
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
