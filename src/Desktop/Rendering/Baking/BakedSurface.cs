using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// A merged static mesh with its light baked into a light map: a texture laid over its surfaces, one
/// texel every <see cref="TexelSize"/> metres, holding the light that reaches them.
/// </summary>
/// <remarks>
/// Triangles in one plane share a chart: a rectangle of the light map laid flat on that plane, with a
/// texel of margin round it so that filtering never reaches into the next chart. The geometry is the
/// merged mesh's own (vertices are only duplicated where two charts meet), so drawing it costs no more
/// than before; the light comes per pixel from one filtered texture read. A texel holds the scene's
/// ambient light darkened by the ambient occlusion there plus the baked lamps' light darkened by less
/// of it, in 8 bits per channel on a square-root scale (see <see cref="Encode"/>). The mesh, the charts and the occlusion never
/// change once made; <see cref="WithLights"/> gives a copy lit again.
/// A texture read rather than light per vertex: the software rasteriser's vertex and triangle work
/// runs on one thread, and vertices fine enough for soft pools and seams cost the draw far more than
/// the read (see docs/ARCHITECTURE.md).
/// </remarks>
internal sealed class BakedSurface
{
    /// <summary>Metres between light-map texels.</summary>
    public const float TexelSize = 0.2f;

    /// <summary>Brightest light a texel can hold (with its scale at full).</summary>
    public const float Range = 8f;

    /// <summary>How much of the occlusion the ambient light takes: enough for the seams to read, not so much that dark stretches go black.</summary>
    public const float AmbientOcclusion = 0.45f;

    /// <summary>How much of the occlusion the lamps' direct light takes.</summary>
    public const float DirectOcclusion = 0.4f;

    private const int MaxSide = 2048;

    private readonly Chart[] charts;
    private readonly byte[] occlusion;

    private BakedSurface(Mesh mesh, Vector2[] uv2, Chart[] charts, int width, int height, byte[] occlusion, byte[] texels, Tile[] tiles, int[] sourceVertices)
    {
        Tiles = tiles;
        SourceVertices = sourceVertices;
        Mesh = mesh;
        LightmapUv = uv2;
        this.charts = charts;
        Width = width;
        Height = height;
        this.occlusion = occlusion;
        Texels = texels;
    }

    /// <summary>The geometry to draw (the merged mesh's, with vertices duplicated where charts meet).</summary>
    public Mesh Mesh { get; }

    /// <summary>Per vertex of <see cref="Mesh"/>, where it lies in the light map (0..1).</summary>
    public Vector2[] LightmapUv { get; }

