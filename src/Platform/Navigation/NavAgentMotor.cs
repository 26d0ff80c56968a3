using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// Steers one walker over a <see cref="NavMesh"/>: follows the shortest path to its destination with
/// limited acceleration, brakes to stop within <see cref="StoppingDistance"/>, turns to face where it
/// walks at a limited angular speed and never leaves the mesh.
/// </summary>
/// <remarks>
/// Call order: set <see cref="Destination"/> (or <see cref="SetDestination"/>) whenever the goal changes;
/// call <see cref="Step"/> once per frame with the walker's position and yaw. The path is computed at the
/// start of the next step, and until then <see cref="PathPending"/> is true and
/// <see cref="RemainingDistance"/> is infinite. The caller owns the position: when it moves the walker
/// itself (a teleport, a push), the next step snaps the new position onto the mesh and plans again from
/// there. A doorway of the mesh that shuts or opens makes the next step plan again. Steps allocate
/// nothing once the path storage has grown to the paths walked.
/// </remarks>
public sealed class NavAgentMotor
{
    /// <summary>How far (metres) a position may lie from the mesh and still be placed onto it.</summary>
    public const float PlacementSearchDistance = 2f;

    // A caller-side position change smaller than this is float noise from the caller's own storage.
    private const float MovedToleranceSq = 1e-6f;

    private readonly NavPath path = new();
    private NavMesh? mesh;
    private Vector3 position;
    private bool onMesh;
    private Vector3 destination;
    private bool hasDestination;
    private int nextCorner;
    private int plannedRevision;
    private float currentSpeed;
    private Vector3 velocity;

    public NavAgentMotor(NavMesh? mesh = null)
    {
        this.mesh = mesh;
    }

