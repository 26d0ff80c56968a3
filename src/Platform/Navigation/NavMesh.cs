using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: convex walkable polygons (axis-aligned rectangles) with their shared edges,
/// queried for nearest points, straight walks and shortest paths.
/// </summary>
/// <remarks>
/// Made by <see cref="NavMeshBuilder.Build"/>; the geometry never changes afterwards. Queries keep their
/// scratch memory inside the mesh so that they allocate nothing; for that reason a mesh must be queried
/// from one thread at a time (the game's main thread).
/// </remarks>
public sealed partial class NavMesh
{
    private readonly NavPolygon[] polygons;
    private readonly int[] linkStart;
    private readonly NavLink[] links;
    private readonly int[] component;
    private readonly float[] levelHeights;
    private NavMeshTriangulation? triangulation;

    internal NavMesh(
        NavPolygon[] polygons,
        int[] linkStart,
        NavLink[] links,
        float[] levelHeights,
        float agentRadius,
        float agentHeight,
        float cellSize)
    {
        this.polygons = polygons;
        this.linkStart = linkStart;
        this.links = links;
        this.levelHeights = levelHeights;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        CellSize = cellSize;
        component = LabelComponents(polygons.Length, linkStart, links, out int count);
        ComponentCount = count;
        BuildIndex();
        AllocateSearch();
    }

    /// <summary>The agent radius the mesh was baked for; the walkable area keeps this clearance.</summary>
    public float AgentRadius { get; }

    public float AgentHeight { get; }

    public float CellSize { get; }

    public int PolygonCount => polygons.Length;

    public ReadOnlySpan<NavPolygon> Polygons => polygons;

    /// <summary>Number of separate levels (floor heights) that have walkable area.</summary>
    public int LevelCount => levelHeights.Length;

    /// <summary>Number of separately connected walkable regions.</summary>
    public int ComponentCount { get; }

    public float GetLevelHeight(int level) => levelHeights[level];

    /// <summary>Which connected region a polygon belongs to; polygons of different regions have no path between them.</summary>
    public int GetComponent(int polygon) => component[polygon];

    /// <summary>Triangles covering the walkable area, two per polygon, with shared corners merged.</summary>
    /// <remarks>Built on first use and kept.</remarks>
    public NavMeshTriangulation Triangulation => triangulation ??= Triangulate();

    private NavMeshTriangulation Triangulate()
    {
        var vertices = new List<Vector3>(polygons.Length * 2);
        var lookup = new Dictionary<Vector3, int>(polygons.Length * 2);
        var indices = new int[polygons.Length * 6];
        int n = 0;
        foreach (NavPolygon p in polygons)
        {
            int a = Vertex(new Vector3(p.MinX, p.Height, p.MinZ));
            int b = Vertex(new Vector3(p.MinX, p.Height, p.MaxZ));
            int c = Vertex(new Vector3(p.MaxX, p.Height, p.MaxZ));
            int d = Vertex(new Vector3(p.MaxX, p.Height, p.MinZ));
            indices[n++] = a;
            indices[n++] = b;
            indices[n++] = c;
            indices[n++] = a;
            indices[n++] = c;
            indices[n++] = d;
        }

        return new NavMeshTriangulation(vertices.ToArray(), indices);

        // Corners of neighbouring rectangles are computed from the same lattice integers, so equal
        // corners are bitwise equal and exact lookup merges them.
        int Vertex(Vector3 v)
        {
            if (!lookup.TryGetValue(v, out int index))
            {
                index = vertices.Count;
                vertices.Add(v);
                lookup.Add(v, index);
            }

            return index;
        }
    }

    internal ReadOnlySpan<NavLink> LinksOf(int polygon) =>
        links.AsSpan(linkStart[polygon], linkStart[polygon + 1] - linkStart[polygon]);

    private static int[] LabelComponents(int count, int[] linkStart, NavLink[] links, out int components)
    {
        var label = new int[count];
        Array.Fill(label, -1);
        var stack = new Stack<int>();
        components = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (label[seed] >= 0)
            {
                continue;
            }

            label[seed] = components;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                for (int k = linkStart[p]; k < linkStart[p + 1]; k++)
                {
                    int q = links[k].Neighbour;
                    if (label[q] < 0)
                    {
                        label[q] = components;
                        stack.Push(q);
                    }
                }
            }

            components++;
        }

        return label;
    }
}
