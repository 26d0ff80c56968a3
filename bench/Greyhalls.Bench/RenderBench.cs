using System.Diagnostics;
using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Baking;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Game;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Raylib_cs;
using Greyhalls.Game.Names;

namespace Greyhalls.Bench;

/// <summary>
/// Frame time of a level-sized lit scene in a real window, beside the same visible geometry drawn
/// bare, in one run.
/// </summary>
/// <remarks>
/// Options: <c>--size WxH</c> (1280x720), <c>--frames N</c> (600 measured per mode), <c>--warmup N</c>
/// (60), <c>--scene maze|corridor|NAME</c> (maze; NAME is one of the game's scenes, such as Level1,
/// run with its own logic), <c>--cells N</c> (50: a maze of about 2,600 walls and 625 lamps),
/// <c>--screenshot FILE</c> (the last lit frame, and the last bare one as FILE-bare), <c>--ldr</c> (8-bit render target),
/// <c>--no-post</c> (global volumes off), <c>--world-only</c> (the lit world straight into the window, with no
/// renderer feature or screen pass: the world draw alone), <c>--scale F</c> (render scale). Without a DISPLAY a virtual
/// one is started. Both modes see the same views: the demo camera walks the same path, a game scene
/// is loaded afresh and runs the same frames.
/// </remarks>
internal static class RenderBench
{
    [Bench("render")]
    private static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[++i].Split('x');
                    o.Width = int.Parse(parts[0]);
                    o.Height = int.Parse(parts[1]);
                    break;
                case "--frames": o.Frames = int.Parse(args[++i]); break;
                case "--warmup": o.Warmup = int.Parse(args[++i]); break;
                case "--cells": o.Cells = int.Parse(args[++i]); break;
                case "--scene": o.Scene = args[++i]; break;
                case "--screenshot": o.Screenshot = args[++i]; break;
                case "--ldr": o.Ldr = true; break;
                case "--no-post": o.NoPost = true; break;
                case "--world-only": o.WorldOnly = true; break;
                case "--scale": o.Scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        bool game = SceneNames.BuildOrder.Contains(o.Scene);
        if (!game && o.Scene is not ("maze" or "corridor"))
        {
            Console.Error.WriteLine($"render: unknown scene {o.Scene}");
            return 2;
        }

