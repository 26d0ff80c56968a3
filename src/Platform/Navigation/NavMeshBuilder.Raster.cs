namespace Greyhalls.Platform.Navigation;

public sealed partial class NavMeshBuilder
{
    // Lattice points this close to a floor's edge count as inside, so that floors sharing an edge
    // join without a seam of unwalkable cells between them.
    private const float EdgeEpsilon = 1e-3f;

    // Faces that merely touch a cell boundary do not claim the cell beyond it.
    private const float TouchEpsilon = 1e-4f;

    private void BakeLevel(
        int level,
        float height,
        List<NavFloor> levelFloors,
        List<NavPolygon> polygons,
        List<int> polygonDoorways,
        List<NavLink> links,
        List<int> linkStart)
    {
        float s = CellSize;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (NavFloor f in levelFloors)
        {
            minX = MathF.Min(minX, f.MinX);
            minZ = MathF.Min(minZ, f.MinZ);
            maxX = MathF.Max(maxX, f.MaxX);
            maxZ = MathF.Max(maxZ, f.MaxZ);
        }

        // Two cells of margin keep every floor edge inside the grid, so the grid's border is never walkable.
        int i0 = (int)MathF.Floor(minX / s) - 2;
        int j0 = (int)MathF.Floor(minZ / s) - 2;
        int w = (int)MathF.Ceiling(maxX / s) + 2 - i0;
        int h = (int)MathF.Ceiling(maxZ / s) + 2 - j0;
        if ((long)w * h > MaxCellsPerLevel)
        {
            throw new InvalidOperationException(
                $"The level at height {height} spans {w} x {h} cells of {s} m; use a larger CellSize.");
        }

        var grid = new LevelGrid(i0, j0, w, h, s);
        byte[] walkable = RasteriseFloors(grid, levelFloors);
        RasteriseObstacles(grid, walkable, height);
        Erode(grid, walkable, AgentRadius);
        int[] doorwayOf = LabelDoorways(grid, walkable, height);
        MergeRegions(grid, walkable, doorwayOf, level, height, polygons, polygonDoorways, links, linkStart);
    }

    /// <summary>For each cell, the doorway whose footprint holds its centre (the first one added), else -1.</summary>
    private int[] LabelDoorways(in LevelGrid g, byte[] walkable, float height)
    {
        var label = new int[g.Width * g.Height];
        Array.Fill(label, -1);
        float s = g.CellSize;
        for (int d = doorways.Count - 1; d >= 0; d--)
        {
            NavObstacle o = doorways[d];
            if (!(o.Bottom < height + AgentHeight && o.Top > height))
            {
                continue;
            }

            float yaw = o.YawDegrees * (MathF.PI / 180f);
            float sin = MathF.Sin(yaw), cos = MathF.Cos(yaw);
            float ux = cos, uz = -sin, vx = sin, vz = cos;
            float hx = o.HalfExtents.X, hz = o.HalfExtents.Z;
            float ex = MathF.Abs(ux) * hx + MathF.Abs(vx) * hz;
            float ez = MathF.Abs(uz) * hx + MathF.Abs(vz) * hz;
            int ia = Math.Max(0, (int)MathF.Floor((o.Centre.X - ex) / s) - g.I0);
            int ib = Math.Min(g.Width - 1, (int)MathF.Ceiling((o.Centre.X + ex) / s) - g.I0);
            int ja = Math.Max(0, (int)MathF.Floor((o.Centre.Z - ez) / s) - g.J0);
            int jb = Math.Min(g.Height - 1, (int)MathF.Ceiling((o.Centre.Z + ez) / s) - g.J0);
            for (int j = ja; j <= jb; j++)
            {
                float dz = (g.J0 + j + 0.5f) * s - o.Centre.Z;
                for (int i = ia; i <= ib; i++)
                {
                    int c = j * g.Width + i;
                    float dx = (g.I0 + i + 0.5f) * s - o.Centre.X;
                    if (walkable[c] != 0 && MathF.Abs(dx * ux + dz * uz) <= hx && MathF.Abs(dx * vx + dz * vz) <= hz)
                    {
                        label[c] = d;
                    }
                }
            }
        }

        return label;
    }

    private static byte[] RasteriseFloors(in LevelGrid g, List<NavFloor> levelFloors)
    {
        float s = g.CellSize;
        int cw = g.Width + 1;
        var corners = new byte[cw * (g.Height + 1)];
        foreach (NavFloor f in levelFloors)
        {
            int ja = Math.Max(0, (int)MathF.Ceiling((f.MinZ - EdgeEpsilon) / s) - g.J0);
            int jb = Math.Min(g.Height, (int)MathF.Floor((f.MaxZ + EdgeEpsilon) / s) - g.J0);
            for (int j = ja; j <= jb; j++)
            {
                (float lo, float hi) = f.SpanAt((g.J0 + j) * s);
                int ia = Math.Max(0, (int)MathF.Ceiling((lo - EdgeEpsilon) / s) - g.I0);
                int ib = Math.Min(g.Width, (int)MathF.Floor((hi + EdgeEpsilon) / s) - g.I0);
                if (ia <= ib)
                {
                    corners.AsSpan(j * cw + ia, ib - ia + 1).Fill(1);
                }
            }
        }

        // A cell whose four corners are on the floors is taken to lie wholly on them; for convex floors
        // that share edges this holds exactly.
        var walkable = new byte[g.Width * g.Height];
        for (int j = 0; j < g.Height; j++)
        {
            int row = j * cw;
            int next = row + cw;
            int cell = j * g.Width;
            for (int i = 0; i < g.Width; i++)
            {
                walkable[cell + i] = (byte)(corners[row + i] & corners[row + i + 1] & corners[next + i] & corners[next + i + 1]);
            }
        }

        return walkable;
    }

