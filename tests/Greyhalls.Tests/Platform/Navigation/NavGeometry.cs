using System.Numerics;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Tests.Platform.Navigation;

/// <summary>A wall footprint in the horizontal plane (X, Z), standing from the floor to 3 m.</summary>
internal readonly record struct Wall(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public NavObstacle ToObstacle(float floorHeight = 0f) =>
        NavObstacle.Box(new Vector3(MinX, floorHeight, MinZ), new Vector3(MaxX, floorHeight + 3f, MaxZ));
}

/// <summary>Independent exact geometry used to judge baked meshes and paths.</summary>
internal static class NavGeometry
{
    public static NavMesh Bake(float minX, float minZ, float maxX, float maxZ, float radius, params Wall[] walls)
    {
        var builder = new NavMeshBuilder { AgentRadius = radius };
        builder.AddFloor(NavFloor.Rectangle(minX, minZ, maxX, maxZ, 0f));
        foreach (Wall w in walls)
        {
            builder.AddObstacle(w.ToObstacle());
        }

        return builder.Build();
    }

    public static float PointToWall(Vector2 p, Wall w)
    {
        float dx = MathF.Max(0f, MathF.Max(w.MinX - p.X, p.X - w.MaxX));
        float dz = MathF.Max(0f, MathF.Max(w.MinZ - p.Y, p.Y - w.MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Exact distance between a segment and a wall rectangle (0 when they meet).</summary>
    public static float SegmentToWall(Vector2 a, Vector2 b, Wall w)
    {
        Vector2 c0 = new(w.MinX, w.MinZ), c1 = new(w.MaxX, w.MinZ), c2 = new(w.MaxX, w.MaxZ), c3 = new(w.MinX, w.MaxZ);
        if (PointToWall(a, w) == 0f || PointToWall(b, w) == 0f
            || Crosses(a, b, c0, c1) || Crosses(a, b, c1, c2) || Crosses(a, b, c2, c3) || Crosses(a, b, c3, c0))
        {
            return 0f;
        }

        return MathF.Min(
            MathF.Min(PointToWall(a, w), PointToWall(b, w)),
            MathF.Min(
                MathF.Min(PointToSegment(c0, a, b), PointToSegment(c1, a, b)),
                MathF.Min(PointToSegment(c2, a, b), PointToSegment(c3, a, b))));
    }

    /// <summary>Smallest distance from any point of the polyline to any wall.</summary>
    public static float Clearance(ReadOnlySpan<Vector3> corners, Wall[] walls)
    {
        float clearance = float.PositiveInfinity;
        for (int i = 1; i < corners.Length; i++)
        {
            foreach (Wall w in walls)
            {
                clearance = MathF.Min(clearance, SegmentToWall(XZ(corners[i - 1]), XZ(corners[i]), w));
            }
        }

        return clearance;
    }

    /// <summary>
    /// Length of the shortest path of a disc of <paramref name="radius"/> from a to b on a rectangular
    /// floor among walls, by a visibility graph over points circumscribing each wall corner's clearance
    /// arc (so every graph edge is truly clear; the result overestimates the true length by well under 1 %).
    /// </summary>
    public static float ShortestLength(Vector2 a, Vector2 b, float minX, float minZ, float maxX, float maxZ, float radius, Wall[] walls)
    {
        const int Sides = 32;
        float reach = radius / MathF.Cos(MathF.PI / Sides) + 1e-4f;
        var nodes = new List<Vector2> { a, b };
        foreach (Wall w in walls)
        {
            foreach (Vector2 c in new[] { new Vector2(w.MinX, w.MinZ), new Vector2(w.MaxX, w.MinZ), new Vector2(w.MaxX, w.MaxZ), new Vector2(w.MinX, w.MaxZ) })
            {
                for (int k = 0; k < Sides; k++)
                {
                    float angle = 2f * MathF.PI * k / Sides;
                    Vector2 p = c + reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    if (Clear(p, p))
                    {
                        nodes.Add(p);
                    }
                }
            }
        }

        var dist = new float[nodes.Count];
        var done = new bool[nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        dist[0] = 0f;
        for (int round = 0; round < nodes.Count; round++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (!done[i] && (u < 0 || dist[i] < dist[u]))
                {
                    u = i;
                }
            }

            if (u < 0 || float.IsPositiveInfinity(dist[u]))
            {
                break;
            }

            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
            {
                float candidate = dist[u] + Vector2.Distance(nodes[u], nodes[v]);
                if (!done[v] && candidate < dist[v] && Clear(nodes[u], nodes[v]))
                {
                    dist[v] = candidate;
                }
            }
        }

        return dist[1];

        bool Clear(Vector2 p, Vector2 q)
        {
            float lo = radius - 1e-4f;
            if (MathF.Min(p.X, q.X) < minX + lo || MathF.Max(p.X, q.X) > maxX - lo
                || MathF.Min(p.Y, q.Y) < minZ + lo || MathF.Max(p.Y, q.Y) > maxZ - lo)
            {
                return false;
            }

            foreach (Wall w in walls)
            {
                if (SegmentToWall(p, q, w) < lo)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Length of the shortest path from a to b that stays on the baked polygons, by a visibility graph
    /// over the corners of their union's boundary (a shortest path in a polygonal region bends only there).
    /// A segment is visible when the parts of it inside the rectangles, clipped one by one, cover it whole.
    /// It reads only the polygons of the floor at <paramref name="height"/>, never the mesh's own search;
    /// <paramref name="within"/>, when given, keeps only the polygons of one part of a large mesh (the
    /// graph is quadratic in the corners), which must hold the whole shortest path.
    /// </summary>
    public static float MeshShortestLength(NavMesh mesh, Vector2 a, Vector2 b, float height = 0f, Func<NavPolygon, bool>? within = null)
    {
        NavPolygon[] rects = mesh.Polygons.ToArray().Where(p => MathF.Abs(p.Height - height) < 0.01f && (within == null || within(p))).ToArray();
        const float Probe = 1e-3f;
        var nodes = new List<Vector2> { a, b };
        var seen = new HashSet<Vector2>();
        foreach (NavPolygon r in rects)
        {
            foreach (Vector2 c in new[] { new Vector2(r.MinX, r.MinZ), new Vector2(r.MaxX, r.MinZ), new Vector2(r.MaxX, r.MaxZ), new Vector2(r.MinX, r.MaxZ) })
            {
                // Keep a corner only where the boundary passes: some quadrant round it is off the mesh.
                int inside = 0;
                foreach (Vector2 q in new[] { new Vector2(Probe, Probe), new Vector2(-Probe, Probe), new Vector2(Probe, -Probe), new Vector2(-Probe, -Probe) })
                {
                    if (Inside(c + q))
                    {
                        inside++;
                    }
                }

                if (inside < 4 && seen.Add(c))
                {
                    nodes.Add(c);
                }
            }
        }

        var dist = new float[nodes.Count];
        var done = new bool[nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        dist[0] = 0f;
        for (int round = 0; round < nodes.Count; round++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (!done[i] && (u < 0 || dist[i] < dist[u]))
                {
                    u = i;
                }
            }

            if (u < 0 || float.IsPositiveInfinity(dist[u]) || u == 1)
            {
                break;
            }

            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
            {
                float candidate = dist[u] + Vector2.Distance(nodes[u], nodes[v]);
                if (!done[v] && candidate < dist[v] && Visible(nodes[u], nodes[v]))
                {
                    dist[v] = candidate;
                }
            }
        }

        return dist[1];

        bool Inside(Vector2 p)
        {
            foreach (NavPolygon r in rects)
            {
                if (p.X >= r.MinX && p.X <= r.MaxX && p.Y >= r.MinZ && p.Y <= r.MaxZ)
                {
                    return true;
                }
            }

            return false;
        }

        bool Visible(Vector2 p, Vector2 q)
        {
            var spans = new List<(float Lo, float Hi)>();
            Vector2 d = q - p;
            foreach (NavPolygon r in rects)
            {
                float lo = 0f, hi = 1f;
                if (Clip(p.X, d.X, r.MinX - 1e-5f, r.MaxX + 1e-5f, ref lo, ref hi) && Clip(p.Y, d.Y, r.MinZ - 1e-5f, r.MaxZ + 1e-5f, ref lo, ref hi))
                {
                    spans.Add((lo, hi));
                }
            }

            spans.Sort();
            float reached = 0f;
            foreach ((float lo, float hi) in spans)
            {
                if (lo > reached + 1e-5f)
                {
                    return false;
                }

                reached = MathF.Max(reached, hi);
            }

            return reached >= 1f - 1e-5f;
        }

        static bool Clip(float origin, float delta, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(delta) < 1e-9f)
            {
                return origin >= min && origin <= max;
            }

            float t0 = (min - origin) / delta, t1 = (max - origin) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            return lo <= hi;
        }
    }

    /// <summary>Whether the horizontal point lies in a triangle of the triangulation at the given height.</summary>
    public static bool OnTriangulation(NavMeshTriangulation t, float x, float z, float height)
    {
        var p = new Vector2(x, z);
        for (int i = 0; i < t.Indices.Count; i += 3)
        {
            Vector3 a = t.Vertices[t.Indices[i]], b = t.Vertices[t.Indices[i + 1]], c = t.Vertices[t.Indices[i + 2]];
            if (MathF.Abs(a.Y - height) > 1e-3f)
            {
                continue;
            }

            float d1 = Cross(XZ(a), XZ(b), p), d2 = Cross(XZ(b), XZ(c), p), d3 = Cross(XZ(c), XZ(a), p);
            bool hasNegative = d1 < 0f || d2 < 0f || d3 < 0f;
            bool hasPositive = d1 > 0f || d2 > 0f || d3 > 0f;
            if (!(hasNegative && hasPositive))
            {
                return true;
            }
        }

        return false;
    }

    public static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool Crosses(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