        using var display = VirtualDisplay.Acquire(out var reason, o.Width, o.Height);
        if (display == null)
        {
            Console.Error.WriteLine("render: cannot open a window: " + reason);
            return 3;
        }
        DemoWindow.Open(o.Width, o.Height, "render bench");
        var renderer = new SceneRenderer { WorldOnly = o.WorldOnly };
        try
        {
            var full = Measure(o, renderer, game, bare: false);
            var bare = Measure(o, renderer, game, bare: true);
            Report(o, full, bare);
        }
        finally
        {
            renderer.Dispose(); // while the window, and so the graphics context, still exists
            Raylib.CloseWindow();
        }
        return 0;
    }

    private sealed class Options
    {
        public int Width = 1280, Height = 720, Frames = 600, Warmup = 60, Cells = 50;
        public string Scene = "maze";
        public string? Screenshot;
        public bool Ldr, NoPost, WorldOnly;
        public float Scale = 1f;
    }

    private sealed record Result(List<double> Times, double Step, double Draw, double Swap, double AllocatedPerFrame, RenderStats Stats, string Description, BakeReport Bake, double LoadMs, double CpuPerFrame, double Draws, double PerPixelTriangles);

    private static Result Measure(Options o, SceneRenderer renderer, bool game, bool bare)
    {
        using var host = game ? new HeadlessHost(GameSetup.Configure) : new HeadlessHost();
        var engine = host.Engine;
        engine.App.ScreenWidth = o.Width;
        engine.App.ScreenHeight = o.Height;
        Action<int> place = _ => { };
        string description;
        if (game)
        {
            host.LoadScene(o.Scene);
            description = $"scene {o.Scene} with its game logic";
        }
        else
        {
            var demo = o.Scene == "corridor" ? DemoScenes.BuildCorridor() : DemoScenes.BuildMaze(o.Cells);
            place = Walk(demo);
            description = $"scene {o.Scene}, {demo.WallCount} walls, {demo.LampCount} lamps";
        }
        host.Step();
        // The scene's first frame, with the bake of its static light (or its look-up in the cache).
        var load = Stopwatch.StartNew();
        Raylib.BeginDrawing();
        if (bare) renderer.DrawBare(engine, o.Width, o.Height);
        else renderer.DrawWorld(engine, o.Width, o.Height);
        Raylib.EndDrawing();
        double loadMs = load.Elapsed.TotalMilliseconds;
        var bake = renderer.LastBake;
        engine.Rendering.Pipeline.Hdr = !o.Ldr;
        engine.Rendering.Pipeline.RenderScale = o.Scale;
        if (o.NoPost)
            foreach (var v in engine.Rendering.Volumes.ToList()) v.Enabled = false;

        var times = new List<double>(o.Frames);
        double step = 0, draw = 0, swap = 0;
        long allocated = 0, draws = 0, perPixel = 0;
        var sw = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = TimeSpan.Zero;
        for (int f = 0; f < o.Warmup + o.Frames; f++)
        {
            if (f == o.Warmup)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            sw.Restart();
            place(f);
            host.Step(1f / 60f);
            double t0 = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (bare) renderer.DrawBare(engine, o.Width, o.Height);
            else renderer.DrawWorld(engine, o.Width, o.Height);
            long after = GC.GetAllocatedBytesForCurrentThread();
            double t1 = sw.Elapsed.TotalMilliseconds;
            if (o.Screenshot != null && f == o.Warmup + o.Frames - 1)
            {
                var px = DemoWindow.Capture(out int w, out int h);
                DemoWindow.SavePng(bare ? BareShot(o.Screenshot) : o.Screenshot, px, w, h);
            }
            Raylib.EndDrawing();
            sw.Stop();
            if (f < o.Warmup) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            step += t0;
            draw += t1 - t0;
            swap += sw.Elapsed.TotalMilliseconds - t1;
            allocated += after - before;
            draws += renderer.LastFrame.WorldDraws;
            perPixel += renderer.LastFrame.PerPixelTriangles;
        }
        int n = Math.Max(1, o.Frames);
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / n;
        return new Result(times, step / n, draw / n, swap / n, (double)allocated / n, renderer.LastFrame, description, bake, loadMs, cpu, (double)draws / n, (double)perPixel / n);
    }

    /// <summary>Where the bare draw's last frame goes beside the lit one's: NAME-bare.EXT.</summary>
    private static string BareShot(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-bare" + Path.GetExtension(path));

    /// <summary>The same walk in both modes: along the maze's corridors at walking pace, or a slow look around.</summary>
    private static Action<int> Walk(DemoScene demo)
    {
        var camera = demo.Camera.Transform;
        var start = camera.Position;
        float startYaw = camera.EulerAngles.Y;
        var path = demo.Path;
        return f =>
        {
            float t = f / 60f;
            if (path.Count > 1)
            {
                float s = t * 1.4f / 3f; // cells per second at 1.4 m/s
                int i = Math.Min((int)s, path.Count - 2);
                float k = Math.Clamp(s - i, 0f, 1f);
                var a = path[i];
                var b = path[i + 1];
                camera.Position = Vector3.Lerp(a, b, k);
                var ahead = b - a;
                if (ahead.LengthSquared() > 1e-6f)
                {
                    float yaw = MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI;
                    camera.Rotation = f == 0 ? Rotations.Euler(0f, yaw, 0f) : Quaternion.Slerp(camera.Rotation, Rotations.Euler(0f, yaw, 0f), 0.15f);
                }
                return;
            }
            camera.Position = start + new Vector3(MathF.Sin(t * 0.3f), 0f, MathF.Sin(t * 0.2f)) * 0.3f;
            camera.Rotation = Rotations.Euler(0f, startYaw + MathF.Sin(t * 0.4f) * 25f, 0f);
        };
    }

    private static void Report(Options o, Result full, Result bare)
    {
        var f = Stats.Summarise(full.Times);
        var b = Stats.Summarise(bare.Times);
        var s = full.Stats;
        Console.WriteLine($"render: {full.Description}, {o.Width}x{o.Height}, {o.Frames} frames per mode{(o.WorldOnly ? ", the world alone (no renderer feature, no screen pass)" : "")}");
        Console.WriteLine($"render: static batches {s.StaticBatches}, drawn {s.VisibleBatches}, dynamic {s.DynamicDraws}, lights in view {s.LightCandidates}, in the light table {s.LightsShaded}, screen passes {s.PostPasses}, baked lamps {s.BakedLights}, batches lit again in the last frame {s.RelitBatches}, regions merged again {s.RebuiltChunks}");
        Console.WriteLine($"render: per frame: world draw calls full {full.Draws:F1}, bare {bare.Draws:F1}; triangles lit per pixel {full.PerPixelTriangles:F0}");
        // The fastest frames are those the machine's other load disturbed least: on a shared machine
        // they compare two builds more steadily than the median does.
        Console.WriteLine($"render: full   median {f.Median:F2} ms ({1000 / f.Median:F0} fps), p99 {f.P99:F2} ms, min {f.Min:F2} ms, max {f.Max:F2} ms");
        Console.WriteLine($"render: bare   median {b.Median:F2} ms ({1000 / b.Median:F0} fps), p99 {b.P99:F2} ms, min {b.Min:F2} ms, max {b.Max:F2} ms");
        Console.WriteLine($"render: mean split (engine step / draw calls / end of frame): full {full.Step:F2} / {full.Draw:F2} / {full.Swap:F2} ms, bare {bare.Step:F2} / {bare.Draw:F2} / {bare.Swap:F2} ms");
        // Processor time of every thread (the software rasteriser's included): on a shared machine it
        // moves far less with the other load than the frame times do.
        Console.WriteLine($"render: processor time per frame, all threads: full {full.CpuPerFrame:F2} ms, bare {bare.CpuPerFrame:F2} ms, ratio {full.CpuPerFrame / bare.CpuPerFrame:F2}");
        Console.WriteLine($"render: managed memory allocated by the full renderer per frame: {full.AllocatedPerFrame:F0} bytes");
        Console.WriteLine($"render: ratio  full/bare median {f.Median / b.Median:F2}, p99 {f.P99 / b.P99:F2}");
        foreach (var (mode, r) in new[] { ("full", full), ("bare", bare) })
        {
            var k = r.Bake;
            Console.WriteLine($"render: bake ({mode}, first frame {r.LoadMs:F0} ms): {k.Milliseconds:F0} ms (occlusion {k.OcclusionMilliseconds:F0} ms), {k.Batches} batches, {k.CacheHits} from the cache in memory, {k.DiskHits} from disk,{(k.Stored ? " written to disk," : "")} {k.Vertices} vertices (from {k.SourceVertices}), {k.Texels} texels, {k.Lamps} lamps baked");
        }
    }
}
