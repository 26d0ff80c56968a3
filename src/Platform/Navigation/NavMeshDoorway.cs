using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// An opening of the scene's navigation mesh that can be shut: while <see cref="Closed"/>, no agent
/// plans a path through it or walks into it, and agents whose way it cuts plan again.
/// </summary>
/// <remarks>
/// The footprint is a box in the object's space (<see cref="Center"/>, <see cref="Size"/>); the
/// scene's <see cref="NavMeshSurface"/> bakes it as a doorway of its mesh
/// (<see cref="NavMeshBuilder.AddDoorway"/>), so it must exist when the surface bakes, and the
/// object should turn only about the vertical axis. Whoever owns the door or gate sets
/// <see cref="Closed"/>; a new doorway is open, so one added to a scene changes nothing until told.
/// </remarks>
public sealed class NavMeshDoorway : Component
{
    private NavMesh? mesh;
    private int index = -1;
    private bool closed;

    /// <summary>Centre of the footprint, in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the footprint along the object's axes: across the opening (X), up (Y) and through it (Z).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Whether agents are kept out of the opening.</summary>
    public bool Closed
    {
        get => closed;
        set
        {
            closed = value;
            if (mesh != null) mesh.SetDoorwayClosed(index, value);
        }
    }

    /// <summary>The footprint in world space, for the bake.</summary>
    internal NavObstacle Footprint()
    {
        var t = Transform;
        float yaw = Maths.Rotations.ToEuler(t.Rotation).Y;
        return NavObstacle.Oriented(t.TransformPoint(Center), Vector3.Abs(Size * t.LossyScale) * 0.5f, yaw);
    }

    /// <summary>Called by the surface after each bake: the doorway's place on the new mesh.</summary>
    internal void Bind(NavMesh baked, int doorway)
    {
        mesh = baked;
        index = doorway;
        baked.SetDoorwayClosed(doorway, closed);
    }
}
