using System.Numerics;
using Greyhalls.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Greyhalls.Platform.Physics;

/// <summary>The physics simulation of one engine: colliders, rigid bodies, character capsules and queries.</summary>
/// <remarks>
/// <para>Game code reaches it through the static <see cref="Physics"/> facade (or <c>Engine.Physics</c>).</para>
/// <para>Each fixed step of <see cref="Timing.Time.FixedDeltaTime"/>, in order: transforms moved by game
/// code since the last step are copied into the simulation (plain colliders are compared by
/// <see cref="Transform.Version"/>, so ones that never move cost nothing else); the simulation
/// advances; the poses of moving rigid bodies are written back to their objects; trigger volumes are
/// tested and their enter and leave callbacks are made.</para>
/// <para>Queries see the state of the last step, plus character capsules at their latest move;
/// call <see cref="SyncTransforms"/> to make them see other transforms moved since.</para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>The gravity a new world starts with.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private float accumulator;
    private bool primeFirstStep;

    /// <summary>Makes the next frame with game time run at least one fixed step (called when a scene activates).</summary>
    internal void PrimeFirstStep() => primeFirstStep = true;
    private readonly Hosting.Engine engine;
    private World? jitter;
    private Vector3 gravity = DefaultGravity;
    private readonly int[] layerCollisionMasks = new int[32];
    private bool disposed;

    internal PhysicsWorld(Hosting.Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerCollisionMasks, ~0);
        rayPre = AcceptProxy;
        rayPostNearest = static r => r.Lambda > 0f;
        rayPostAll = CollectRayHit;
        sweepPre = AcceptProxy;
        sweepPostNearest = static r => r.Lambda > 0f;
        engine.SceneActivated += _ => OptimizeBroadPhase(64);
    }

    ~PhysicsWorld()
    {
        // The library world holds native memory; free it even if nobody disposed the engine's world.
        jitter?.Dispose();
    }

    /// <summary>The engine this world belongs to.</summary>
    internal Hosting.Engine Engine => engine;

    /// <summary>The acceleration of free fall, m/s²; default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter != null) jitter.Gravity = value;
        }
    }

    /// <summary>
    /// Whether queries report trigger volumes when they are given
    /// <see cref="QueryTriggerInteraction.UseGlobal"/>; default true.
    /// </summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Run <see cref="SyncTransforms"/> before every query (costs a pass over all colliders per query).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>Stops (or restores) collisions and trigger reports between two layers.</summary>
    /// <remarks>Queries are not affected: they take their own layer mask.</remarks>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        if (ignore)
        {
            layerCollisionMasks[layer1] &= ~(1 << layer2);
            layerCollisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerCollisionMasks[layer1] |= 1 << layer2;
            layerCollisionMasks[layer2] |= 1 << layer1;
        }
    }

    /// <summary>Whether collisions and trigger reports between two layers are off.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    internal bool LayersCollide(int layer1, int layer2) => (layerCollisionMasks[layer1 & 31] & (1 << (layer2 & 31))) != 0;

    /// <summary>The bit mask of layers that collide with <paramref name="layer"/>.</summary>
    internal int CollisionMaskOf(int layer) => layerCollisionMasks[layer & 31];

    /// <summary>The library world, made when the first collider or body appears.</summary>
    internal World Jitter => jitter ??= CreateJitterWorld();

    private World CreateJitterWorld()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var w = new World
        {
            Gravity = gravity,
            // The library wants steps of 1/60 s or less; two substeps of the 0.02 s fixed step keep stacks stable.
            SubstepCount = 2,
            ThreadModel = World.ThreadModelType.Regular,
            BroadPhaseFilter = new ContactFilter(this),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        // Two plain colliders never touch each other; keeping their pairs out of the pair list
        // keeps a level of thousands of walls from costing anything per step.
        w.DynamicTree.Filter = static (a, b) =>
            !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
            && World.DefaultDynamicTreeFilter(a, b);
        return w;
    }

    /// <summary>Shapes added to the broad phase since it was last rebuilt for speed.</summary>
    private int shapesAddedSinceOptimize;

    /// <summary>
    /// Rebuilds the broad phase's tree once many shapes have been added. Shapes join it one by one as
    /// a scene's objects wake, which leaves a tree that rays cross slowly (a ray's worst case gets
    /// several times slower); a few reinsertion sweeps after the load cost milliseconds once.
    /// </summary>
    private void OptimizeBroadPhase(int threshold)
    {
        if (jitter == null || shapesAddedSinceOptimize < threshold) return;
        shapesAddedSinceOptimize = 0;
        jitter.DynamicTree.Optimize(4, 1f, false);
    }

    /// <summary>Frees the library world; the engine's world cannot be used afterwards.</summary>
    internal void Dispose()
    {
        disposed = true;
        jitter?.Dispose();
        jitter = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs as many fixed steps as the game time that passed calls for.</summary>
    internal void Simulate(float gameDelta)
    {
        accumulator += gameDelta;
        if (primeFirstStep && gameDelta > 0f)
        {
            // A freshly loaded scene steps at once in its first frame, so overlaps that exist at
            // load are reported before anything that waits a frame after scene start resumes.
            primeFirstStep = false;
            accumulator = MathF.Max(accumulator, Timing.Time.FixedDeltaTime);
        }
        int steps = 0;
        while (accumulator >= Timing.Time.FixedDeltaTime && steps < 20)
        {
            accumulator -= Timing.Time.FixedDeltaTime;
            FixedStep(Timing.Time.FixedDeltaTime);
            steps++;
        }
        if (steps == 20) accumulator = 0f;
    }

    private void FixedStep(float dt)
    {
        if (jitter == null) return; // nothing was ever added
        OptimizeBroadPhase(1024); // shapes added in bulk outside a scene load
        SyncPlainColliders();
        SyncCharacters();
        // The library's step has a fixed cost even when everything rests; skip it while nothing
        // could move (character capsules move by themselves, and triggers are tested regardless).
        if (SyncBodiesBeforeStep(dt))
        {
            jitter.Step(dt, false);
            SyncBodiesAfterStep();
        }
        EvaluateTriggers();
        stepIndex++;
        DispatchTriggerEvents();
    }

    /// <summary>Copies every transform moved by game code since the last step into the simulation.</summary>
    public void SyncTransforms()
    {
        if (jitter == null) return;
        SyncPlainColliders();
        SyncCharacters();
        SyncBodyTeleports();
    }

    /// <summary>Refuses solver contacts for trigger volumes and for layers that ignore each other.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            Collider ca = a.Owner, cb = b.Owner;
            if (ca.IsTriggerFlag || cb.IsTriggerFlag) return false;
            return world.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
