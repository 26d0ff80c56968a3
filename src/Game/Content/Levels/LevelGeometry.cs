using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Levels;

/// <summary>The surfaces a level's architecture is made of; each gets its own material.</summary>
public enum Surface { Wall, Floor, Ceiling, Shaft }

/// <summary>
/// Turns a floor plan into batched meshes (one per chunk of cells and surface) and into as few
/// solid boxes as it can (runs of equal cells merged into rectangles).
/// </summary>
public sealed class LevelGeometry
{
    /// <summary>Cells per side of a render chunk: small enough to cull, big enough to batch.</summary>
    public const int ChunkCells = 8;

    private const float SolidBottom = CellKinds.PitFloor - 2f;

    public sealed record Chunk(int ChunkX, int ChunkZ, Surface Surface, Mesh Mesh);

    /// <summary>An axis-aligned solid box, by centre and full size.</summary>
    public readonly record struct SolidBox(Vector3 Center, Vector3 Size);

    public required IReadOnlyList<Chunk> Chunks { get; init; }
    public required IReadOnlyList<SolidBox> Solids { get; init; }

    /// <summary>The walkable floor rectangles (for navigation), one per merged run of equal cells.</summary>
    public required IReadOnlyList<SolidBox> Floors { get; init; }

    public static LevelGeometry Build(FloorPlan plan)
    {
        int w = plan.Width, d = plan.Depth;
        float s = plan.CellSize;
        var cells = new CellKinds.Cell[w, d];
        for (int r = 0; r < d; r++)
        for (int c = 0; c < w; c++)
            cells[c, r] = CellKinds.Describe(plan.At(c, r), plan.CeilingHeight);

        var builders = new Dictionary<(int, int, Surface), MeshBuilder>();
        MeshBuilder B(int c, int r, Surface surf)
        {
            var key = (c / ChunkCells, r / ChunkCells, surf);
            if (!builders.TryGetValue(key, out var b)) builders[key] = b = new MeshBuilder();
            return b;
        }

        CellKinds.Cell Neighbour(int c, int r) =>
            c < 0 || r < 0 || c >= w || r >= d ? new CellKinds.Cell(true, 0, 0, CellKinds.Lamp.None, '#') : cells[c, r];

        for (int r = 0; r < d; r++)
        for (int c = 0; c < w; c++)
        {
            var cell = cells[c, r];
            if (cell.Solid) continue;
            float x0 = c * s, x1 = x0 + s;
            float z1 = (d - r) * s, z0 = z1 - s;
            Horizontal(B(c, r, Surface.Floor), x0, z0, x1, z1, cell.Floor, true, 1f);
            Horizontal(B(c, r, Surface.Ceiling), x0, z0, x1, z1, cell.Ceiling, false, 1f);

            // The four sides: west (−X), east (+X), north (+Z), south (−Z).
            AddSides(cell, Neighbour(c - 1, r), x0, z1, x0, z0, Vector3.UnitX, z0);
            AddSides(cell, Neighbour(c + 1, r), x1, z0, x1, z1, -Vector3.UnitX, z0);
            AddSides(cell, Neighbour(c, r - 1), x0, z1, x1, z1, -Vector3.UnitZ, x0);
            AddSides(cell, Neighbour(c, r + 1), x1, z0, x0, z0, Vector3.UnitZ, x0);

            void AddSides(CellKinds.Cell me, CellKinds.Cell n, float ax, float az, float bx, float bz, Vector3 normal, float u)
            {
                float nFloor = n.Solid ? float.PositiveInfinity : n.Floor;
                float nCeil = n.Solid ? float.NegativeInfinity : n.Ceiling;
                // The part of my open span below the neighbour's floor.
                float lowTop = MathF.Min(me.Ceiling, nFloor);
                if (lowTop > me.Floor + 1e-4f)
                {
                    float split = MathF.Max(me.Floor, MathF.Min(lowTop, 0f));
                    if (split > me.Floor + 1e-4f) Vertical(B(c, r, Surface.Shaft), ax, az, bx, bz, me.Floor, split, normal, u);
                    if (lowTop > split + 1e-4f) Vertical(B(c, r, Surface.Wall), ax, az, bx, bz, split, lowTop, normal, u);
                }
                // The part above the neighbour's ceiling (only where the neighbour is open).
                if (!n.Solid)
                {
                    float highBottom = MathF.Max(me.Floor, nCeil);
                    if (me.Ceiling > highBottom + 1e-4f && highBottom >= nFloor)
                        Vertical(B(c, r, Surface.Wall), ax, az, bx, bz, highBottom, me.Ceiling, normal, u);
                }
            }
        }

        var chunks = builders
            .Where(kv => kv.Value.TriangleCount > 0)
            .OrderBy(kv => kv.Key.Item1).ThenBy(kv => kv.Key.Item2).ThenBy(kv => kv.Key.Item3)
            .Select(kv => new Chunk(kv.Key.Item1, kv.Key.Item2, kv.Key.Item3, kv.Value.ToMesh($"{plan.Name}_{kv.Key.Item3}_{kv.Key.Item1}_{kv.Key.Item2}")))
            .ToList();

        return new LevelGeometry { Chunks = chunks, Solids = MergeSolids(plan, cells, out var floors), Floors = floors };
    }

