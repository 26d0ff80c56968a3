/*
 * Runs the first level in a real window and prints one row per view, setting the cost of a whole
 * frame against that of a bare draw. Run reads the options, loads the level and applies the
 * level-wide switches once, then takes the views in turn. For each view it places the player, lets
 * the scene settle, times lit frames through Frame, repeats some with PassTimer on, and ends with
 * bare frames. The views share one host and one pair of renderers, so game time and the state of
 * the level carry over from one view to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Desktop.UI;
using Greyhalls.Game;
using Greyhalls.Game.Creatures;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Bench;

/// <summary>
/// Fixed views of the first level, each timed as a whole frame (game logic, the lit world, its screen
/// passes and the interface) beside the same view drawn bare, and optionally saved as a picture.
/// </summary>
/// <remarks>
/// Options: <c>--view NAME,X,Z,YAW</c> (any number; the player stands at X, Z facing YAW degrees,
/// 0 north, 90 east; without one, the level's start), <c>--frames N</c> (300 a mode and view),
/// <c>--flashlight</c> (the beam on), <c>--danger</c>, <c>--glitch</c> (at its strongest),
/// <c>--monster</c> (the monster staged 6 m ahead, walking toward the view), <c>--world-only</c>,
/// <c>--dim SHARE</c> (every failing panel held at SHARE of its brightness, as in a dip),
/// <c>--shots DIR</c> (a picture of each view, NAME.png). Needs a display.
/// </remarks>
internal static class ViewBench
{
    /// <summary>
    /// Returns 0 after a full run, and 2 for an unknown option or when DISPLAY is unset.
    /// </summary>
    [Bench("views")]
    private static int Run(string[] args)
    {
        int frames = 300, width = 1280, height = 720;
        bool flashlight = false, danger = false, glitch = false, monster = false, worldOnly = false;
        float? dim = null;
        string? shots = null;
        var views = new List<(string Name, float X, float Z, float Yaw)>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--flashlight": flashlight = true; break;
                case "--danger": danger = true; break;
                case "--glitch": glitch = true; break;
                case "--monster": monster = true; break;
                case "--world-only": worldOnly = true; break;
                case "--shots": shots = args[++i]; break;
                case "--dim": dim = F(args[++i]); break;
                case "--view":
                    // "hall,3,-2,90" gives the view hall at X 3, Z -2, facing 90 degrees. The name
                    // is also the picture's file name, so two views of the same name leave only
                    // the later picture.
                    var p = args[++i].Split(',');
                    views.Add((p[0], F(p[1]), F(p[2]), F(p[3])));
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("views: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        if (shots != null) Directory.CreateDirectory(shots);

        var load = Stopwatch.StartNew();
        using var host = new HeadlessHost(GameSetup.Configure).IntroSeen();
        var engine = host.Engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Greyhalls.Desktop.Hosting.WindowRunner.WindowFlags);
        Raylib.InitWindow(width, height, "Greyhalls view benchmark");
        // No frame cap: with one, EndDrawing would wait out the rest of the frame and the timings
        // would show the cap.
        Raylib.SetTargetFPS(0);
        engine.App.ScreenWidth = width;
        engine.App.ScreenHeight = height;
        var world = new SceneRenderer { WorldOnly = worldOnly };
        var ui = new UiRenderer();
        // Restarted so that creating the host, window and renderers stays out of the load figure,
        // which covers the scene, one step and the first drawn frame.
        load.Restart();
        host.LoadScene(SceneNames.Level1);
        host.Step(1f / 60f);
        Frame(host, world, ui, width, height, worldOnly);
        double loadMs = load.Elapsed.TotalMilliseconds;
        host.Step(1f / 60f);

        var player = engine.Objects.First(o => o.Tag == Tags.Player).Transform;
        var controller = player.GameObject.GetComponent<Greyhalls.Game.Player.PlayerController>()!;
        // Views are turned by putting a difference in degrees on the look axis, so the player's
        // sensitivity must not scale it.
        controller.SetMouseSensitivity(1f);
        // The default view repeats the pose the player already has, so its turn comes to zero.
        if (views.Count == 0) views.Add(("start", player.Position.X, player.Position.Z, controller.GetHorizontalAngle()));
        var volume = engine.Objects.First(o => o.Tag == Tags.GlobalVolume).GetComponent<PostProcessVolume>()!;
        if (danger) engine.Objects.First(o => o.Name == LightFlicker.ObjectName).GetComponent<LightFlicker>()!.TurnOnDangerLight();
        if (dim is { } share)
        {
            // Every failing panel held at a share of its brightness, mid-dip, so that pictures of it compare.
            foreach (var l in engine.Rendering.Lights.ToList())
            {
                // Takes only lamps that flicker and whose parent carries the flicker component;
                // steady lights keep their brightness.
                if (!l.Flickers || l.Transform.Parent?.GameObject.GetComponent<LightFlickerRealtime>() is not { } f) continue;
                // Coroutines and component are both stopped, so that the flicker does not write
                // over the intensity set below.
                f.StopAllCoroutines();
                f.Enabled = false;
                // Scales the intensity the lamp has at this moment: 2 held at a share of 0.3
                // becomes 0.6.
                l.Intensity *= share;
            }
        }
        if (flashlight)
        {
            controller.takeNewItem(Greyhalls.Game.Inventory.HandheldItems.FLASHLIGHT);
            host.RunSeconds(0.5f);
        }

        Console.WriteLine($"views: Level1 at {width}x{height}, {frames} frames a mode and view{(flashlight ? ", flashlight on" : "")}{(danger ? ", danger light on" : "")}{(glitch ? ", glitch on" : "")}{(monster ? ", the monster in view" : "")}{(worldOnly ? ", the world alone" : "")}{(dim is { } d ? FormattableString.Invariant($", failing panels held at {d} of their brightness") : "")}");
        Console.WriteLine($"  level load and first frame: {loadMs:0} ms (light bake {world.LastBake.Milliseconds:0} ms, of it changing lamps' maps {world.LastBake.ChangingMilliseconds:0} ms)");
        Console.WriteLine($"  {"view",-10} {"full med",9} {"p99",7} {"bare med",9} {"p99",7} {"ratio",6} {"opaque",7} {"pp tris",8} {"draws",6} {"lights",6} {"cpu full",8} {"cpu bare",8} {"ratio",6}");
        foreach (var (name, x, z, yaw) in views)
        {
            // A view gives only X and Z; the height stays the one the player has now.
            player.Position = new Vector3(x, player.Position.Y, z);
            // The turn goes through the controller's own input in a single step: facing 30 with 90
            // asked for puts 60 on the axis. It must return to zero after that step, or the player
            // would go on turning in every later frame.
            host.Input.SetAxis(InputAxes.LookX, Mathx.DeltaAngle(controller.GetHorizontalAngle(), yaw));
            host.Step(1f / 60f);
            host.Input.SetAxis(InputAxes.LookX, 0f);
            // Staged after the turn, because the monster's place is worked out from the direction
            // the player now faces.
            if (monster) StageMonster(engine, player);
            if (glitch)
            {
                var g = volume.Profile.Get<AnalogGlitch>()!;
                g.Active = true;
                g.ColorDrift = 0.5f;
                g.ScanLineJitter = 0.43f;
                g.VerticalJump = 0.5f;
            }
            // Half a second of game time, unmeasured, before the pose is read, so the measured
            // frames hold the player where the body has come to rest.
            for (int i = 0; i < 30; i++) Frame(host, world, ui, width, height, worldOnly);
            var pos = player.Position;
            var rot = player.Rotation;
            long perPixel = 0, draws = 0;
            int lights = 0;
            var full = new List<double>(frames);
            var opaque = new List<double>(frames);
            // Off while whole frames are timed, because waiting for a stage to finish would change
            // the figures.
            PassTimer.Enabled = false;
            var proc = Process.GetCurrentProcess();
            var cpuFull = proc.TotalProcessorTime;
            for (int i = 0; i < frames; i++)
            {
                // Stand still: the view is the same every frame, the lamps flicker on their own.
                player.SetPositionAndRotation(pos, rot);
                full.Add(Frame(host, world, ui, width, height, worldOnly));
                perPixel += world.LastFrame.PerPixelTriangles;
                draws += world.LastFrame.WorldDraws;
                // The flickering lamps can change the count between frames, so the peak is kept,
                // not the mean.
                lights = Math.Max(lights, world.LastFrame.LightsShaded);
            }
            // A Process object may keep values it has already read, so it is refreshed before each
            // later reading.
            proc.Refresh();
            cpuFull = proc.TotalProcessorTime - cpuFull;
            // The opaque draw alone, waited for, in frames of its own.
            PassTimer.Reset();
            PassTimer.Enabled = true;
            // At most 120 frames: the default 300 gives 120, while 50 stays 50.
            for (int i = 0; i < Math.Min(frames, 120); i++)
            {
                PassTimer.Begin();
                Frame(host, world, ui, width, height, worldOnly);
            }
            PassTimer.Enabled = false;
            // The list receives the stage's median, not one entry per frame; if no stage has that
            // name, the row prints 0.
            foreach (var (stage, median, _) in PassTimer.Medians())
                if (stage == "opaque") opaque.Add(median);
            var bare = new List<double>(frames);
            proc.Refresh();
            var cpuBare = proc.TotalProcessorTime;
            // The host is not stepped here, so the level stays as the last lit frame left it. The
            // bare figure therefore holds drawing and the end of the frame, without game logic or
            // interface.
            for (int i = 0; i < frames; i++)
            {
                var sw = Stopwatch.StartNew();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                world.DrawBare(engine, width, height);
                Raylib.EndDrawing();
                bare.Add(sw.Elapsed.TotalMilliseconds);
            }
            proc.Refresh();
            cpuBare = proc.TotalProcessorTime - cpuBare;
            var (fm, fp, _, _) = Stats.Summarise(full);
            var (bm, bp, _, _) = Stats.Summarise(bare);
            // Ratios are full over bare: medians of 6 ms and 2 ms print 3.00. Triangles per frame
            // use whole-number division, so a fraction is dropped.
            Console.WriteLine($"  {name,-10} {fm,9:0.00} {fp,7:0.00} {bm,9:0.00} {bp,7:0.00} {fm / bm,6:0.00} {(opaque.Count > 0 ? opaque[0] : 0),7:0.00} {perPixel / frames,8} {(double)draws / frames,6:0.0} {lights,6} {cpuFull.TotalMilliseconds / frames,8:0.0} {cpuBare.TotalMilliseconds / frames,8:0.0} {cpuFull / cpuBare,6:0.00}");
            if (shots != null)
            {
                // The frames drawn last were bare, so a lit one is drawn first for the picture. It
                // falls outside the timings.
                Frame(host, world, ui, width, height, worldOnly);
                var rgba = DemoWindow.Capture(out int w, out int h);
                DemoWindow.SavePng(Path.Combine(shots, name + ".png"), rgba, w, h);
            }
        }
        Console.WriteLine("  (ms; opaque: the opaque world's median, waited for; pp tris: triangles lit per pixel a frame; lights: the most lights in the per-pixel table; cpu: processor time a frame on every thread, the rasteriser's workers too)");
        // Both renderers go before the window, while the graphics context that holds their
        // resources still exists.
        ui.Dispose();
        world.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Reads a dot as the decimal sign whatever the machine's culture, which also keeps fractions
    /// apart from the commas that split a view.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Plays and draws one frame and returns its milliseconds. The game step lies inside the timed
    /// span, so each call also moves the level on by 1/60 s. Each mark comes after the stage it
    /// names, and their order must follow the order of the work.
    /// </summary>
    private static double Frame(HeadlessHost host, SceneRenderer world, UiRenderer ui, int width, int height, bool worldOnly)
    {
        var sw = Stopwatch.StartNew();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        host.Step(1f / 60f);
        PassTimer.Mark("logic");
        world.DrawWorld(host.Engine, width, height);
        if (!worldOnly) ui.Draw(host.Engine, width, height);
        PassTimer.Mark("interface");
        Raylib.EndDrawing();
        PassTimer.Mark("present");
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The monster 6 m ahead of the view, halted mid-stride toward it (its hunt is random).</summary>
    private static void StageMonster(Engine engine, Greyhalls.Platform.Scenes.Transform player)
    {
        var monster = engine.Objects.First(o => o.Name == "Monster").GetComponent<MonsterController>()!;
        // With its controller still running, the monster would walk off and set its own animation
        // during the measured frames.
        monster.StopAllCoroutines();
        monster.Enabled = false;
        var agent = monster.GetComponent<NavMeshAgent>()!;
        var ahead = player.Forward;
        // Flattened before normalising, so that looking up or down does not shorten the distance:
        // a forward of (0, -0.6, 0.8) becomes (0, 0, 1), and the monster stands a full 6 m away
        // along the floor.
        ahead.Y = 0f;
        ahead = Vector3.Normalize(ahead);
        agent.Warp(new Vector3(player.Position.X, 0f, player.Position.Z) + ahead * 6f);
        agent.IsStopped = true;
        monster.Transform.Rotation = Rotations.LookRotation(-ahead, Vector3.UnitY);
        var animator = monster.GetComponent<Animator>()!;
        // The disabled controller no longer feeds the animator, so the walk is set by hand: the
        // legs move at stalking speed while the agent stands still.
        animator.SetBool("Idle", false);
        animator.SetFloat("Speed", monster.stalkSpeed);
    }
}
