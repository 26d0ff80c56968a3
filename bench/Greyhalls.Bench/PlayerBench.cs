using System.Diagnostics;
using Greyhalls.Game;
using Greyhalls.Platform.Hosting;
using Greyhalls.Game.Names;

namespace Greyhalls.Bench;

/// <summary>
/// Steady play in the first level, headless: the player walks, turns, bobs and steps while every
/// component of the level runs. Reports game-logic time per frame and managed bytes allocated per frame.
/// </summary>
/// <remarks>
/// Options: a frame count (6000), and <c>--hands</c>: the walk is made with the flashlight lit in the
/// left hand and a box carried in the right, its preview probing the floor every frame.
/// </remarks>
internal static class PlayerBench
{
    [Bench("player")]
    private static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 6000;
        bool hands = args.Contains("--hands");
        using var host = new HeadlessHost(GameSetup.Configure);
        host.LoadScene(SceneNames.Level1);
        if (hands)
        {
            host.Step();
            var controller = host.Engine.Objects.First(o => o.Tag == Tags.Player).GetComponent<Greyhalls.Game.Player.PlayerController>()!;
            controller.takeNewItem(Greyhalls.Game.Inventory.HandheldItems.FLASHLIGHT);
            host.Run(30);
            var box = host.Engine.Objects.First(o => o.Name == "Box_4");
            box.Layer = GameLayers.MovingItem;
            box.GetComponent<Greyhalls.Platform.Physics.Rigidbody>()!.IsKinematic = true;
            controller.PickUpMoveableItem(box);
        }
        // Let the scene settle (fade-in, checkpoint restore), then walk in a slow circle so the body
        // moves, turns, bobs its head and plays footsteps every few frames.
        host.Run(120);
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.Input.SetAxis(InputAxes.LookX, 0.4f);
        host.Run(600); // warm-up: every path taken at least once, pools at their working size

        var times = new List<double>(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Alternate walking and standing so both the bobbing and the settling paths run.
            if (i % 240 == 0) host.Input.SetAxis(InputAxes.Vertical, (i / 240) % 4 == 3 ? 0f : 1f);
            sw.Restart();
            host.Engine.Tick(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var (median, p99, min, max) = Stats.Summarise(times);
        Console.WriteLine($"player: {frames} frames of steady play in Level1 (headless, 1/60 s frames){(hands ? ", flashlight lit and a box carried" : "")}");
        Console.WriteLine($"  game logic per frame: median {median * 1000:0} us, p99 {p99 * 1000:0} us, min {min * 1000:0} us, max {max * 1000:0} us");
        Console.WriteLine($"  managed allocation: {allocated} bytes in all, {(double)allocated / frames:0.0} bytes per frame; gen-0 collections: {GC.CollectionCount(0) - gcBefore}");
        var p = host.Engine.Objects.First(o => o.Tag == Tags.Player).Transform.Position;
        Console.WriteLine($"  the player ended at {p} (it must have moved from the start)");
        return 0;
    }
}