    /// <summary>Per vertex of <see cref="Mesh"/>, the vertex of the merged mesh it copies (kept with the bake on disk, so that a load need not lay the charts out again).</summary>
    public int[] SourceVertices { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The light map, RGBA8 row by row from texel row 0 (light map coordinate v = 0).</summary>
    public byte[] Texels { get; }

    /// <summary>Edge of the ground-plane tiles the triangles are grouped by, in metres.</summary>
    public const float TileSize = 4f;

    /// <summary>A run of triangles in one tile: their bounds and their indices (<see cref="First"/> and <see cref="Count"/> into the mesh's).</summary>
    public readonly record struct Tile(Bounds Bounds, int First, int Count);

    /// <summary>The mesh's triangles by tile, in index order: a changing lamp's light is drawn only on the tiles it reaches.</summary>
    public Tile[] Tiles { get; }

    /// <summary>A plane's rectangle in the light map.</summary>
    /// <remarks>Stored on disk as its bytes (see <see cref="BakeStore"/>): a change to its fields wants a new format version there.</remarks>
    private readonly record struct Chart(int Axis, Vector3 Normal, float Offset, float U0, float V0, int X, int Y, int W, int H, float Texel);

    /// <summary>Lays the charts of <paramref name="source"/> (world space) out and bakes them; null for a mesh that stays lit per pixel.</summary>
    public static BakedSurface? Bake(Mesh source, Occlusion occlusion, LightField lights, Vector3 ambient)
    {
        if (Lay(source) is not var (mesh, uv2, charts, width, height, tiles, sourceOf)) return null;
        var ao = new byte[width * height];
        foreach (var ch in charts) Occlude(ch, occlusion, ao, width);
        var surface = new BakedSurface(mesh, uv2, charts, width, height, ao, new byte[width * height * 4], tiles, sourceOf);
        surface.Light(lights, ambient);
        return surface;
    }

    /// <summary>
    /// The surface as stored by an earlier bake of the same mesh, layout and all: laying the charts out
    /// again (a search over every pair of triangles in a plane) would cost a new run's load more than
    /// reading them. The drawn mesh is gathered from <paramref name="source"/> by the stored vertex
    /// map. Null when what is stored does not fit the mesh or the map.
    /// </summary>
    public static BakedSurface? FromStored(Mesh source, int width, int height, byte[] occlusion, byte[] texels, Layout layout)
    {
        var (sourceOf, uv2, indices, chartBytes, tiles) = layout;
        if (width <= 0 || height <= 0 || occlusion.Length != width * height || texels.Length != width * height * 4) return null;
        if (uv2.Length != sourceOf.Length || indices.Length != source.Indices.Length || chartBytes.Length % Unsafe.SizeOf<Chart>() != 0) return null;
        int sourceCount = source.Vertices.Length;
        foreach (int i in sourceOf)
            if ((uint)i >= (uint)sourceCount) return null;
        foreach (int i in indices)
            if ((uint)i >= (uint)sourceOf.Length) return null;
        var charts = MemoryMarshal.Cast<byte, Chart>(chartBytes).ToArray();
        foreach (ref readonly var ch in charts.AsSpan())
            if (ch.X < 0 || ch.Y < 0 || ch.W < 0 || ch.H < 0 || ch.X + ch.W > width || ch.Y + ch.H > height || (uint)ch.Axis > 2) return null;
        foreach (var t in tiles)
            if (t.First < 0 || t.Count < 0 || t.First + t.Count > indices.Length) return null;
        int n = sourceOf.Length;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = source.Colors != null ? new Vector4[n] : null;
        for (int j = 0; j < n; j++)
        {
            int i = sourceOf[j];
            positions[j] = source.Vertices[i];
            normals[j] = source.Normals[i];
            uvs[j] = source.Uvs[i];
            if (colors != null) colors[j] = source.Colors![i];
        }
        var mesh = new Mesh(source.Name, positions, normals, uvs, indices) { Colors = colors };
        return new BakedSurface(mesh, uv2, charts, width, height, occlusion, texels, tiles, sourceOf);
    }

    /// <summary>What a stored surface keeps of its layout: the vertex map, the light-map coordinates, the drawn indices, the charts (as bytes) and the tiles.</summary>
    public readonly record struct Layout(int[] SourceVertices, Vector2[] Uv2, int[] Indices, byte[] Charts, Tile[] Tiles);

    /// <summary>This surface's layout, for storing.</summary>
    public Layout StoredLayout => new(SourceVertices, LightmapUv, Mesh.Indices, MemoryMarshal.AsBytes(charts.AsSpan()).ToArray(), Tiles);

    /// <summary>The occlusion per texel (0..255), for storing.</summary>
    public ReadOnlySpan<byte> OcclusionTexels => occlusion;

    /// <summary>Charts for every plane of the mesh, packed into a map, and the mesh with its light-map coordinates.</summary>
    /// <returns>Null for a mesh that does not suit a light map (see the checks inside).</returns>
    private static (Mesh Mesh, Vector2[] Uv2, Chart[] Charts, int Width, int Height, Tile[] Tiles, int[] SourceOf)? Lay(Mesh source)
    {
        var v = source.Vertices;
        var nrm = source.Normals;
        var idx = source.Indices;
        int triangles = idx.Length / 3;

        // Triangles by plane (the axis the normal leans on most, the normal and the plane's offset),
        // then each plane's triangles in islands that touch: one chart per island, so that walls far
        // apart in one plane do not share a rectangle of empty texels.
        var planeOf = new int[triangles];
        var rects = new (Vector2 Min, Vector2 Max)[triangles];
        var normalOf = new Vector3[triangles];
        var axisOf = new int[triangles];
        var offsetOf = new float[triangles];
        var groups = new Dictionary<(int, int, int, int, int), List<int>>();
        var groupOrder = new List<List<int>>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = v[idx[t * 3]], b = v[idx[t * 3 + 1]], c = v[idx[t * 3 + 2]];
            Vector3 n = nrm[idx[t * 3]] + nrm[idx[t * 3 + 1]] + nrm[idx[t * 3 + 2]];
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            int axis = MathF.Abs(n.X) >= MathF.Abs(n.Y) && MathF.Abs(n.X) >= MathF.Abs(n.Z) ? 0 : MathF.Abs(n.Y) >= MathF.Abs(n.Z) ? 1 : 2;
            float offset = Vector3.Dot(n, (a + b + c) / 3f);
            var key = (axis, (int)MathF.Round(n.X * 64f), (int)MathF.Round(n.Y * 64f), (int)MathF.Round(n.Z * 64f), (int)MathF.Round(offset * 50f));
            Vector2 pa = Project(a, axis), pb = Project(b, axis), pc = Project(c, axis);
            rects[t] = (Vector2.Min(pa, Vector2.Min(pb, pc)), Vector2.Max(pa, Vector2.Max(pb, pc)));
            normalOf[t] = n;
            axisOf[t] = axis;
            offsetOf[t] = offset;
            if (!groups.TryGetValue(key, out var list))
            {
                groups.Add(key, list = new List<int>());
                groupOrder.Add(list);
            }
            list.Add(t);
        }
        var planeList = new List<(int Axis, Vector3 Normal, float Offset, Vector2 Min, Vector2 Max)>();
        foreach (var group in groupOrder)
        {
            var root = Islands(group, rects);
            var chartOfRoot = new Dictionary<int, int>();
            for (int k = 0; k < group.Count; k++)
            {
                int t = group[k];
                int r = root[k];
                if (!chartOfRoot.TryGetValue(r, out int ch))
                {
                    ch = planeList.Count;
                    chartOfRoot.Add(r, ch);
                    planeList.Add((axisOf[t], normalOf[t], offsetOf[t], rects[t].Min, rects[t].Max));
                }
                else
                {
                    var q = planeList[ch];
                    planeList[ch] = q with { Min = Vector2.Min(q.Min, rects[t].Min), Max = Vector2.Max(q.Max, rects[t].Max) };
                }
                planeOf[t] = ch;
            }
        }

        // Charts on shelves, tallest first, in a map as narrow as its area allows; coarser texels
        // if even the largest map cannot hold them.
        // A mesh of many small facets (a rounded prop) would be lit in flat patches: it stays lit
        // per pixel.
        if (triangles >= 24 && planeList.Count > triangles * 0.6f) return null;
        Chart[] charts = [];
        int width = 0, height = 0;
        float texel = TexelSize;
        for (int attempt = 0; ; attempt++)
        {
            if (attempt == 12) return null;
            (charts, width, height) = Pack(planeList, texel);
            if (width <= MaxSide && height <= MaxSide) break;
            texel *= 1.5f;
        }

        // Vertices once per chart they are used in, with their place in the map.
        var remap = new Dictionary<(int, int), int>();
        var positions = new List<Vector3>(v.Length);
        var normals = new List<Vector3>(v.Length);
        var uvs = new List<Vector2>(v.Length);
        var colors = source.Colors != null ? new List<Vector4>(v.Length) : null;
        var uv2 = new List<Vector2>(v.Length);
        var sourceOf = new List<int>(v.Length);
        var indices = new int[idx.Length];
        // Triangles grouped by tile of the ground plane, so that the tiles a changing lamp reaches
        // can be drawn apart from the rest (see Tiles).
        var tileOf = new (int X, int Z)[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var centre = (v[idx[t * 3]] + v[idx[t * 3 + 1]] + v[idx[t * 3 + 2]]) / 3f;
            tileOf[t] = ((int)MathF.Floor(centre.X / TileSize), (int)MathF.Floor(centre.Z / TileSize));
        }
        var order = Enumerable.Range(0, triangles).OrderBy(t => tileOf[t].X).ThenBy(t => tileOf[t].Z).ThenBy(t => t).ToArray();
        var tiles = new List<Tile>();
        for (int o = 0; o < triangles; o++)
        {
            int t = order[o];
            var a0 = v[idx[t * 3]];
            var box = Bounds.FromMinMax(Vector3.Min(a0, Vector3.Min(v[idx[t * 3 + 1]], v[idx[t * 3 + 2]])), Vector3.Max(a0, Vector3.Max(v[idx[t * 3 + 1]], v[idx[t * 3 + 2]])));
            if (o == 0 || tileOf[t] != tileOf[order[o - 1]]) tiles.Add(new Tile(box, o * 3, 0));
            var last = tiles[^1];
            tiles[^1] = new Tile(Bounds.FromMinMax(Vector3.Min(last.Bounds.Min, box.Min), Vector3.Max(last.Bounds.Max, box.Max)), last.First, last.Count + 3);
        }
        for (int o = 0; o < triangles; o++)
        {
            int t = order[o];
            var ch = charts[planeOf[t]];
            for (int k = 0; k < 3; k++)
            {
                int i = idx[t * 3 + k];
                if (!remap.TryGetValue((i, planeOf[t]), out int j))
                {
                    j = positions.Count;
                    remap.Add((i, planeOf[t]), j);
                    positions.Add(v[i]);
                    sourceOf.Add(i);
                    normals.Add(nrm[i]);
                    uvs.Add(source.Uvs[i]);
                    colors?.Add(source.Colors![i]);
                    var p = Project(v[i], ch.Axis);
                    uv2.Add(new Vector2((ch.X + (p.X - ch.U0) / ch.Texel) / width, (ch.Y + (p.Y - ch.V0) / ch.Texel) / height));
                }
                indices[o * 3 + k] = j;
            }
        }
        var mesh = new Mesh(source.Name, [.. positions], [.. normals], [.. uvs], indices) { Colors = colors?.ToArray() };
        return (mesh, [.. uv2], charts, width, height, [.. tiles], [.. sourceOf]);
    }

