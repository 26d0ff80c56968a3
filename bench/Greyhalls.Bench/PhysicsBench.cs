/*
 * Builds a seeded maze scene, walks a character through it without a display and prints what the
 * physics calls cost. BuildMaze creates the walls, props, player and a Probe component; the probe
 * moves the player in its Update and times each kind of query there. Run steps the host through a
 * warm-up, calls Probe.Reset to start recording, then times whole frames around the probe's own
 * samples. Finally it calls the physics world directly to split a fixed step into its two parts.
 * The maze and the walk draw from random sources made from the same seed, so runs with equal
 * arguments ask for the same sequence of choices.
 */
using System.Diagnostics;
using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Bench;

/// <summary>
/// Cost of physics queries and character moves in a level-sized scene: a 100 m × 100 m maze of
/// about 2,500 wall boxes with a floor and a ceiling, a walking character capsule with a camera
/// collider, a few resting boxes and trigger volumes.
/// </summary>
/// <remarks>
/// Usage: <c>physics [--frames N] [--seed S]</c>. Prints per-query medians and 99th percentiles in
/// microseconds and the bytes allocated per query, measured in the frame loop as the game makes them.
/// </remarks>
public static class PhysicsBench
{
    /// <summary>
    /// Side of a square maze cell in metres; with 50 cells a side the maze is 100 m across.
    /// </summary>
    private const float Cell = 2f;
    private const int Cells = 50;

    [Bench("physics")]
    public static int Run(string[] args)
    {
        int frames = 20000;
        int seed = 7;
        // Looks at each neighbouring pair of arguments, so a flag in last place, with no value
        // after it, is ignored, as are unknown options.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1]);
        }

        // Assigned inside the scene's builder, so it holds the count only once the scene has been
        // built.
        int walls = 0;
        var load = Stopwatch.StartNew();
        using var host = new HeadlessHost(e => e.Scenes.Register("Maze", () => walls = BuildMaze(seed)));
        host.LoadScene("Maze");
        host.Step(1f / 60f); // the first step builds the broad phase's pairs
        load.Stop();

