using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// A reusable corner path filled by <see cref="NavMesh.CalculatePath(Vector3, Vector3, NavPath)"/>.
/// </summary>
/// <remarks>
/// The first corner is the start point snapped onto the mesh, the last the (possibly partial) end.
/// The corner storage grows when a longer path needs it and is kept, so repeated queries into the same
/// object allocate nothing once it has reached its working size. <see cref="Corners"/> is valid until the
/// next query into this object.
/// </remarks>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public int CornerCount { get; private set; }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    /// <summary>Length of the corner polyline.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < CornerCount; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void ReplaceLast(Vector3 corner) => corners[CornerCount - 1] = corner;

    internal void SetCorner(int index, Vector3 corner) => corners[index] = corner;

    internal void Truncate(int count) => CornerCount = count;

    internal void Add(Vector3 corner)
    {
        if (CornerCount == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
        }

        corners[CornerCount++] = corner;
    }
}