    /// <summary>The mesh walked on; changing it drops the current path and places the walker again on the next step.</summary>
    public NavMesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            onMesh = false;
            path.Clear();
            if (hasDestination)
            {
                MarkPending();
            }
        }
    }

    /// <summary>Top walking speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Change of speed per second, both speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed toward the walking direction, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The walker stops once its remaining path is no longer than this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down ahead of the destination so as to stop at the stopping distance rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>When true the walker brakes to a halt and stays; its path and destination are kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The requested destination (as given, not snapped). Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True from a destination change (or a move by the caller) until the next step has planned the path.</summary>
    public bool PathPending { get; private set; }

    /// <summary>Whether a computed path is held (kept after arrival, until <see cref="ResetPath"/> or an unplannable start).</summary>
    public bool HasPath => path.CornerCount > 0;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>Corners of the current path; valid until the next step.</summary>
    public ReadOnlySpan<Vector3> PathCorners => path.Corners;

    /// <summary>
    /// Distance left along the path: 0 with no destination, infinite while the path is pending or when
    /// no path could be planned; for a partial path, the distance to its end.
    /// </summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The walker's velocity over the last step; setting it changes the speed it continues with.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            currentSpeed = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>The walker's position on the mesh after the last step or warp.</summary>
    public Vector3 Position => position;

    /// <summary>Whether the walker has been placed on the mesh.</summary>
    public bool IsOnNavMesh => onMesh;

    /// <summary>
    /// Requests a new destination; the path is planned on the next <see cref="Step"/>. The same
    /// destination as the planned one keeps the current path and is not pending.
    /// </summary>
    /// <returns>False (and nothing changes) for a point that is not finite.</returns>
    public bool SetDestination(Vector3 target)
    {
        if (!(float.IsFinite(target.X) && float.IsFinite(target.Y) && float.IsFinite(target.Z)))
        {
            return false;
        }

        // Asking again for the destination already planned keeps the path: walkers that refresh their
        // goal on a timer would otherwise be "pending" at every look and never be seen to arrive.
        if (hasDestination && !PathPending && target == destination && path.CornerCount > 0)
        {
            return true;
        }

        destination = target;
        hasDestination = true;
        MarkPending();
        return true;
    }

    /// <summary>Forgets the destination and the path; the walker brakes to a halt.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        PathPending = false;
        path.Clear();
        RemainingDistance = 0f;
    }

    /// <summary>
    /// Places the walker at the mesh point nearest to <paramref name="newPosition"/> (within
    /// <see cref="PlacementSearchDistance"/>), at rest; a held destination is planned again from there.
    /// The caller should move its object to <see cref="Position"/>.
    /// </summary>
    /// <returns>False when no mesh point is near enough; the walker is then off the mesh and does not move.</returns>
    public bool Warp(Vector3 newPosition)
    {
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
        position = newPosition;
        if (mesh is null || !mesh.SamplePosition(newPosition, PlacementSearchDistance, out NavHit hit))
        {
            onMesh = false;
            return false;
        }

        position = hit.Position;
        onMesh = true;
        if (hasDestination)
        {
            MarkPending();
        }

        return true;
    }

    /// <summary>
    /// Advances the walker by <paramref name="deltaTime"/> seconds. <paramref name="position"/> is read as
    /// the walker's current position and receives the new one (on the mesh); <paramref name="yawDegrees"/>
    /// is turned toward the walking direction (yaw = atan2(x, z) of the direction, unbounded).
    /// </summary>
    public void Step(float deltaTime, ref Vector3 position, ref float yawDegrees)
    {
        if (mesh is null)
        {
            return;
        }

        if (!onMesh || Vector3.DistanceSquared(position, this.position) > MovedToleranceSq)
        {
            if (!Warp(position))
            {
                return;
            }
        }

        // A doorway that shut or opened since the path was planned may block it or offer a shorter way.
        if (hasDestination && !PathPending && mesh.Revision != plannedRevision)
        {
            MarkPending();
        }

        if (PathPending)
        {
            Plan();
        }

        position = this.position;
        if (!(deltaTime > 0f))
        {
            return;
        }

        if (!hasDestination || !HasPath || nextCorner >= path.CornerCount)
        {
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        float remaining = RemainingDistance;
        float target = IsStopped || remaining <= StoppingDistance ? 0f : MathF.Max(0f, Speed);
        if (AutoBraking && target > 0f && Acceleration > 0f)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
        }

        float change = MathF.Max(0f, Acceleration) * deltaTime;
        currentSpeed = currentSpeed < target ? MathF.Min(target, currentSpeed + change) : MathF.Max(target, currentSpeed - change);

        Vector3 start = this.position;
        Vector3 at = start;
        Vector3 heading = Vector3.Zero;
        float budget = currentSpeed * deltaTime;
        ReadOnlySpan<Vector3> corners = path.Corners;
        while (budget > 0f && nextCorner < corners.Length)
        {
            Vector3 corner = corners[nextCorner];
            Vector3 toCorner = corner - at;
            float length = toCorner.Length();
            Vector3 goal;
            if (length <= budget)
            {
                goal = corner;
                budget -= length;
                nextCorner++;
            }
            else
            {
                goal = at + toCorner * (budget / length);
                budget = 0f;
            }

            if (length > 1e-6f)
            {
                heading = toCorner / length;
            }

            // The path lies on the mesh by construction; the clamp guards against rounding at its corners.
            at = mesh.ConstrainMove(at, goal);
        }

        if (nextCorner >= corners.Length)
        {
            currentSpeed = 0f;
        }

        velocity = (at - start) / deltaTime;
        this.position = at;
        position = at;
        RemainingDistance = DistanceAlongPath();

        if (heading != Vector3.Zero && AngularSpeed > 0f)
        {
            float desired = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
            float delta = DeltaAngle(yawDegrees, desired);
            float maxTurn = AngularSpeed * deltaTime;
            yawDegrees += Math.Clamp(delta, -maxTurn, maxTurn);
        }
    }

    private void MarkPending()
    {
        PathPending = true;
        RemainingDistance = float.PositiveInfinity;
    }

    private void Plan()
    {
        PathPending = false;
        nextCorner = 1;
        plannedRevision = mesh?.Revision ?? 0;
        if (mesh is null || !mesh.CalculatePath(position, destination, path))
        {
            path.Clear();
            RemainingDistance = float.PositiveInfinity;
            return;
        }

        RemainingDistance = DistanceAlongPath();
    }

    private float DistanceAlongPath()
    {
        ReadOnlySpan<Vector3> corners = path.Corners;
        if (nextCorner >= corners.Length)
        {
            return 0f;
        }

        float distance = Vector3.Distance(position, corners[nextCorner]);
        for (int i = nextCorner + 1; i < corners.Length; i++)
        {
            distance += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return distance;
    }

    private static float DeltaAngle(float from, float to)
    {
        float delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }
}