    /// <summary>
    /// A chart's occlusion, each texel averaged with its neighbours in the chart: the look-out fan
    /// samples the air coarsely, and single texels would show its steps as blotches.
    /// </summary>
    private static void Occlude(in Chart ch, Occlusion occlusion, byte[] ao, int width)
    {
        var raw = new float[ch.W * ch.H];
        for (int y = 0; y < ch.H; y++)
        for (int x = 0; x < ch.W; x++)
            raw[y * ch.W + x] = occlusion.At(TexelPoint(ch, x, y), ch.Normal);
        for (int y = 0; y < ch.H; y++)
        for (int x = 0; x < ch.W; x++)
        {
            float sum = 0f;
            int n = 0;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int sx = x + dx, sy = y + dy;
                if ((uint)sx >= (uint)ch.W || (uint)sy >= (uint)ch.H) continue;
                sum += raw[sy * ch.W + sx];
                n++;
            }
            ao[(ch.Y + y) * width + ch.X + x] = (byte)Math.Clamp((int)(sum / n * 255f + 0.5f), 0, 255);
        }
    }

    /// <summary>The same surface lit by another set of lamps (a lamp left the bake) or another ambient light.</summary>
    /// <param name="changed">
    /// The lamps that joined or left since this surface was lit: only the texels within their reach are
    /// lit again and the rest are copied, so that a lamp switched off mid-play costs its frame the
    /// few square metres of its pool rather than whole regions. None (empty) lights every texel again,
    /// as a change of the ambient light needs.
    /// </param>
    public BakedSurface WithLights(LightField lights, Vector3 ambient, ReadOnlySpan<LightData> changed = default)
    {
        var copy = new BakedSurface(Mesh, LightmapUv, charts, Width, Height, occlusion, changed.IsEmpty ? new byte[Texels.Length] : (byte[])Texels.Clone(), Tiles, SourceVertices);
        copy.Light(lights, ambient, changed);
        return copy;
    }

    private void Light(LightField lights, Vector3 ambient, ReadOnlySpan<LightData> only = default)
    {
        foreach (var ch in charts)
            for (int y = 0; y < ch.H; y++)
            for (int x = 0; x < ch.W; x++)
            {
                int at = (ch.Y + y) * Width + ch.X + x;
                if (!only.IsEmpty && !WithinReach(TexelPoint(ch, x, y), only)) continue;
                float ao = occlusion[at] / 255f;
                // Occlusion takes more of the ambient light than of the lamps' direct light: a seam
                // under a lamp still darkens, while the ceiling round a panel does not go dark.
                var rgb = lights.At(TexelPoint(ch, x, y), ch.Normal) * (1f - DirectOcclusion * (1f - ao)) + ambient * (1f - AmbientOcclusion * (1f - ao));
                Encode(rgb, Texels.AsSpan(at * 4, 4));
            }
    }

    /// <summary>Brightest light of one lamp a changing-light texel can hold, per unit of its colour.</summary>
    /// <remarks>A lamp's light per unit of colour (window, cone, facing and falloff) never exceeds 1.</remarks>
    public const float ChangingRange = 1f;

    /// <summary>
    /// The light of up to four lamps that change (at unit colour), one lamp a channel, laid out like
    /// the light map: the shader multiplies each channel by its lamp's colour of the frame, so that a
    /// flickering lamp costs a texture read and a multiply instead of a per-pixel light loop.
    /// </summary>
    /// <remarks>
    /// Darkened by the occlusion as the baked lamps' direct light is, so that a steady lamp and a
    /// flickering one light a seam alike. Channels without a lamp stay 0. Encoded as the light map is
    /// (the square root of the share of <see cref="ChangingRange"/>).
    /// </remarks>
    public byte[] ChangingTexels(ReadOnlySpan<LightData> lamps)
    {
        var texels = new byte[Width * Height * 4];
        Span<LightData> unit = stackalloc LightData[4];
        int n = Math.Min(lamps.Length, 4);
        for (int k = 0; k < n; k++)
        {
            unit[k] = lamps[k];
            unit[k].Color = Vector3.One;
        }
        foreach (var ch in charts)
        {
            // Texels beyond a lamp's reach stay dark without its light being worked out.
            for (int y = 0; y < ch.H; y++)
            for (int x = 0; x < ch.W; x++)
            {
                int at = (ch.Y + y) * Width + ch.X + x;
                var p = TexelPoint(ch, x, y);
                float direct = 1f - DirectOcclusion * (1f - occlusion[at] / 255f);
                for (int k = 0; k < n; k++)
                {
                    if (Vector3.DistanceSquared(p, unit[k].Position) >= unit[k].Range * unit[k].Range) continue;
                    float g = unit[k].At(p, ch.Normal).X * direct;
                    texels[at * 4 + k] = (byte)Math.Clamp((int)(MathF.Sqrt(MathF.Max(g, 0f) / ChangingRange) * 255f + 0.5f), 0, 255);
                }
            }
        }
        return texels;
    }

    /// <summary>The light of one lamp (at unit colour) stored in a changing-light texel, as the shader reads it.</summary>
    internal static float DecodeChanging(byte b)
    {
        float c = b / 255f;
        return c * c * ChangingRange;
    }

    private static bool WithinReach(Vector3 p, ReadOnlySpan<LightData> lamps)
    {
        foreach (ref readonly var d in lamps)
            if (Vector3.DistanceSquared(p, d.Position) < d.Range * d.Range) return true;
        return false;
    }

    /// <summary>
    /// The baked light at a point of one of the surface's planes (the nearest texel), or null when no
    /// chart lies there. For tests and tools; the renderer reads the light map on the GPU.
    /// </summary>
    public Vector3? LightAt(Vector3 p, Vector3 normal) => TexelAt(p, normal) is { } at ? Decode(Texels.AsSpan(at * 4, 4)) : null;

    /// <summary>
    /// The light of one lamp of a changing-light map (at unit colour) at a point of one of the
    /// surface's planes (the nearest texel), or null when no chart lies there. For tests and tools.
    /// </summary>
    public float? ChangingLightAt(ChangingLight map, int slot, Vector3 p, Vector3 normal) =>
        TexelAt(p, normal) is { } at ? DecodeChanging((slot < LightBaker.ChangingPerMap ? map.Texels : map.TexelsHigh!)[at * 4 + slot % LightBaker.ChangingPerMap]) : null;

    /// <summary>The texel under a point of one of the surface's planes, or null when no chart lies there.</summary>
    private int? TexelAt(Vector3 p, Vector3 normal)
    {
        foreach (var ch in charts)
        {
            if (Vector3.Dot(ch.Normal, normal) < 0.99f || MathF.Abs(Vector3.Dot(ch.Normal, p) - ch.Offset) > 0.02f) continue;
            var q = Project(p, ch.Axis);
            int x = (int)MathF.Floor((q.X - ch.U0) / ch.Texel), y = (int)MathF.Floor((q.Y - ch.V0) / ch.Texel);
            if ((uint)x >= (uint)ch.W || (uint)y >= (uint)ch.H) continue;
            return (ch.Y + y) * Width + ch.X + x;
        }
        return null;
    }

    /// <summary>
    /// Each channel as the square root of its share of <see cref="Range"/>: dark texels get finer
    /// steps than bright ones, as the eye wants, and filtering between texels stays smooth.
    /// </summary>
    internal static void Encode(Vector3 rgb, Span<byte> texel)
    {
        texel[0] = ToByte(rgb.X);
        texel[1] = ToByte(rgb.Y);
        texel[2] = ToByte(rgb.Z);
        texel[3] = 255;
    }

    internal static Vector3 Decode(ReadOnlySpan<byte> texel)
    {
        var c = new Vector3(texel[0], texel[1], texel[2]) / 255f;
        return c * c * Range;
    }

    private static byte ToByte(float light) => (byte)Math.Clamp((int)(MathF.Sqrt(MathF.Max(light, 0f) / Range) * 255f + 0.5f), 0, 255);

    private static Vector2 Project(Vector3 p, int axis) => axis switch
    {
        0 => new Vector2(p.Z, p.Y),
        1 => new Vector2(p.X, p.Z),
        _ => new Vector2(p.X, p.Y),
    };

    /// <summary>The world point under a texel's centre, on the chart's plane.</summary>
    private static Vector3 TexelPoint(in Chart ch, int x, int y)
    {
        float u = ch.U0 + (x + 0.5f) * ch.Texel, w = ch.V0 + (y + 0.5f) * ch.Texel;
        var n = ch.Normal;
        return ch.Axis switch
        {
            0 => new Vector3((ch.Offset - n.Y * w - n.Z * u) / n.X, w, u),
            1 => new Vector3(u, (ch.Offset - n.X * u - n.Z * w) / n.Y, w),
            _ => new Vector3(u, w, (ch.Offset - n.X * u - n.Y * w) / n.Z),
        };
    }

    /// <summary>For each triangle of one plane, the first triangle of its island (triangles whose rectangles touch, transitively).</summary>
    private static int[] Islands(List<int> group, (Vector2 Min, Vector2 Max)[] rects)
    {
        int n = group.Count;
        var parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = i;
        int Find(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        // A very large plane stays one chart rather than cost a long search.
        if (n <= 4000)
        {
            const float touch = 0.05f;
            for (int i = 0; i < n; i++)
            {
                var a = rects[group[i]];
                for (int j = i + 1; j < n; j++)
                {
                    var b = rects[group[j]];
                    if (a.Min.X > b.Max.X + touch || b.Min.X > a.Max.X + touch || a.Min.Y > b.Max.Y + touch || b.Min.Y > a.Max.Y + touch) continue;
                    int ra = Find(i), rb = Find(j);
                    // The lower index roots the island, so that charts come out in the mesh's order.
                    if (ra != rb) parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
                }
            }
        }
        else for (int i = 1; i < n; i++) parent[i] = 0;
        var root = new int[n];
        for (int i = 0; i < n; i++) root[i] = Find(i);
        return root;
    }

    private static (Chart[] Charts, int Width, int Height) Pack(List<(int Axis, Vector3 Normal, float Offset, Vector2 Min, Vector2 Max)> planes, float texel)
    {
        var sizes = new (int W, int H)[planes.Count];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < planes.Count; i++)
        {
            var span = planes[i].Max - planes[i].Min;
            // One texel of margin on every side.
            sizes[i] = ((int)MathF.Ceiling(span.X / texel) + 2, (int)MathF.Ceiling(span.Y / texel) + 2);
            area += (long)sizes[i].W * sizes[i].H;
            widest = Math.Max(widest, sizes[i].W);
        }
        int width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.15f)));
        var order = Enumerable.Range(0, planes.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i).ToArray();
        var charts = new Chart[planes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            var p = planes[i];
            charts[i] = new Chart(p.Axis, p.Normal, p.Offset, p.Min.X - texel, p.Min.Y - texel, x, y, w, h, texel);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (charts, width, Math.Max(1, y + shelf));
    }
}
