using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: convex walkable polygons (axis-aligned rectangles) with their shared edges,
/// queried for nearest points, straight walks and shortest paths.
/// </summary>
/// <remarks>
/// Made by <see cref="NavMeshBuilder.Build"/>; the geometry never changes afterwards. Only its doorways
/// (<see cref="NavMeshBuilder.AddDoorway"/>) change: a shut doorway's polygons are off the mesh for
/// every query (nearest points, paths, straight walks and moves) until it opens again, and each such
/// change advances <see cref="Revision"/>, which tells walkers to plan again. Queries keep their
/// scratch memory inside the mesh so that they allocate nothing; for that reason a mesh must be queried
/// from one thread at a time (the game's main thread).
/// </remarks>
public sealed partial class NavMesh
{
    private readonly NavPolygon[] polygons;
    private readonly int[] linkStart;
    private readonly NavLink[] links;
    private readonly int[] component;
    private readonly int[] polygonDoorway;
    private readonly bool[] doorwayClosed;
    private readonly int[] labelStack;
    private readonly float[] levelHeights;
    private NavMeshTriangulation? triangulation;

    internal NavMesh(
        NavPolygon[] polygons,
        int[] polygonDoorway,
        int doorwayCount,
        int[] linkStart,
        NavLink[] links,
        float[] levelHeights,
        float agentRadius,
        float agentHeight,
        float cellSize)
    {
        this.polygons = polygons;
        this.polygonDoorway = polygonDoorway;
        doorwayClosed = new bool[doorwayCount];
        this.linkStart = linkStart;
        this.links = links;
        this.levelHeights = levelHeights;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        CellSize = cellSize;
        component = new int[polygons.Length];
        labelStack = new int[polygons.Length];
        LabelComponents();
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

    /// <summary>Number of separately connected walkable regions, with the shut doorways left out.</summary>
    public int ComponentCount { get; private set; }

    /// <summary>Number of doorways the mesh was baked with.</summary>
    public int DoorwayCount => doorwayClosed.Length;

    /// <summary>Advances whenever a doorway shuts or opens: a path planned before may now be wrong.</summary>
    public int Revision { get; private set; }

    public float GetLevelHeight(int level) => levelHeights[level];

    /// <summary>
    /// Which connected region a polygon belongs to; polygons of different regions have no path between
    /// them. A polygon of a shut doorway belongs to none: -1.
    /// </summary>
    public int GetComponent(int polygon) => component[polygon];

    /// <summary>The doorway a polygon belongs to, or -1.</summary>
    public int GetDoorway(int polygon) => polygonDoorway[polygon];

    public bool IsDoorwayClosed(int doorway) => doorwayClosed[doorway];

    /// <summary>
    /// Shuts or opens a doorway. While shut, its polygons are no part of the mesh: no path leads
    /// through it and nothing is placed on it, and a walker standing in it is moved off it to the
    /// nearest open point by its next move.
    /// </summary>
    /// <remarks>Costs one pass over the polygons when the state changes; nothing when it does not.</remarks>
    public void SetDoorwayClosed(int doorway, bool closed)
    {
        if (doorwayClosed[doorway] == closed)
        {
            return;
        }

        doorwayClosed[doorway] = closed;
        LabelComponents();
        Revision++;
    }

    private bool IsShut(int polygon) => polygonDoorway[polygon] >= 0 && doorwayClosed[polygonDoorway[polygon]];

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

    /// <summary>Labels the connected regions, flooding over the links and never into a shut doorway.</summary>
    private void LabelComponents()
    {
        int count = polygons.Length;
        Array.Fill(component, -1);
        int components = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (component[seed] >= 0 || IsShut(seed))
            {
                continue;
            }

            component[seed] = components;
            int top = 0;
            labelStack[top++] = seed;
            while (top > 0)
            {
                int p = labelStack[--top];
                for (int k = linkStart[p]; k < linkStart[p + 1]; k++)
                {
                    int q = links[k].Neighbour;
                    if (component[q] < 0 && !IsShut(q))
                    {
                        component[q] = components;
                        labelStack[top++] = q;
                    }
                }
            }

            components++;
        }

        ComponentCount = components;
    }
}
