using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// A static box that agents walk around: a centre, half extents along its own axes and a turn about
/// the vertical axis (degrees; a positive yaw turns +Z toward +X).
/// </summary>
/// <remarks>
/// A box blocks a level only where it reaches into the space an agent occupies there: its bottom below
/// the floor height plus <see cref="NavMeshBuilder.AgentHeight"/> and its top above the floor height plus
/// <see cref="NavMeshBuilder.MaxClimb"/>. Ceilings and the floor slabs themselves therefore do not block.
/// </remarks>
public readonly record struct NavObstacle(Vector3 Centre, Vector3 HalfExtents, float YawDegrees)
{
    /// <summary>An axis-aligned box from its corners.</summary>
    public static NavObstacle Box(Vector3 min, Vector3 max) =>
        new((min + max) * 0.5f, Vector3.Abs(max - min) * 0.5f, 0f);

    /// <summary>A box turned about the vertical axis through its centre.</summary>
    public static NavObstacle Oriented(Vector3 centre, Vector3 halfExtents, float yawDegrees) =>
        new(centre, Vector3.Abs(halfExtents), yawDegrees);

    public float Bottom => Centre.Y - HalfExtents.Y;

    public float Top => Centre.Y + HalfExtents.Y;
}
