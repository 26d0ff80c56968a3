using System.Numerics;

namespace Greyhalls.Platform.Navigation;

public sealed partial class NavMesh
{
    // The search runs over points on the portals (the edges polygons share): each portal's two ends,
    // which include every corner a shortest path can bend round, and evenly spaced points between them.
    // A search node is one such point of one directed link, i.e. a point where the walk enters the
    // link's neighbour. Within a convex polygon every point sees every other, so the graph's edges are
    // the straight lines between the points of one polygon's portals.
    private const float PortalSampleSpacing = 0.75f;
    private const int MaxPortalSamples = 16;
    private const float PortalEndInset = 1e-3f;

    private int[] pointStart = [];
    private Vector2[] point = [];
    private int[] pointLink = [];
    private int[] linkOwner = [];
    private float[] searchCost = [];
    private int[] searchParent = [];
    private int[] openStamp = [];
    private int[] closedStamp = [];
    private int searchCounter;
    private NavNodeHeap heap = new(1);
    private int[] corridor = [];
    private int[] corridorLink = [];
    private int[] wayLink = [];
    private int[] corridorSlot = [];
    private int[] corridorStamp = [];
    private int corridorCounter;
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
    /// reachable mesh point nearest to the destination. The way is found by A* over points on the shared
    /// edges (their ends, where a shortest path turns, and points along them), which measures every route
    /// by a length close to its true one, so the search picks the shorter of two competing routes rather
    /// than the one that first heads toward the goal. The polygons that way crosses are then pulled tight
    /// with the funnel algorithm, so corners sit on the baked boundary, which keeps the agent radius from
    /// every wall.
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
        Straighten(path);
        path.Status = status;
        return true;
    }

    private void AllocateSearch()
    {
        int n = polygons.Length;
        linkOwner = new int[links.Length];
        for (int p = 0; p < n; p++)
        {
            for (int k = linkStart[p]; k < linkStart[p + 1]; k++)
            {
                linkOwner[k] = p;
            }
        }

        pointStart = new int[links.Length + 1];
        for (int k = 0; k < links.Length; k++)
        {
            pointStart[k + 1] = pointStart[k] + SampleCount(links[k]);
        }

        int points = pointStart[links.Length];
        point = new Vector2[points];
        pointLink = new int[points];
        for (int k = 0; k < links.Length; k++)
        {
            NavLink link = links[k];
            int first = pointStart[k];
            int samples = pointStart[k + 1] - first;
            for (int j = 0; j < samples; j++)
            {
                // The ends sit a millimetre inside the portal: a corner where several portals meet is then
                // a separate point of each, so the search enters the polygon that lies on the way instead
                // of whichever of them it happened to reach first, and the funnel is given that polygon.
                float inset = MathF.Min(PortalEndInset, (link.To - link.From) * 0.25f);
                float lo = link.From + inset, hi = link.To - inset;
                float along = samples == 1 ? (link.From + link.To) * 0.5f : lo + (hi - lo) * j / (samples - 1);
                point[first + j] = link.Side is NavSide.PositiveX or NavSide.NegativeX
                    ? new Vector2(link.Edge, along)
                    : new Vector2(along, link.Edge);
                pointLink[first + j] = k;
            }
        }

        // One more node than there are points: the goal.
        searchCost = new float[points + 1];
        searchParent = new int[points + 1];
        openStamp = new int[points + 1];
        closedStamp = new int[points + 1];
        heap = new NavNodeHeap(points + 1);
        corridor = new int[points + 2];
        corridorLink = new int[points + 2];
        wayLink = new int[points + 2];
        corridorSlot = new int[Math.Max(1, n)];
        corridorStamp = new int[Math.Max(1, n)];
        portalLeft = new Vector2[points + 3];
        portalRight = new Vector2[points + 3];
    }

    private static int SampleCount(in NavLink link)
    {
        float length = link.To - link.From;
        if (length <= 1e-5f)
        {
            return 1;
        }

        return Math.Clamp((int)MathF.Ceiling(length / PortalSampleSpacing) + 1, 2, MaxPortalSamples);
    }

    /// <summary>
    /// A* over the portal points; fills <see cref="corridor"/> (and the link that enters each of its
    /// polygons in <see cref="corridorLink"/>) from start to end and returns its length (0 if unreachable).
    /// </summary>
    private int FindCorridor(int startPolygon, int endPolygon, Vector3 start, Vector3 end)
    {
        if (++searchCounter == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            searchCounter = 1;
        }

        int search = searchCounter;
        int goalNode = point.Length;
        Vector2 from = new(start.X, start.Z);
        Vector2 goal = new(end.X, end.Z);
        heap.Clear();

        if (startPolygon == endPolygon)
        {
            corridor[0] = startPolygon;
            return 1;
        }

        // The start is a polygon's point, not a portal's: relax its polygon's portals by hand.
        Relax(startPolygon, -1, from, 0f, -1, search, goal, goalNode, endPolygon);
        bool found = false;
        while (heap.Count > 0)
        {
            int node = heap.Pop();
            closedStamp[node] = search;
            if (node == goalNode)
            {
                found = true;
                break;
            }

            int link = pointLink[node];
            Relax(links[link].Neighbour, linkOwner[link], point[node], searchCost[node], node, search, goal, goalNode, endPolygon);
        }

        if (!found)
        {
            return 0;
        }

        // Walk back from the goal, then reverse; each point's link enters the next polygon of the way.
        int count = 0;
        for (int node = searchParent[goalNode]; node >= 0; node = searchParent[node])
        {
            wayLink[count++] = pointLink[node];
        }

        Array.Reverse(wayLink, 0, count);
        return BuildCorridor(startPolygon, count);
    }

    /// <summary>Relaxes every portal point of <paramref name="polygon"/>, and the goal when it lies in it, from a point of that polygon.</summary>
    /// <remarks>
    /// The portal back into <paramref name="cameFrom"/> is skipped: that polygon is convex, so whatever
    /// stepping back into it reaches, the point the walk left it from reached straight and no longer.
    /// </remarks>
    private void Relax(int polygon, int cameFrom, Vector2 here, float cost, int parent, int search, Vector2 goal, int goalNode, int endPolygon)
    {
        if (polygon == endPolygon)
        {
            Offer(goalNode, cost + Vector2.Distance(here, goal), 0f, parent, search);
        }

        for (int k = linkStart[polygon]; k < linkStart[polygon + 1]; k++)
        {
            if (links[k].Neighbour == cameFrom || component[links[k].Neighbour] < 0)
            {
                continue;
            }

            for (int j = pointStart[k]; j < pointStart[k + 1]; j++)
            {
                if (closedStamp[j] == search)
                {
                    continue;
                }

                Vector2 there = point[j];
                Offer(j, cost + Vector2.Distance(here, there), Vector2.Distance(there, goal), parent, search);
            }
        }
    }

    private void Offer(int node, float cost, float estimate, int parent, int search)
    {
        bool open = openStamp[node] == search;
        if (open && cost >= searchCost[node])
        {
            return;
        }

        searchCost[node] = cost;
        searchParent[node] = parent;
        openStamp[node] = search;
        heap.PushOrDecrease(node, cost + estimate, open);
    }

    /// <summary>
    /// Turns the links of the way into its polygons, cutting out any loop (a way that touches a corner
    /// shared by several polygons can step into one and straight back at no cost), since the funnel
    /// needs each polygon once.
    /// </summary>
    private int BuildCorridor(int startPolygon, int linkCount)
    {
        if (++corridorCounter == int.MaxValue)
        {
            Array.Clear(corridorStamp);
            corridorCounter = 1;
        }

        int stamp = corridorCounter;
        corridor[0] = startPolygon;
        corridorStamp[startPolygon] = stamp;
        corridorSlot[startPolygon] = 0;
        int count = 1;
        for (int i = 0; i < linkCount; i++)
        {
            int link = wayLink[i];
            int polygon = links[link].Neighbour;
            if (corridorStamp[polygon] == stamp && corridorSlot[polygon] < count)
            {
                // Back in a polygon already on the way: drop everything after its first visit.
                for (int drop = corridorSlot[polygon] + 1; drop < count; drop++)
                {
                    corridorStamp[corridor[drop]] = 0;
                }

                count = corridorSlot[polygon] + 1;
                continue;
            }

            corridor[count] = polygon;
            corridorLink[count] = link;
            corridorStamp[polygon] = stamp;
            corridorSlot[polygon] = count;
            count++;
        }

        return count;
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
            NavLink link = links[corridorLink[k]];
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
    /// Drops the corners the path can do without: from each kept corner, a straight walk on the mesh
    /// skips ahead over corners for as long as it reaches the next one. The funnel is exact within its polygons, but
    /// where the way runs along the border of two polygons the search may have handed it the one beside
    /// the straight line, and the funnel then bends round a corner that is not in the way.
    /// </summary>
    private void Straighten(NavPath path)
    {
        int n = path.CornerCount;
        if (n < 3)
        {
            return;
        }

        ReadOnlySpan<Vector3> corners = path.Corners;
        int write = 1;
        for (int i = 0; i < n - 1;)
        {
            // Look ahead only while the walk stays clear: in a maze the first blocked corner ends the
            // run, which keeps this to a few short walks per corner.
            int j = i + 1;
            while (j + 1 < n && !Raycast(corners[i], corners[j + 1], out _))
            {
                j++;
            }

            // Writing never overtakes reading: the corner kept at slot write comes from index j >= write.
            path.SetCorner(write++, corners[j]);
            i = j;
        }

        path.Truncate(write);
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
