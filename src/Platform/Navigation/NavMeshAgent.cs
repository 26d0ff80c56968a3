using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// Walks its object along shortest paths on the scene's navigation mesh, turning to face where it
/// walks and never leaving the mesh.
/// </summary>
/// <remarks>
/// Each frame the agent steps its motor on game time (so it freezes with a time scale of 0) and
/// writes the position, raised by <see cref="BaseOffset"/> above the floor, and the heading back to
/// its object. A path is planned on the frame after a destination is set; until then
/// <see cref="PathPending"/> is true and <see cref="RemainingDistance"/> is infinite.
/// </remarks>
public sealed class NavMeshAgent : Component
{
    private readonly NavAgentMotor motor = new();
    private bool placed;

    public float Speed { get => motor.Speed; set => motor.Speed = value; }
    public float Acceleration { get => motor.Acceleration; set => motor.Acceleration = value; }
    public float AngularSpeed { get => motor.AngularSpeed; set => motor.AngularSpeed = value; }
    public float StoppingDistance { get => motor.StoppingDistance; set => motor.StoppingDistance = value; }
    public bool AutoBraking { get => motor.AutoBraking; set => motor.AutoBraking = value; }
    public bool IsStopped { get => motor.IsStopped; set => motor.IsStopped = value; }

    /// <summary>Height of the object's origin above the floor it walks on.</summary>
    public float BaseOffset { get; set; }

    public Vector3 Destination { get => motor.Destination; set => SetDestination(value); }
    public bool PathPending => motor.PathPending;
    public bool HasPath => motor.HasPath;
    public NavPathStatus PathStatus => motor.PathStatus;
    public float RemainingDistance => motor.RemainingDistance;
    public Vector3 Velocity { get => motor.Velocity; set => motor.Velocity = value; }
    public bool IsOnNavMesh => motor.IsOnNavMesh;
    public ReadOnlySpan<Vector3> PathCorners => motor.PathCorners;

    public bool SetDestination(Vector3 target)
    {
        EnsurePlaced();
        return motor.SetDestination(target);
    }

    public void ResetPath() => motor.ResetPath();

    /// <summary>Moves the agent at once (onto the mesh) and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        EnsureMesh();
        bool ok = motor.Warp(position - new Vector3(0f, BaseOffset, 0f));
        Transform.Position = motor.Position + new Vector3(0f, BaseOffset, 0f);
        placed = true;
        return ok;
    }

    private void EnsureMesh()
    {
        var surface = NavMeshSurface.Active;
        if (surface != null && motor.Mesh != surface.Mesh) motor.Mesh = surface.Mesh;
    }

    private void EnsurePlaced()
    {
        EnsureMesh();
        if (placed) return;
        placed = true;
        motor.Warp(Transform.Position - new Vector3(0f, BaseOffset, 0f));
    }

    protected internal override void Update()
    {
        EnsurePlaced();
        var pos = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        float before = yaw;
        motor.Step(Time.DeltaTime, ref pos, ref yaw);
        Transform.Position = pos + new Vector3(0f, BaseOffset, 0f);
        if (yaw != before) Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }
}
