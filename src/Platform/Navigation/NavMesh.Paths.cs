using System.Numerics;

namespace Greyhalls.Platform.Navigation;

public sealed partial class NavMesh
{
    private float[] searchCost = [];
    private int[] searchParentLink = [];
    private Vector2[] searchPoint = [];
    private int[] openStamp = [];
    private int[] closedStamp = [];
    private int searchCounter;
    private NavNodeHeap heap = new(1);
    private int[] corridor = [];
    private Vector2[] portalLeft = [];
    private Vector2[] portalRight = [];

    /// <summary>
    /// Computes the shortest corner path on the mesh from <paramref name="from"/> to <paramref name="to"/>
    /// into <paramref name="path"/>, reusing its storage.
    /// </summary>
    /// <remarks>
    /// Both ends are snapped to the nearest mesh point within <see cref="EndpointSearchDistance"/>. When the
    /// destination has no mesh point that near, or its nearest mesh point is not connected to the start
    /// (another level, a closed-off room), the path is <see cref="NavPathStatus.Partial"/> and ends at the
    /// reachable mesh point nearest to the destination. Polygons are searched with A* over shared edges;
    /// the corridor found is then pulled tight with the funnel algorithm, so corners sit on the baked
    /// boundary, which keeps the agent radius from every wall.
    /// </remarks>
    /// <returns>True when a complete or partial path was found; false when the start is not on the mesh (the path is then invalid and empty).</returns>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!FindNearest(from, EndpointSearchDistance, -1, out int startPolygon, out Vector3 start))
        {
            return false;
        }

        int region = component[startPolygon];
        NavPathStatus status = NavPathStatus.Complete;
        if (!FindNearest(to, EndpointSearchDistance, -1, out int endPolygon, out Vector3 end) || component[endPolygon] != region)
        {
            status = NavPathStatus.Partial;
            if (!FindNearest(to, float.PositiveInfinity, region, out endPolygon, out end))
            {
                endPolygon = startPolygon;
                end = start;
            }
        }

        int count = FindCorridor(startPolygon, endPolygon, start, end);
        if (count == 0)
        {
            // Cannot happen within one connected region; kept so that a fault shows as a short path, not a throw.
            corridor[0] = startPolygon;
            count = 1;
            end = start;
            status = NavPathStatus.Partial;
        }

