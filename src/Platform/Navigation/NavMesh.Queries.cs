using System.Numerics;

namespace Greyhalls.Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>How far (metres) a path or ray end point may lie from the mesh and still be snapped onto it.</summary>
    public const float EndpointSearchDistance = 2f;

    private const float ContainTolerance = 1e-5f;

    /// <summary>
    /// Finds the point of the mesh nearest to <paramref name="source"/> (straight 3D distance) no farther
    /// than <paramref name="maxDistance"/>.
    /// </summary>
    /// <returns>False when no mesh point lies within the distance (or the distance is negative or NaN).</returns>
    public bool SamplePosition(Vector3 source, float maxDistance, out NavHit hit)
    {
        if (FindNearest(source, maxDistance, -1, out int polygon, out Vector3 point))
        {
            hit = new NavHit(point, Vector3.UnitY, Vector3.Distance(source, point), polygon, true);
            return true;
        }

        hit = NavHit.None;
        return false;
    }

    /// <summary>
    /// Walks the straight horizontal segment from <paramref name="from"/> (snapped onto the mesh) toward
    /// <paramref name="to"/> over the mesh of the start's level.
    /// </summary>
    /// <returns>
    /// True when the walk meets the mesh boundary before reaching <paramref name="to"/>; the hit then holds
    /// where it stopped and the boundary normal (pointing back into the mesh). False when the whole
    /// segment is on the mesh; the hit then holds the end point and <see cref="NavHit.Hit"/> is false.
    /// A start farther than <see cref="EndpointSearchDistance"/> from the mesh counts as blocked at once.
    /// </returns>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (!FindNearest(from, EndpointSearchDistance, -1, out int current, out Vector3 start))
        {
            hit = new NavHit(from, Vector3.Zero, 0f, -1, true);
            return true;
        }

        float height = polygons[current].Height;
        Vector2 s = new(start.X, start.Z);
        Vector2 e = new(to.X, to.Z);
        Vector2 d = e - s;
        float length = d.Length();
        float nudge = length > 0f ? 1e-4f / length : 0f;

        for (int guard = 0; guard <= polygons.Length; guard++)
        {
            NavPolygon poly = polygons[current];
            if (poly.ContainsXZ(e.X, e.Y, ContainTolerance))
            {
                hit = new NavHit(new Vector3(e.X, height, e.Y), Vector3.Zero, length, current, false);
                return false;
            }

            float tx = d.X > 0f ? (poly.MaxX - s.X) / d.X : d.X < 0f ? (poly.MinX - s.X) / d.X : float.PositiveInfinity;
            float tz = d.Y > 0f ? (poly.MaxZ - s.Y) / d.Y : d.Y < 0f ? (poly.MinZ - s.Y) / d.Y : float.PositiveInfinity;
            float t = Math.Clamp(MathF.Min(tx, tz), 0f, 1f);
            Vector2 probe = s + d * (t + nudge);

            int next = -1;
            foreach (NavLink link in LinksOf(current))
            {
                if (component[link.Neighbour] >= 0 && polygons[link.Neighbour].ContainsXZ(probe.X, probe.Y, ContainTolerance))
                {
                    next = link.Neighbour;
                    break;
                }
            }

            if (next < 0)
            {
                Vector2 exit = s + d * t;
                Vector3 normal = tx <= tz
                    ? new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f)
                    : new Vector3(0f, 0f, d.Y > 0f ? -1f : 1f);
                hit = new NavHit(new Vector3(exit.X, height, exit.Y), normal, length * t, current, true);
                return true;
            }

            current = next;
        }

        hit = new NavHit(start, Vector3.Zero, 0f, current, true);
        return true;
    }

    /// <summary>
    /// Where a walker at <paramref name="from"/> ends up when it tries to move horizontally to
    /// <paramref name="to"/> without leaving the mesh: blocked motion slides along the boundary.
    /// </summary>
    /// <remarks>
    /// The move is taken in sub-steps shorter than half the narrowest gap the bake can leave between
    /// two walkable areas, so a sub-step can never hop across a wall. The result is on the start's level.
    /// A start farther than <see cref="EndpointSearchDistance"/> from the mesh is returned unchanged.
    /// </remarks>
    public Vector3 ConstrainMove(Vector3 from, Vector3 to)
    {
        if (!FindNearest(from, EndpointSearchDistance, -1, out int polygon, out Vector3 current))
        {
            return from;
        }

        int region = component[polygon];
        float height = polygons[polygon].Height;
        Vector3 delta = new(to.X - current.X, 0f, to.Z - current.Z);
        float length = delta.Length();
        if (!float.IsFinite(length))
        {
            return current;
        }

        float subStep = 0.45f * (CellSize + 2f * AgentRadius);
        int steps = Math.Clamp((int)MathF.Ceiling(length / subStep), 1, 10_000);
        Vector3 step = delta / steps;
        float reach = step.Length() + ContainTolerance;
        for (int k = 0; k < steps; k++)
        {
            Vector3 target = current + step;
            target.Y = height;
            if (FindNearest(target, reach, region, out _, out Vector3 point))
            {
                current = point;
            }
        }

        return current;
    }
}
