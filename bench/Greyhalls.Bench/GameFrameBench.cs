using System.Diagnostics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.UI;
using Greyhalls.Game;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Rendering;
using Raylib_cs;
using Greyhalls.Game.Names;

namespace Greyhalls.Bench;

/// <summary>
/// Whole frames of the first level in a real window: game logic, the lit world with its
/// post-processing and the interface, beside the same visible geometry drawn bare (no game logic,
/// no post-processing), along the same walk, in one run.
/// </summary>
/// <remarks>
/// Options: <c>--frames N</c> (600 measured per mode), <c>--size WxH</c> (1280x720), <c>--danger</c>
/// (the danger light on for the whole walk), <c>--glitch</c> (the health glitch on for the whole walk,
/// at the strength of the death glitch, the strongest there is), <c>--flashlight</c> (the flashlight
/// raised in the right hand, its beam on, for the whole walk), <c>--world-only</c> (the lit world drawn
/// straight into the window with no renderer feature or screen pass, to time the world draw alone),
/// <c>--serial</c> (the full frames in the older order, logic, draw and present one after another, instead of the
/// game's, where the next frame's logic runs while the rasteriser shades the frame drawn), <c>--interleave</c> (the two
/// orders in turns of 20 frames in the one run, <c>--frames</c> of each, so that both see the same load on a shared
/// machine, and the frame times of each),
/// <c>--no-bloom</c> (the volume's bloom, and with it the bloom feature, off; the tone curve stays),
/// <c>--no-hud</c> (the interface not drawn, to see its share), <c>--compare-interface</c> (the interface drawn in turns
/// from its kept layer, call by call and not at all, with the frame times of each),
/// <c>--profile</c> (the median time of each stage of the full frame, each waited for), <c>--at X,Z</c> (start the walk there
/// instead of at the player start, for the far parts of the level), <c>--shots DIR</c> (afterwards, pictures of the monster
/// in a corridor and of the danger light, staged in the same level, saved in DIR), <c>--fold-shots DIR</c> (afterwards,
/// the same moments drawn with the screen effects as passes and folded, side by side, saved in DIR; see
/// <see cref="FoldShots"/>). Needs a display
/// (run it under a virtual one). The frame rate is uncapped. Reports median and 99th percentile frame
/// times, the frame rate, and the ratio of the full frame to the bare one.
/// </remarks>
internal static class GameFrameBench
{
    [Bench("game")]
    private static int Run(string[] args)
    {
        int frames = 600, width = 1280, height = 720;
        bool compareHud = false, serial = false, interleave = false, danger = false, glitch = false, flashlight = false, worldOnly = false, profile = false, noBloom = false, noHud = false;
        string? shots = null, foldShots = null;
        System.Numerics.Vector2? at = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--danger": danger = true; break;
                case "--glitch": glitch = true; break;
                case "--serial": serial = true; break;
                case "--interleave": interleave = true; break;
                case "--world-only": worldOnly = true; break;
                case "--flashlight": flashlight = true; break;
                case "--profile": profile = true; break;
                case "--no-bloom": noBloom = true; break;
                case "--no-hud": noHud = true; break;
                case "--compare-interface": compareHud = true; break;
                case "--shots": shots = args[++i]; break;
                case "--fold-shots": foldShots = args[++i]; break;
                case "--at":
                    var xz = args[++i].Split(',');
                    at = new(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "--size":
                    var p = args[++i].Split('x');
                    width = int.Parse(p[0]);
                    height = int.Parse(p[1]);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("game: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        using var host = new HeadlessHost(GameSetup.Configure).IntroSeen();
        var engine = host.Engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Asked for as the game asks for its window, so that the frame is the one players get.
        Raylib.SetConfigFlags(Greyhalls.Desktop.Hosting.WindowRunner.WindowFlags);
        Raylib.InitWindow(width, height, "Greyhalls frame benchmark");
        int samples = WindowSamples();
        Raylib.SetTargetFPS(0);
        engine.App.ScreenWidth = width;
        engine.App.ScreenHeight = height;
        var world = new SceneRenderer { WorldOnly = worldOnly };
        var ui = new UiRenderer();
        host.LoadScene(SceneNames.Level1);
        if (at is { } start)
        {
            // After the player has been placed at the level's start.
            host.Step();
            host.Step();
            var body = engine.Objects.First(o => o.Tag == Tags.Player).Transform;
            body.Position = new System.Numerics.Vector3(start.X, body.Position.Y, start.Y);
        }
        if (danger)
        {
            host.Step();
            engine.Objects.First(o => o.Name == LightFlicker.ObjectName).GetComponent<LightFlicker>()!.TurnOnDangerLight();
        }

        if (noBloom)
        {
            // The volume's bloom off, as the bloom feature follows it; the tone curve stays.
            host.Step();
            engine.Objects.First(o => o.Tag == Tags.GlobalVolume).GetComponent<PostProcessVolume>()!.Profile.Get<Bloom>()!.Active = false;
        }

        if (glitch)
        {
            // After the stats have started (they switch the glitch off); at full health they
            // leave it alone for the whole walk.
            host.Step();
            var g = engine.Objects.First(o => o.Tag == Tags.GlobalVolume).GetComponent<PostProcessVolume>()!.Profile.Get<AnalogGlitch>()!;
            g.Active = true;
            g.ColorDrift = 0.5f;
            g.ScanLineJitter = 0.43f;
            g.VerticalJump = 0.5f;
        }

        if (flashlight)
        {
            host.Step();
            engine.Objects.First(o => o.Tag == Tags.Player).GetComponent<Greyhalls.Game.Player.PlayerController>()!.takeNewItem(Greyhalls.Game.Inventory.HandheldItems.FLASHLIGHT);
            host.RunSeconds(0.5f);
        }

        // Settled before anything is measured, as a player's level is a few seconds after it opens:
        // about a second in, the physics library's step allocates some 64 KB once (never again in
        // thousands of frames after it), and the first lamp flicker and the creatures' first paths
        // allocate once too. None of that is steady play, and all of it fell inside the measured frames.
        host.RunSeconds(4f);

        // Where the walk starts, for the side-by-side pictures afterwards.
        (System.Numerics.Vector3 Position, float Heading)? walkStart = null;
        if (foldShots != null)
        {
            var body = engine.Objects.First(o => o.Tag == Tags.Player);
            walkStart = (body.Transform.Position, body.GetComponent<Greyhalls.Game.Player.PlayerController>()!.GetHorizontalAngle());
        }

        // The walk: forward with a slow turn, so the view sweeps the maze. The bare pass replays the
        // recorded poses of the camera without running the game.
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.Input.SetAxis(InputAxes.LookX, 0.25f);
        var player = engine.Objects.First(o => o.Tag == Tags.Player).Transform;
        var pivot = player.Find("CameraPosition")!;
        var poses = new List<(System.Numerics.Vector3, System.Numerics.Quaternion, System.Numerics.Quaternion)>();
        long drawn = 0, allocated = 0, logicAllocated = 0, hudAllocated = 0, draws = 0, perPixel = 0;
        int mappedLamps = 0, bakedLamps = 0;
        var logicTimes = new List<double>(frames);
        var hudTimes = new List<double>(frames);
        var hudUses = new int[4];
        var cpu = new Stopwatch();
        PassTimer.Enabled = profile;
        var proc = Process.GetCurrentProcess();
        var cpuFull = proc.TotalProcessorTime;
        void Logic()
        {
            long beforeLogic = GC.GetAllocatedBytesForCurrentThread();
            cpu.Restart();
            host.Step(1f / 60f);
            // The logic of the frame about to be drawn: in the game's order it runs while the frame before is shaded.
            if (drawn >= 60) logicTimes.Add(cpu.Elapsed.TotalMilliseconds);
            if (drawn >= 60) logicAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeLogic;
            PassTimer.Mark("logic");
        }
        List<double> serialTimes = new(), gameTimes = new();
        Action drawFull = () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.DrawWorld(engine, width, height);
            // Only the measured frames: the warm-up ones hold the load and the light bake.
            if (drawn++ >= 60)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                draws += world.LastFrame.WorldDraws;
                perPixel += world.LastFrame.PerPixelTriangles;
                mappedLamps = world.LastFrame.MappedLamps;
                bakedLamps = world.LastFrame.BakedLights;
            }
            // In turns with --compare-interface: the kept layer, drawn straight, not drawn.
            int hudTurn = compareHud ? (int)(drawn % 3) : 0;
            if (!noHud && hudTurn != 2)
            {
                // The processor's share: the drawing it queues runs with the rest of the frame.
                cpu.Restart();
                // Every other frame drawn call by call, to time the kept layer against it in the same run.
                if (compareHud) ui.KeepLayer = hudTurn == 0;
                long beforeHud = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw(engine, width, height);
                if (drawn > 60)
                {
                    hudAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeHud;
                    hudTimes.Add(cpu.Elapsed.TotalMilliseconds);
                    hudUses[(int)ui.LastUse]++;
                }
            }
            PassTimer.Mark(hudTurn switch { 0 when compareHud => "interface, kept layer", 0 => "interface", 1 => "interface, drawn straight", _ => "interface, not drawn" });
            poses.Add((player.Position, player.Rotation, pivot.LocalRotation));
        };
        var full = interleave ? Interleave(frames, Logic, drawFull, serialTimes, gameTimes) : MeasureGame(frames, serial, Logic, drawFull);
        PassTimer.Enabled = false;
        proc.Refresh();
        cpuFull = proc.TotalProcessorTime - cpuFull;
        var cpuBare = proc.TotalProcessorTime;
        int k = 0;
        var bare = Measure(frames, () =>
        {
            var (pos, rot, pitch) = poses[Math.Min(k++, poses.Count - 1)];
            player.SetPositionAndRotation(pos, rot);
            pivot.LocalRotation = pitch;
            world.DrawBare(engine, width, height);
        });

        proc.Refresh();
        cpuBare = proc.TotalProcessorTime - cpuBare;
        // A second baseline: the same walk's geometry with the world's own shaders (baked light, the
        // lamps that change, fog), still with no logic, no screen pass and no interface, so the note on
        // the frame can say how much of the full frame is the lighting and how much the rest.
        var cpuShaded = proc.TotalProcessorTime;
        k = 0;
        bool wasWorldOnly = world.WorldOnly;
        world.WorldOnly = true;
        var shaded = Measure(frames, () =>
        {
            var (pos, rot, pitch) = poses[Math.Min(k++, poses.Count - 1)];
            player.SetPositionAndRotation(pos, rot);
            pivot.LocalRotation = pitch;
            world.DrawWorld(engine, width, height);
        });
        world.WorldOnly = wasWorldOnly;
        proc.Refresh();
        cpuShaded = proc.TotalProcessorTime - cpuShaded;
        var (fm, fp, _, _) = Stats.Summarise(full);
        var (bm, bp, _, _) = Stats.Summarise(bare);
        var (shm, shp, _, _) = Stats.Summarise(shaded);
        Console.WriteLine($"game: Level1 at {width}x{height}{(at is { } a ? FormattableString.Invariant($" from ({a.X}, {a.Y})") : "")}, {frames} frames a mode, uncapped, {(interleave ? "both orders in turns" : serial ? "serial frames (logic, draw, present)" : "the game's frames (draw, next frame's logic while it is shaded, present)")}{(danger ? ", danger light on" : "")}{(glitch ? ", glitch on" : "")}{(flashlight ? ", flashlight on" : "")}{(worldOnly ? ", the world alone (no renderer feature, no screen pass)" : "")}{(noBloom ? ", bloom off" : "")}{(noHud ? ", no interface" : "")}, window samples {samples}");
        Console.WriteLine($"  full frame (logic + lit world{(worldOnly ? "" : " + post")} + interface): median {fm:0.00} ms ({1000 / fm:0} fps), p99 {fp:0.00} ms");
        Console.WriteLine($"  bare (the same geometry, plain shader, no logic, no post): median {bm:0.00} ms ({1000 / bm:0} fps), p99 {bp:0.00} ms");
        Console.WriteLine($"  ratio full/bare: median {fm / bm:0.00}, p99 {fp / bp:0.00}");
        Console.WriteLine($"  the same geometry with the world's own shading (baked light, changing lamps, fog), no logic, no post, no interface: median {shm:0.00} ms, p99 {shp:0.00} ms, processor {cpuShaded.TotalMilliseconds / (frames + 60):0.00} ms; full/that: median {fm / shm:0.00}, p99 {fp / shp:0.00}");
        // Every thread's processor time (the rasteriser's workers too), which a loaded machine stretches less than the wall clock.
        Console.WriteLine($"  processor time a frame, all threads: full {cpuFull.TotalMilliseconds / (full.Count + 60):0.00} ms, bare {cpuBare.TotalMilliseconds / (frames + 60):0.00} ms, ratio {cpuFull.TotalMilliseconds / (full.Count + 60) / (cpuBare.TotalMilliseconds / (frames + 60)):0.00}");
        Console.WriteLine($"  per frame: world draw calls {(double)draws / Math.Max(1, drawn - 60):0.0}, triangles lit per pixel {(double)perPixel / Math.Max(1, drawn - 60):0}; steady lamps baked {bakedLamps}, changing lamps in maps {mappedLamps}");
        Console.WriteLine($"  managed memory allocated by the world renderer: {(double)allocated / Math.Max(1, drawn - 60):0} bytes a frame; light bake at load {world.LastBake.Milliseconds:0} ms");
        Console.WriteLine($"  managed memory allocated by the game logic: {(double)logicAllocated / Math.Max(1, drawn - 60):0} bytes a frame");
        if (!noHud) Console.WriteLine($"  managed memory allocated by the interface: {(double)hudAllocated / Math.Max(1, hudTimes.Count):0} bytes a frame");
        if (!noHud) Console.WriteLine($"  interface frames: {hudUses[(int)UiLayerUse.Kept]} from its kept layer, {hudUses[(int)UiLayerUse.Filled]} filling it, {hudUses[(int)UiLayerUse.Straight]} drawn straight");
        Console.WriteLine($"  processor time: game logic median {Stats.Summarise(logicTimes).Item1:0.00} ms, interface {(noHud ? "not drawn" : FormattableString.Invariant($"median {Stats.Summarise(hudTimes).Item1:0.00} ms"))}");
        if (interleave)
        {
            var (sm, sp, _, _) = Stats.Summarise(serialTimes);
            var (gm, gp, _, _) = Stats.Summarise(gameTimes);
            Console.WriteLine($"  in turns of 20 frames: serial order median {sm:0.00} ms, p99 {sp:0.00}; the game's order median {gm:0.00} ms, p99 {gp:0.00}; difference of medians {gm - sm:+0.00;-0.00} ms");
        }
        if (compareHud)
        {
            // Measured frame i was drawn with drawn == i + 61, so its turn is (i + 61) % 3.
            foreach (var (turn, name) in new[] { (0, "kept layer"), (1, "drawn straight"), (2, "not drawn") })
            {
                var (tm, tp, _, _) = Stats.Summarise(full.Where((_, i) => (i + 61) % 3 == turn).ToList());
                Console.WriteLine($"  interface in turns, {name}: frame median {tm:0.00} ms, p99 {tp:0.00}");
            }
        }
        if (profile)
        {
            Console.WriteLine("  profile of the full frame (each stage waited for, so the stages add up to more than a plain frame):");
            foreach (var (stage, median, _) in PassTimer.Medians()) Console.WriteLine($"    {stage,-28} median {median:0.00} ms");
        }
        if (shots != null) CreatureShots.Take(host, world, ui, width, height, shots);
        if (foldShots != null) FoldShots.Take(host, world, ui, width, height, foldShots, walkStart!.Value);
        ui.Dispose();
        world.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The window's samples a pixel (0 or 1: not multisampled).</summary>
    private static unsafe int WindowSamples()
    {
        int n = 0;
        GetIntegerv(0x80A9 /* GL_SAMPLES */, &n);
        return n;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern unsafe void GetIntegerv(uint name, int* value);

    /// <summary>
    /// The full frames, in the window loop's order: the logic of the first frame before anything is
    /// drawn, then each frame drawn, handed to the rasteriser's workers, the input polled and the next
    /// frame's logic run while they shade it, and only then presented (the game's order when the
    /// frame is uncapped). With <paramref name="serial"/>, the older order: logic, draw, present.
    /// </summary>
    private static List<double> MeasureGame(int frames, bool serial, Action logic, Action draw)
    {
        if (serial)
        {
            return Measure(frames, () =>
            {
                PassTimer.Begin();
                logic();
                draw();
            });
        }
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        logic();
        for (int i = -60; i < frames; i++)
        {
            sw.Restart();
            PassTimer.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            SceneRenderer.SubmitFrame();
            Raylib.PollInputEvents();
            logic();
            Raylib.SwapScreenBuffer();
            PassTimer.Mark("present");
            if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// The full frames in both orders, in turns of 20 frames, <paramref name="frames"/> of each; the
    /// first frame of a turn in the game's order has its logic run before the clock starts (the serial
    /// frame before it ran its own), and the first serial one after such a turn runs none (it ran already).
    /// </summary>
    private static List<double> Interleave(int frames, Action logic, Action draw, List<double> serialTimes, List<double> gameTimes)
    {
        var all = new List<double>(2 * frames);
        var sw = new Stopwatch();
        bool logicDone = false;
        for (int i = -60; i < 2 * frames; i++)
        {
            bool game = (i + 60) / 20 % 2 == 1;
            if (game && !logicDone) logic();
            sw.Restart();
            PassTimer.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (game)
            {
                draw();
                SceneRenderer.SubmitFrame();
                Raylib.PollInputEvents();
                logic();
                Raylib.SwapScreenBuffer();
                logicDone = true;
            }
            else
            {
                if (!logicDone) logic();
                logicDone = false;
                draw();
                Raylib.EndDrawing();
            }
            PassTimer.Mark("present");
            double ms = sw.Elapsed.TotalMilliseconds;
            if (i < 0) continue;
            all.Add(ms);
            (game ? gameTimes : serialTimes).Add(ms);
        }
        return all;
    }

    private static List<double> Measure(int frames, Action frame)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = -60; i < frames; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            frame();
            Raylib.EndDrawing();
            PassTimer.Mark("present");
            if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
