namespace Greyhalls.Platform.Navigation;

public sealed partial class NavMeshBuilder
{
    // Longer rectangles make path costs between portal points less faithful and buckets of the
    // spatial index fuller, for little gain in polygon count.
    private const int MaxRegionCells = 64;

    /// <summary>
    /// Covers the walkable cells with rectangles (greedy: widest run first, then as many rows as match)
    /// and links rectangles that share an edge. Cells of a doorway merge only with cells of the same
    /// doorway, so that shutting it shuts exactly its own polygons.
    /// </summary>
    private static void MergeRegions(
        in LevelGrid g,
        byte[] walkable,
        int[] doorwayOf,
        int level,
        float height,
        List<NavPolygon> polygons,
        List<int> polygonDoorways,
        List<NavLink> links,
        List<int> linkStart)
    {
        int w = g.Width, h = g.Height;
        var region = new int[w * h];
        Array.Fill(region, -1);
        var rects = new List<(int I, int J, int W, int H)>();

        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                int c = j * w + i;
                if (walkable[c] == 0 || region[c] >= 0)
                {
                    continue;
                }

                int doorway = doorwayOf[c];
                int rw = 1;
                while (i + rw < w && rw < MaxRegionCells && walkable[c + rw] != 0 && region[c + rw] < 0 && doorwayOf[c + rw] == doorway)
                {
                    rw++;
                }

                int rh = 1;
                while (j + rh < h && rh < MaxRegionCells && RowFree(walkable, region, doorwayOf, doorway, (j + rh) * w + i, rw))
                {
                    rh++;
                }

                int id = rects.Count;
                rects.Add((i, j, rw, rh));
                polygonDoorways.Add(doorway);
                for (int y = 0; y < rh; y++)
                {
                    region.AsSpan((j + y) * w + i, rw).Fill(id);
                }
            }
        }

        int first = polygons.Count;
        float s = g.CellSize;
        foreach ((int i, int j, int rw, int rh) in rects)
        {
            polygons.Add(new NavPolygon(
                (g.I0 + i) * s,
                (g.J0 + j) * s,
                (g.I0 + i + rw) * s,
                (g.J0 + j + rh) * s,
                height,
                level));
        }

        foreach ((int i, int j, int rw, int rh) in rects)
        {
            linkStart.Add(links.Count);
            if (i + rw < w)
            {
                AddRuns(region, first, links, NavSide.PositiveX, (g.I0 + i + rw) * s, start: j * w + i + rw, stride: w, count: rh, g.J0 + j, s);
            }

            if (i > 0)
            {
                AddRuns(region, first, links, NavSide.NegativeX, (g.I0 + i) * s, start: j * w + i - 1, stride: w, count: rh, g.J0 + j, s);
            }

            if (j + rh < h)
            {
                AddRuns(region, first, links, NavSide.PositiveZ, (g.J0 + j + rh) * s, start: (j + rh) * w + i, stride: 1, count: rw, g.I0 + i, s);
            }

            if (j > 0)
            {
                AddRuns(region, first, links, NavSide.NegativeZ, (g.J0 + j) * s, start: (j - 1) * w + i, stride: 1, count: rw, g.I0 + i, s);
            }
        }
    }

    private static bool RowFree(byte[] walkable, int[] region, int[] doorwayOf, int doorway, int start, int count)
    {
        for (int k = 0; k < count; k++)
        {
            if (walkable[start + k] == 0 || region[start + k] >= 0 || doorwayOf[start + k] != doorway)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Walks the cells just outside one side and adds a link per run of one neighbour.</summary>
    private static void AddRuns(
        int[] region,
        int first,
        List<NavLink> links,
        NavSide side,
        float edge,
        int start,
        int stride,
        int count,
        int lattice0,
        float s)
    {
        int k = 0;
        while (k < count)
        {
            int id = region[start + k * stride];
            int runStart = k;
            while (k < count && region[start + k * stride] == id)
            {
                k++;
            }

            if (id >= 0)
            {
                links.Add(new NavLink(first + id, side, edge, (lattice0 + runStart) * s, (lattice0 + k) * s));
            }
        }
    }
}