        StringPull(count, start, end, polygons[startPolygon].Height, path);
        path.Status = status;
        return true;
    }

    private void AllocateSearch()
    {
        int n = polygons.Length;
        searchCost = new float[n];
        searchParentLink = new int[n];
        searchPoint = new Vector2[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        heap = new NavNodeHeap(n);
        corridor = new int[Math.Max(1, n)];
        portalLeft = new Vector2[n + 2];
        portalRight = new Vector2[n + 2];
    }

    /// <summary>A* over polygons; fills <see cref="corridor"/> from start to end and returns its length (0 if unreachable).</summary>
    /// <remarks>
    /// Each polygon is reached at one point of the edge it was entered by: where the straight line from
    /// the previous point toward the goal crosses that edge, clamped to it. That follows open floors more
    /// faithfully than edge midpoints do; the funnel then straightens whatever bends remain.
    /// </remarks>
    private int FindCorridor(int startPolygon, int endPolygon, Vector3 start, Vector3 end)
    {
        if (++searchCounter == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            searchCounter = 1;
        }

        int search = searchCounter;
        Vector2 goal = new(end.X, end.Z);
        heap.Clear();
        searchCost[startPolygon] = 0f;
        searchParentLink[startPolygon] = -1;
        searchPoint[startPolygon] = new Vector2(start.X, start.Z);
        openStamp[startPolygon] = search;
        heap.PushOrDecrease(startPolygon, Vector2.Distance(searchPoint[startPolygon], goal), false);

        bool found = false;
        while (heap.Count > 0)
        {
            int node = heap.Pop();
            closedStamp[node] = search;
            if (node == endPolygon)
            {
                found = true;
                break;
            }

            Vector2 here = searchPoint[node];
            int first = linkStart[node];
            int last = linkStart[node + 1];
            for (int k = first; k < last; k++)
            {
                NavLink link = links[k];
                int next = link.Neighbour;
                if (closedStamp[next] == search)
                {
                    continue;
                }

                Vector2 point = PortalPoint(link, here, goal);
                float cost = searchCost[node] + Vector2.Distance(here, point);
                bool open = openStamp[next] == search;
                if (open && cost >= searchCost[next])
                {
                    continue;
                }

                searchCost[next] = cost;
                searchParentLink[next] = k;
                searchPoint[next] = point;
                openStamp[next] = search;
                heap.PushOrDecrease(next, cost + Vector2.Distance(point, goal), open);
            }
        }

        if (!found)
        {
            return 0;
        }

        int count = 0;
        for (int p = endPolygon; ; p = PolygonOfLink(searchParentLink[p]))
        {
            corridor[count++] = p;
            if (p == startPolygon)
            {
                break;
            }
        }

        Array.Reverse(corridor, 0, count);
        return count;
    }

    private int PolygonOfLink(int link)
    {
        // Links are stored grouped by owning polygon; find the owner by binary search of the group starts.
        int lo = 0, hi = polygons.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (linkStart[mid] <= link)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static Vector2 PortalPoint(in NavLink link, Vector2 from, Vector2 goal)
    {
        if (link.Side is NavSide.PositiveX or NavSide.NegativeX)
        {
            float dx = goal.X - from.X;
            float z = MathF.Abs(dx) > 1e-6f ? from.Y + (link.Edge - from.X) / dx * (goal.Y - from.Y) : from.Y;
            return new Vector2(link.Edge, Math.Clamp(z, link.From, link.To));
        }

        float dz = goal.Y - from.Y;
        float x = MathF.Abs(dz) > 1e-6f ? from.X + (link.Edge - from.Y) / dz * (goal.X - from.X) : from.X;
        return new Vector2(Math.Clamp(x, link.From, link.To), link.Edge);
    }

    /// <summary>The funnel algorithm over the corridor's shared edges, left and right as seen walking through.</summary>
    private void StringPull(int count, Vector3 start, Vector3 end, float height, NavPath path)
    {
        Vector2 s = new(start.X, start.Z);
        Vector2 e = new(end.X, end.Z);
        portalLeft[0] = portalRight[0] = s;
        for (int k = 1; k < count; k++)
        {
            // The link that entered corridor[k] from corridor[k - 1].
            NavLink link = links[searchParentLink[corridor[k]]];
            switch (link.Side)
            {
                case NavSide.PositiveX:
                    portalLeft[k] = new Vector2(link.Edge, link.To);
                    portalRight[k] = new Vector2(link.Edge, link.From);
                    break;
                case NavSide.NegativeX:
                    portalLeft[k] = new Vector2(link.Edge, link.From);
                    portalRight[k] = new Vector2(link.Edge, link.To);
                    break;
                case NavSide.PositiveZ:
                    portalLeft[k] = new Vector2(link.From, link.Edge);
                    portalRight[k] = new Vector2(link.To, link.Edge);
                    break;
                default:
                    portalLeft[k] = new Vector2(link.To, link.Edge);
                    portalRight[k] = new Vector2(link.From, link.Edge);
                    break;
            }
        }

        portalLeft[count] = portalRight[count] = e;
        int portals = count + 1;

        path.Add(start with { Y = height });
        Vector2 apex = s, left = s, right = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;

        // Each restart moves the apex to a later portal, so the walk ends; the cap only keeps a
        // numerical surprise from ever hanging the frame.
        int budget = 4 * portals * portals + 16;
        for (int i = 1; i < portals && budget-- > 0; i++)
        {
            Vector2 l = portalLeft[i];
            Vector2 r = portalRight[i];

            // A new right point that does not widen the funnel narrows it, unless it crosses the left side:
            // then the left side's point is a corner of the path.
            if (TriArea2(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex, height);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (TriArea2(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex, height);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        // The funnel may already have turned at the end point itself; a path still has both its ends.
        if (path.CornerCount < 2)
        {
            path.Add(new Vector3(e.X, height, e.Y));
        }
        else
        {
            AddCorner(path, e, height);
        }
    }

    /// <summary>
    /// Appends a corner, dropping a repeat of the last one and a last one that lies on the straight line
    /// to the new one (the funnel yields those where several polygons meet at a point of the line).
    /// </summary>
    private static void AddCorner(NavPath path, Vector2 corner, float height)
    {
        ReadOnlySpan<Vector3> corners = path.Corners;
        var point = new Vector3(corner.X, height, corner.Y);
        if (corners.Length > 0 && Same(new Vector2(corners[^1].X, corners[^1].Z), corner))
        {
            return;
        }

        if (corners.Length >= 2)
        {
            Vector2 a = new(corners[^2].X, corners[^2].Z);
            Vector2 b = new(corners[^1].X, corners[^1].Z);
            if (MathF.Abs(TriArea2(a, b, corner)) <= 1e-4f * Vector2.Distance(a, corner) && Vector2.Dot(b - a, corner - b) > 0f)
            {
                path.ReplaceLast(point);
                return;
            }
        }

        path.Add(point);
    }

    /// <summary>Twice the signed area of (a, b, c): positive when c lies left of a→b (X right, Z forward, seen from above).</summary>
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;
}