    private void RasteriseObstacles(in LevelGrid g, byte[] walkable, float height)
    {
        float s = g.CellSize;
        float half = s * 0.5f;
        foreach (NavObstacle o in obstacles)
        {
            if (!(o.Bottom < height + AgentHeight && o.Top > height + MaxClimb))
            {
                continue;
            }

            float yaw = o.YawDegrees * (MathF.PI / 180f);
            float sin = MathF.Sin(yaw);
            float cos = MathF.Cos(yaw);
            bool axisAligned = MathF.Abs(sin) < 1e-6f || MathF.Abs(cos) < 1e-6f;
            float hx = o.HalfExtents.X, hz = o.HalfExtents.Z;
            if (axisAligned && MathF.Abs(cos) < 1e-6f)
            {
                (hx, hz) = (hz, hx);
            }

            // The box's own axes in the horizontal plane: local X and local Z after the turn.
            float ux = cos, uz = -sin;
            float vx = sin, vz = cos;
            float ex = axisAligned ? hx : MathF.Abs(ux) * hx + MathF.Abs(vx) * hz;
            float ez = axisAligned ? hz : MathF.Abs(uz) * hx + MathF.Abs(vz) * hz;
            float cx = o.Centre.X, cz = o.Centre.Z;

            int ia = Math.Max(0, (int)MathF.Floor((cx - ex + TouchEpsilon) / s) - g.I0);
            int ib = Math.Min(g.Width - 1, (int)MathF.Ceiling((cx + ex - TouchEpsilon) / s) - 1 - g.I0);
            int ja = Math.Max(0, (int)MathF.Floor((cz - ez + TouchEpsilon) / s) - g.J0);
            int jb = Math.Min(g.Height - 1, (int)MathF.Ceiling((cz + ez - TouchEpsilon) / s) - 1 - g.J0);
            if (ia > ib || ja > jb)
            {
                continue;
            }

            if (axisAligned)
            {
                for (int j = ja; j <= jb; j++)
                {
                    walkable.AsSpan(j * g.Width + ia, ib - ia + 1).Clear();
                }

                continue;
            }

            // Separating-axis test of each cell square against the turned rectangle; the world axes were
            // already settled by the index range above.
            float reachU = hx + half * (MathF.Abs(ux) + MathF.Abs(uz)) - TouchEpsilon;
            float reachV = hz + half * (MathF.Abs(vx) + MathF.Abs(vz)) - TouchEpsilon;
            for (int j = ja; j <= jb; j++)
            {
                float dz = (g.J0 + j + 0.5f) * s - cz;
                int row = j * g.Width;
                for (int i = ia; i <= ib; i++)
                {
                    float dx = (g.I0 + i + 0.5f) * s - cx;
                    if (MathF.Abs(dx * ux + dz * uz) < reachU && MathF.Abs(dx * vx + dz * vz) < reachV)
                    {
                        walkable[row + i] = 0;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Keeps only cells every point of which is at least <paramref name="radius"/> from every blocked cell.
    /// </summary>
    /// <remarks>
    /// The nearest points of two cells whose centres are (di, dj) cells apart are
    /// s * |(max(|di| - 1, 0), max(|dj| - 1, 0))| apart; that equals the centre distance to the blocked set
    /// grown by one cell on every side, so one 3 x 3 dilation followed by a Euclidean distance transform
    /// gives the exact cell-to-cell clearance.
    /// </remarks>
    private static void Erode(in LevelGrid g, byte[] walkable, float radius)
    {
        if (radius <= 0f)
        {
            return;
        }

        int w = g.Width, h = g.Height;
        var rowGrown = new byte[w * h];
        for (int j = 0; j < h; j++)
        {
            int row = j * w;
            for (int i = 0; i < w; i++)
            {
                bool blocked = walkable[row + i] == 0
                    || i == 0 || walkable[row + i - 1] == 0
                    || i == w - 1 || walkable[row + i + 1] == 0;
                rowGrown[row + i] = blocked ? (byte)1 : (byte)0;
            }
        }

        float cells = radius / g.CellSize;
        float threshold = cells * cells;

        // Distances beyond the threshold need not be exact: capping every value at a bound above the
        // threshold leaves each comparison with the threshold unchanged and keeps the arithmetic small.
        float cap = MathF.Floor(threshold) + 2f;
        var dist = new float[w * h];
        for (int j = 0; j < h; j++)
        {
            int row = j * w;
            for (int i = 0; i < w; i++)
            {
                bool blocked = rowGrown[row + i] != 0
                    || j == 0 || rowGrown[row - w + i] != 0
                    || j == h - 1 || rowGrown[row + w + i] != 0;
                dist[row + i] = blocked ? 0f : cap;
            }
        }

        DistanceTransform.Squared2D(dist, w, h, cap);
        for (int c = 0; c < walkable.Length; c++)
        {
            walkable[c] = dist[c] >= threshold - 1e-3f ? (byte)1 : (byte)0;
        }
    }

    private readonly record struct LevelGrid(int I0, int J0, int Width, int Height, float CellSize);
}
