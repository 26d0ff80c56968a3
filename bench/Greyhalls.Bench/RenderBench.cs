using System.Diagnostics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Raylib_cs;

namespace Greyhalls.Bench;

/// <summary>
/// Frame time of a level-sized lit maze in a real window, beside the same visible geometry drawn
/// bare, in one run.
/// </summary>
/// <remarks>
/// Options: <c>--size WxH</c> (1280x720), <c>--frames N</c> (600 measured per mode), <c>--warmup N</c>
/// (60), <c>--cells N</c> (50: about 2,600 walls and 625 lamps), <c>--scene maze|corridor</c>,
/// <c>--screenshot FILE</c> (the last lit frame), <c>--ldr</c> (8-bit render target), <c>--no-post</c>
/// (global volume off), <c>--scale F</c> (render scale). Without a DISPLAY a virtual one is started.
/// The camera turns and walks along the same path in both modes so culling sees the same views.
/// </remarks>
internal static class RenderBench
{
    [Bench("render")]
    private static int Run(string[] args)
    {
        int width = 1280, height = 720, frames = 600, warmup = 60, cells = 50;
        string scene = "maze";
        string? screenshot = null;
        bool ldr = false, noPost = false;
        float scale = 1f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0]);
                    height = int.Parse(parts[1]);
                    break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--warmup": warmup = int.Parse(args[++i]); break;
                case "--cells": cells = int.Parse(args[++i]); break;
                case "--scene": scene = args[++i]; break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--ldr": ldr = true; break;
                case "--no-post": noPost = true; break;
                case "--scale": scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        using var display = VirtualDisplay.Acquire(out var reason, width, height);
        if (display == null)
        {
            Console.Error.WriteLine("render: cannot open a window: " + reason);
            return 3;
        }
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var demo = scene == "corridor" ? DemoScenes.BuildCorridor() : DemoScenes.BuildMaze(cells);
        host.Step();
        engine.Rendering.Pipeline.Hdr = !ldr;
        engine.Rendering.Pipeline.RenderScale = scale;
        if (noPost) demo.Volume.Enabled = false;

        DemoWindow.Open(width, height, "render bench");
        var renderer = new SceneRenderer();
        var camera = demo.Camera.Transform;
        var start = camera.Position;
        var startYaw = camera.EulerAngles.Y;

        var path = demo.Path;
        void Place(int f)
        {
            // The same walk in both modes: along the maze's corridors at walking pace, or a slow look around.
            float t = f / 60f;
            if (path.Count > 1)
            {
                float s = t * 1.4f / 3f; // cells per second at 1.4 m/s
                int i = Math.Min((int)s, path.Count - 2);
                float k = Math.Clamp(s - i, 0f, 1f);
                var a = path[i];
                var b = path[i + 1];
                camera.Position = System.Numerics.Vector3.Lerp(a, b, k);
                var ahead = b - a;
                if (ahead.LengthSquared() > 1e-6f)
                {
                    float yaw = MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI;
                    camera.Rotation = System.Numerics.Quaternion.Slerp(camera.Rotation, Rotations.Euler(0f, yaw, 0f), 0.15f);
                }
                return;
            }
            camera.Position = start + new System.Numerics.Vector3(MathF.Sin(t * 0.3f), 0f, MathF.Sin(t * 0.2f)) * 0.3f;
            camera.Rotation = Rotations.Euler(0f, startYaw + MathF.Sin(t * 0.4f) * 25f, 0f);
        }

        double stepMs = 0, drawMs = 0, swapMs = 0;
        long allocated = 0;
        List<double> Measure(bool bare)
        {
            stepMs = drawMs = swapMs = 0;
            allocated = 0;
            camera.Position = start;
            camera.Rotation = Rotations.Euler(0f, startYaw, 0f);
            var times = new List<double>(frames);
            var sw = new Stopwatch();
            for (int f = 0; f < warmup + frames; f++)
            {
                sw.Restart();
                Place(f);
                host.Step(1f / 60f);
                double t0 = sw.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (bare) renderer.DrawBare(engine, width, height);
                else renderer.DrawWorld(engine, width, height);
                if (f >= warmup) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                double t1 = sw.Elapsed.TotalMilliseconds;
                if (!bare && screenshot != null && f == warmup + frames - 1)
                {
                    var px = DemoWindow.Capture(out int w, out int h);
                    DemoWindow.SavePng(screenshot, px, w, h);
                }
                Raylib.EndDrawing();
                sw.Stop();
                if (f >= warmup)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    stepMs += t0;
                    drawMs += t1 - t0;
                    swapMs += sw.Elapsed.TotalMilliseconds - t1;
                }
            }
            return times;
        }

        var lit = Stats.Summarise(Measure(bare: false));
        var litStats = renderer.LastFrame;
        var litSplit = (stepMs / frames, drawMs / frames, swapMs / frames);
        double litAlloc = (double)allocated / frames;
        var bare = Stats.Summarise(Measure(bare: true));
        var bareSplit = (stepMs / frames, drawMs / frames, swapMs / frames);
        renderer.Dispose(); // while the window, and so the graphics context, still exists
        Raylib.CloseWindow();

        Console.WriteLine($"render: scene {scene}, {demo.WallCount} walls, {demo.LampCount} lamps, {width}x{height}, {frames} frames per mode");
        Console.WriteLine($"render: static batches {litStats.StaticBatches}, drawn {litStats.VisibleBatches}, dynamic {litStats.DynamicDraws}, lights in view {litStats.LightCandidates}, in the light table {litStats.LightsShaded}, screen passes {litStats.PostPasses}");
        Console.WriteLine($"render: full   median {lit.Median:F2} ms ({1000 / lit.Median:F0} fps), p99 {lit.P99:F2} ms, max {lit.Max:F2} ms");
        Console.WriteLine($"render: bare   median {bare.Median:F2} ms ({1000 / bare.Median:F0} fps), p99 {bare.P99:F2} ms, max {bare.Max:F2} ms");
        Console.WriteLine($"render: mean split (engine step / draw calls / end of frame): full {litSplit.Item1:F2} / {litSplit.Item2:F2} / {litSplit.Item3:F2} ms, bare {bareSplit.Item1:F2} / {bareSplit.Item2:F2} / {bareSplit.Item3:F2} ms");
        Console.WriteLine($"render: managed memory allocated by the full renderer per frame: {litAlloc:F0} bytes");
        Console.WriteLine($"render: ratio  full/bare median {lit.Median / bare.Median:F2}, p99 {lit.P99 / bare.P99:F2}");
        return 0;
    }
}
