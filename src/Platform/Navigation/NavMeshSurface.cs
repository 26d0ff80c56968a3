using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// The scene's navigation mesh, baked when the scene loads from its walkable floors and from every
/// solid box collider that does not move.
/// </summary>
/// <remarks>
/// The scene's builder lists the walkable floors (<see cref="Floors"/>); obstacles are gathered at
/// bake time from enabled, non-trigger box colliders on active objects without a rigid body, so a
/// wall added to a scene blocks agents without further bookkeeping; the scene's
/// <see cref="NavMeshDoorway"/>s become the mesh's doorways, shut and opened by their owners. Baking happens in the created
/// callback, which during a scene load runs once every object exists, so agents find the mesh at
/// their scene start.
/// </remarks>
public sealed class NavMeshSurface : Component
{
    [ThreadStatic] private static NavMeshSurface? active;

    /// <summary>The walkable floors, set by whoever builds the scene.</summary>
    public List<NavFloor> Floors { get; } = new();

    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    public float MaxClimb { get; set; } = 0.25f;

    /// <summary>The baked mesh (empty until baked).</summary>
    public NavMesh Mesh { get; private set; } = new NavMeshBuilder().Build();

    /// <summary>The surface of the running scene, if it has one.</summary>
    public static NavMeshSurface? Active =>
        active != null && !active.IsDestroyed && active.GameObject.Engine == Engine.CurrentOrNull ? active : null;

    protected internal override void Awake()
    {
        active = this;
        Bake();
    }

    protected internal override void OnDestroy()
    {
        if (active == this) active = null;
    }

    /// <summary>Builds the mesh again from the floors and the scene's static boxes.</summary>
    public void Bake()
    {
        var builder = new NavMeshBuilder { AgentRadius = AgentRadius, AgentHeight = AgentHeight, MaxClimb = MaxClimb };
        foreach (var f in Floors) builder.AddFloor(f);
        foreach (var box in GameObject.FindObjectsOfType<BoxCollider>())
        {
            if (box.IsTrigger || !box.Enabled || box.AttachedRigidbody != null) continue;
            var t = box.Transform;
            var half = box.Size * t.LossyScale * 0.5f;
            var centre = t.TransformPoint(box.Center);
            // Boxes turned only about the vertical axis are exact; anything else is bounded by its box.
            var e = Maths.Rotations.ToEuler(t.Rotation);
            bool upright = MathF.Abs(Wrap(e.X)) < 0.01f && MathF.Abs(Wrap(e.Z)) < 0.01f;
            if (upright) builder.AddOrientedBox(centre, Vector3.Abs(half), e.Y);
            else
            {
                var b = box.Bounds;
                builder.AddBox(b.Min, b.Max);
            }
        }
        var doorways = GameObject.FindObjectsOfType<NavMeshDoorway>();
        foreach (var d in doorways) builder.AddDoorway(d.Footprint());
        Mesh = builder.Build();
        for (int i = 0; i < doorways.Count; i++) doorways[i].Bind(Mesh, i);
    }

    private static float Wrap(float deg) => deg > 180f ? deg - 360f : deg;
}