        var probe = GameObject.Find("Probe")!.GetComponent<Probe>()!;
        // Warm up (JIT, pools, first contacts), then measure.
        host.Run(600);
        // Must come after the warm-up: the probe records nothing until Reset, which also sizes its
        // lists for this many frames.
        probe.Reset(frames);
        // Sized in advance so that adding a sample does not grow the list inside the span whose
        // bytes are counted.
        var step = new List<double>(frames);
        long stepBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, so reading it does not lengthen
            // the timed span.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            step.Add(Micro(Stopwatch.GetTimestamp() - t0));
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }

        Console.WriteLine($"physics: maze of {walls} walls + floor + ceiling, {host.Engine.Physics.ColliderCount} colliders, built and loaded in {load.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"physics: {frames} frames of 1/60 s; times in microseconds, per call");
        Report("raycast 13 m (sight line)", probe.SightRays, probe.SightBytes);
        Report("raycast 2.2 m (pick-up)", probe.PickRays, probe.PickBytes);
        Report("box sweep 4 m + overlap box (drop preview)", probe.Preview, probe.PreviewBytes);
        Report("capsule overlap (stand-up test)", probe.StandUp, probe.StandUpBytes);
        Report("character move", probe.Moves, probe.MoveBytes);
        // Covers the move, four sight rays and one pick-up ray; the drop preview and stand-up test
        // are left out of both its time and its bytes.
        Report("move + 5 ray casts (one frame's queries)", probe.FrameQueries, probe.MoveBytes + probe.SightBytes + probe.PickBytes);
        Report("whole frame (physics steps, triggers, updates)", step, stepBytes);
        // Where a fixed step's time goes: the look for moved plain colliders, and the library's step.
        var world = host.Engine.Physics;
        // These 1000 rounds call the world directly and not through host.Step, so the probe does
        // not update and its figures stay as reported above.
        var scan = new List<double>(1000);
        var libraryStep = new List<double>(1000);
        for (int i = 0; i < 1000; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.SyncTransforms();
            long t1 = Stopwatch.GetTimestamp();
            world.Jitter.Step(Platform.Timing.Time.FixedDeltaTime, false);
            long t2 = Stopwatch.GetTimestamp();
            scan.Add(Micro(t1 - t0));
            libraryStep.Add(Micro(t2 - t1));
        }
        // Bytes are not measured in this loop; the 0 only fills the column.
        Report("  of which: look for moved colliders", scan, 0);
        Report("  of which: library step", libraryStep, 0);
        Console.WriteLine($"physics: the character walked {probe.Walked:F0} m and was grounded in {100.0 * probe.GroundedFrames / frames:F1} % of frames");
        return 0;
    }

    /// <summary>
    /// Converts Stopwatch ticks to microseconds. The product is a double, so fractions survive: at
    /// 10,000,000 ticks a second, 25 ticks give 2.5.
    /// </summary>
    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>
    /// Times are shown as median, 99th percentile and maximum, but bytes as a mean: the total
    /// divided by the number of samples, which must not be zero.
    /// </summary>
    private static void Report(string what, List<double> samples, long bytes)
    {
        var (median, p99, _, max) = Stats.Summarise(samples);
        Console.WriteLine($"  {what,-48} median {median,7:F2}  p99 {p99,7:F2}  max {max,8:F1}  bytes/call {(double)bytes / samples.Count:F2}");
    }

    /// <summary>Builds the maze; returns the number of walls.</summary>
    private static int BuildMaze(int seed)
    {
        // One random source feeds the walls, zones and crates in turn, so adding or removing a
        // draw changes everything placed after it for the same seed.
        var rnd = new Random(seed);
        float size = Cell * Cells;
        // The floor's top lies at y = 0 and the ceiling's underside at y = 3, so the 3 m walls
        // centred at 1.5 exactly fill the space between.
        Box("Floor", new Vector3(size / 2f, -0.5f, size / 2f), new Vector3(size, 1f, size), Layers.Default);
        Box("Ceiling", new Vector3(size / 2f, 3.5f, size / 2f), new Vector3(size, 1f, size), Layers.Default);
        int walls = 0;
        for (int x = 0; x < Cells; x++)
        for (int z = 0; z < Cells; z++)
        {
            // One wall on each of a cell's north and east sides, half of the time: about 2,500 in all.
            if (rnd.NextDouble() < 0.5)
            {
                // For x = 3 and z = 4 the centre is (7, 1.5, 10). The extra 0.2 in length carries
                // the wall 0.1 m past each end, so that walls meeting at a corner leave no gap.
                Box("Wall", new Vector3(x * Cell + Cell / 2f, 1.5f, z * Cell + Cell), new Vector3(Cell + 0.2f, 3f, 0.2f), Layers.Default);
                walls++;
            }
            if (rnd.NextDouble() < 0.5)
            {
                // The same along the other axis: for x = 3 and z = 4 the centre is (8, 1.5, 9).
                Box("Wall", new Vector3(x * Cell + Cell, 1.5f, z * Cell + Cell / 2f), new Vector3(0.2f, 3f, Cell + 0.2f), Layers.Default);
                walls++;
            }
        }
        // A few volumes and loose boxes, as a level has.
        for (int i = 0; i < 40; i++)
        {
            // Adding 1 puts the zone at the middle of a random cell; as a trigger it does not
            // block the character.
            var zone = Box("Zone", new Vector3(rnd.Next(Cells) * Cell + 1f, 1.5f, rnd.Next(Cells) * Cell + 1f), new Vector3(1.5f, 3f, 1.5f), Layers.Default);
            zone.IsTrigger = true;
        }
        for (int i = 0; i < 20; i++)
        {
            // A 0.6 m cube centred at 0.3 rests on the floor. Its far side is 1.7 m into the cell,
            // short of the wall face at 1.9.
            var crate = Box("Crate", new Vector3(rnd.Next(Cells) * Cell + 1.4f, 0.3f, rnd.Next(Cells) * Cell + 1.4f), new Vector3(0.6f), Layers.Default);
            crate.GameObject.AddComponent<Rigidbody>().Mass = 3f;
        }

        var player = new GameObject("Player") { Tag = Tags.Player, Layer = GameLayers.Player };
        // The middle of cell 25 on both axes, x = z = 51, where the nearest wall faces are 0.9 m
        // away and the 0.4 m radius fits.
        player.Transform.Position = new Vector3(size / 2f + 1f, 1.08f, size / 2f + 1f);
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        // Start looks this object up by name among the player's children, so its name and parent
        // must stay as they are.
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera, Layer = GameLayers.Player };
        camera.Transform.SetParent(player.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        camera.AddComponent<SphereCollider>().Radius = 0.2f;

        var probe = new GameObject("Probe").AddComponent<Probe>();
        // Must be set before Start runs, because Start makes the probe's random source from it.
        probe.Seed = seed;
        return walls;
    }

    /// <summary>
    /// Size is the full edge length on each axis, unlike the half extents that the box queries
    /// take.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Walks the character about the maze and times the queries a frame makes.</summary>
    private sealed class Probe : Component
    {
        public int Seed;
        /// <summary>
        /// One list of microsecond samples for each kind of call; FrameQueries holds one sum per
        /// frame.
        /// </summary>
        public readonly List<double> SightRays = new(), PickRays = new(), Preview = new(), StandUp = new(), Moves = new(), FrameQueries = new();
        public long SightBytes, PickBytes, PreviewBytes, StandUpBytes, MoveBytes;
        public float Walked;
        public int GroundedFrames;
        private Random rnd = new(1);
        private CharacterController cc = null!;
        private Transform camera = null!;
        private float heading, verticalSpeed;
        /// <summary>
        /// Reused by every overlap query, so that the query needs no new array; it takes at most
        /// eight colliders.
        /// </summary>
        private readonly Collider[] overlaps = new Collider[8];
        /// <summary>
        /// One bit per layer: the sight rays can hit only the Default and IgnoreRaycast layers.
        /// </summary>
        private readonly int sightMask = 1 << Layers.Default | 1 << Layers.IgnoreRaycast;
        /// <summary>
        /// False during the warm-up, when the probe walks and queries but keeps no samples.
        /// </summary>
        private bool measuring;

        public void Reset(int frames)
        {
            foreach (var l in new[] { SightRays, PickRays, Preview, StandUp, Moves, FrameQueries })
            {
                l.Clear();
                // Four per frame is what SightRays needs, and more than the others do: 80,000 for
                // 20,000 frames. Byte counts are read after a sample is added, so a growing list
                // would be charged to the query.
                l.Capacity = frames * 4;
            }
            SightBytes = PickBytes = PreviewBytes = StandUpBytes = MoveBytes = 0;
            Walked = 0f;
            GroundedFrames = 0;
            measuring = true;
        }

        protected internal override void Start()
        {
            rnd = new Random(Seed);
            var player = GameObject.Find("Player")!;
            cc = player.GetComponent<CharacterController>()!;
            camera = player.Transform.Find("Main Camera")!;
        }

        protected internal override void Update()
        {
            float dt = Platform.Timing.Time.DeltaTime;
            // A 2 % chance per frame, about once in 50 frames, of turning by up to half a circle
            // either way. Heading is in radians, and 0 faces +Z.
            if (rnd.NextDouble() < 0.02) heading += (float)(rnd.NextDouble() * 2.0 - 1.0) * MathF.PI;
            // Gravity is added after the reset, so a grounded character is still pushed slightly
            // down in each move and keeps touching the floor.
            if (cc.IsGrounded) verticalSpeed = 0f;
            verticalSpeed += Platform.Physics.Physics.Gravity.Y * dt;
            var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            // At 3.6 m/s and 1/60 s this is 0.06 m forward per frame.
            Vector3 motion = (forward * 3.6f + new Vector3(0f, verticalSpeed, 0f)) * dt; // sprinting
            Vector3 before = cc.Transform.Position;

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            cc.Move(motion);
            long t1 = Stopwatch.GetTimestamp();
            long moveBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            // A wall in the way: turn.
            if ((cc.CollisionFlags & CollisionFlags.Sides) != 0) heading += MathF.PI / 2f * (rnd.Next(2) * 2 - 1);

            // Read after the move, so the rays start from where the camera now is.
            Vector3 eye = camera.Position;
            long rays = 0;
            for (int i = 0; i < 4; i++)
            {
                float a = (float)(rnd.NextDouble() * MathF.Tau);
                // Any direction around the character, tilted up or down by at most 0.2 for each 1
                // of horizontal length.
                var dir = new Vector3(MathF.Sin(a), (float)(rnd.NextDouble() * 0.4 - 0.2), MathF.Cos(a));
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                Platform.Physics.Physics.Raycast(eye, dir, out _, 13f, sightMask);
                long s1 = Stopwatch.GetTimestamp();
                if (measuring) { SightRays.Add(Micro(s1 - s0)); SightBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
                rays += s1 - s0;
            }
            {
                var dir = forward + new Vector3(0f, -0.5f, 0f);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                // Tests every layer but IgnoreRaycast and passes through triggers, so the zones do
                // not stop it.
                Platform.Physics.Physics.Raycast(eye, dir, out _, 2.2f, ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction.Ignore);
                long s1 = Stopwatch.GetTimestamp();
                if (measuring) { PickRays.Add(Micro(s1 - s0)); PickBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
                rays += s1 - s0;
            }
            {
                int mask = ~(1 << GameLayers.MovingItem);
                // The sweep starts 0.7 m ahead of the character and 0.5 m above its position, then
                // goes down as far as 4 m.
                Vector3 origin = cc.Transform.Position + forward * 0.7f + new Vector3(0f, 0.5f, 0f);
                var half = new Vector3(0.3f);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                // The overlap runs only if the sweep lands on something; otherwise the sample
                // covers the sweep alone. The box is set on the hit point and shrunk by 1 %: for a
                // hit at y = 0 its centre is 0.3 and its underside 0.003, so the surface it rests
                // on is not counted as an overlap.
                if (Platform.Physics.Physics.BoxCast(origin, half, -Vector3.UnitY, out RaycastHit hit, turn, 4f, mask, QueryTriggerInteraction.Ignore))
                    Platform.Physics.Physics.OverlapBoxNonAlloc(new Vector3(origin.X, hit.Point.Y + 0.3f, origin.Z), half * 0.99f, overlaps, turn, mask, QueryTriggerInteraction.Ignore);
                long s1 = Stopwatch.GetTimestamp();
                if (measuring) { Preview.Add(Micro(s1 - s0)); PreviewBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
            }
            {
                Vector3 p = cc.Transform.Position;
                // Leaves out the Player layer because the character and its camera collider are on
                // it and would otherwise be found by the test.
                int mask = ~(1 << Layers.IgnoreRaycast | 1 << GameLayers.MovingItem | 1 << GameLayers.Player);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                // The two points are the centres of the end spheres, so with radius 0.4 the
                // capsule reaches from 0.2 below p to 1 m above it.
                Platform.Physics.Physics.CheckCapsule(p + new Vector3(0f, 0.2f, 0f), p + new Vector3(0f, 0.6f, 0f), cc.Radius, mask, QueryTriggerInteraction.Ignore);
                long s1 = Stopwatch.GetTimestamp();
                if (measuring) { StandUp.Add(Micro(s1 - s0)); StandUpBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
            }

            if (!measuring) return;
            Moves.Add(Micro(t1 - t0));
            MoveBytes += moveBytes;
            // Tick counts are summed before conversion: the move plus the five ray casts.
            FrameQueries.Add(Micro(t1 - t0 + rays));
            // The distance really covered after collisions, height changes included, not the
            // motion asked for.
            Walked += Vector3.Distance(before, cc.Transform.Position);
            if (cc.IsGrounded) GroundedFrames++;
        }
    }
}