    /// <summary>
    /// A quad given as a loop of corners, wound to face <paramref name="normal"/>: the builder takes
    /// corners clockwise as seen from the front (bottom-left, top-left, top-right, bottom-right).
    /// </summary>
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) > 0f) b.AddQuad(p0, p1, p2, p3, t0, t1, t2, t3);
        else b.AddQuad(p0, p3, p2, p1, t0, t3, t2, t1);
    }

    /// <summary>A floor (facing up) or ceiling (facing down) rectangle, textured in metres.</summary>
    private static void Horizontal(MeshBuilder b, float x0, float z0, float x1, float z1, float y, bool facingUp, float uvScale)
    {
        var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        Quad(b, new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), n,
            new Vector2(x0, -z0) * uvScale, new Vector2(x0, -z1) * uvScale, new Vector2(x1, -z1) * uvScale, new Vector2(x1, -z0) * uvScale);
    }

    /// <summary>
    /// A wall rectangle from (x0, z0) to (x1, z1) between heights y0 and y1; U runs along the wall
    /// from <paramref name="uStart"/> in metres and V downward from the wall's top, so the pattern
    /// lines up from cell to cell and hangs the right way up.
    /// </summary>
    private static void Vertical(MeshBuilder b, float x0, float z0, float x1, float z1, float y0, float y1, Vector3 normal, float uStart)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        float u0 = uStart, u1 = uStart + len;
        Quad(b, new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z1), new(x1, y0, z1), normal,
            new Vector2(u0, -y0), new Vector2(u0, -y1), new Vector2(u1, -y1), new Vector2(u1, -y0));
    }

    /// <summary>
    /// Solid boxes: below each open cell's floor and above its ceiling, and whole wall columns;
    /// neighbouring cells with the same heights are merged into one rectangle row by row.
    /// </summary>
    private static List<SolidBox> MergeSolids(FloorPlan plan, CellKinds.Cell[,] cells, out List<SolidBox> floors)
    {
        int w = cells.GetLength(0), d = cells.GetLength(1);
        float s = plan.CellSize;
        float top = plan.CeilingHeight + CellKinds.PlatformHeight + 2f;
        var solids = new List<SolidBox>();
        floors = new List<SolidBox>();
        // Key each cell by the spans it makes solid.
        (float Lo, float Hi, float Lo2, float Hi2) Key(CellKinds.Cell c) =>
            c.Solid ? (SolidBottom, top, 0, 0) : (SolidBottom, c.Floor, c.Ceiling, top);

        var used = new bool[w, d];
        for (int r = 0; r < d; r++)
        for (int c = 0; c < w; c++)
        {
            if (used[c, r]) continue;
            var k = Key(cells[c, r]);
            // Grow along the row, then down the rows while the whole run matches.
            int c1 = c;
            while (c1 + 1 < w && !used[c1 + 1, r] && Key(cells[c1 + 1, r]) == k) c1++;
            int r1 = r;
            while (r1 + 1 < d)
            {
                bool ok = true;
                for (int cc = c; cc <= c1 && ok; cc++) ok = !used[cc, r1 + 1] && Key(cells[cc, r1 + 1]) == k;
                if (!ok) break;
                r1++;
            }
            for (int rr = r; rr <= r1; rr++)
            for (int cc = c; cc <= c1; cc++) used[cc, rr] = true;

            float x0 = c * s, x1 = (c1 + 1) * s;
            float zTop = (d - r) * s, zBottom = (d - r1 - 1) * s;
            void Box(float lo, float hi)
            {
                if (hi - lo > 1e-4f)
                    solids.Add(new SolidBox(new Vector3((x0 + x1) / 2, (lo + hi) / 2, (zBottom + zTop) / 2), new Vector3(x1 - x0, hi - lo, zTop - zBottom)));
            }
            Box(k.Lo, k.Hi);
            if (!cells[c, r].Solid)
            {
                Box(k.Lo2, k.Hi2);
                floors.Add(new SolidBox(new Vector3((x0 + x1) / 2, k.Hi, (zBottom + zTop) / 2), new Vector3(x1 - x0, 0f, zTop - zBottom)));
            }
        }
        return solids;
    }
}
