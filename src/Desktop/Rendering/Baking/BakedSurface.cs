using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// A merged static mesh cut into small enough triangles for light to be held at its corners, with
/// each corner's ambient occlusion and baked light.
/// </summary>
/// <remarks>
/// The mesh and <see cref="Occlusion"/> never change once made. <see cref="Light"/> is what the world
/// shader reads per vertex: RGB the scene's ambient light darkened by the occlusion plus the baked
/// lamps' light darkened by part of it, times the vertex colour; A the occlusion.
/// </remarks>
internal sealed class BakedSurface
{
    /// <summary>How much of the occlusion the lamps' direct light takes (the ambient light takes all of it).</summary>
    public const float DirectOcclusion = 0.5f;

    private BakedSurface(Mesh mesh, float[] occlusion, Vector4[] light)
    {
        Mesh = mesh;
        Occlusion = occlusion;
        Light = light;
    }

    public Mesh Mesh { get; }

    public float[] Occlusion { get; }

    public Vector4[] Light { get; }

    /// <summary>
    /// Cuts <paramref name="source"/> (world space) until no edge is longer than
    /// <paramref name="maxEdge"/> and the light blends well enough across every triangle (coarser if
    /// that would pass the 16-bit vertex limit), and bakes it.
    /// </summary>
    public static BakedSurface Bake(Mesh source, float maxEdge, Occlusion occlusion, LightField lights, Vector3 ambient)
    {
        Mesh? mesh = null;
        for (float edge = maxEdge; edge < 64f && mesh == null; edge *= 1.5f) mesh = Subdivide(source, edge, lights, occlusion);
        mesh ??= source;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var ao = new float[v.Length];
        for (int i = 0; i < v.Length; i++) ao[i] = occlusion.At(v[i], n[i]);
        return new BakedSurface(mesh, ao, Relight(mesh, ao, lights, ambient));
    }

    /// <summary>The same surface lit by another set of lamps (a lamp left the bake) or another ambient light.</summary>
    public BakedSurface WithLights(LightField lights, Vector3 ambient) => new(Mesh, Occlusion, Relight(Mesh, Occlusion, lights, ambient));

    private static Vector4[] Relight(Mesh mesh, float[] ao, LightField lights, Vector3 ambient)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var colors = mesh.Colors;
        var light = new Vector4[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Occlusion takes the ambient light fully but the lamps' direct light only in part: a seam
            // under a lamp still darkens, while the ceiling round a panel does not go dark.
            float direct = 1f - DirectOcclusion * (1f - ao[i]);
            var rgb = lights.At(v[i], n[i]) * direct + ambient * ao[i];
            if (colors != null) rgb *= new Vector3(colors[i].X, colors[i].Y, colors[i].Z);
            light[i] = new Vector4(rgb, ao[i]);
        }
        return light;
    }

    /// <summary>
    /// The mesh with every edge halved until none is longer than <paramref name="maxEdge"/>, and finer
    /// where the light changes fast (see <see cref="Cut"/>); null past 65,535 vertices.
    /// </summary>
    private static Mesh? Subdivide(Mesh m, float maxEdge, LightField lights, Occlusion occlusion)
    {
        var w = new Writer();
        var cut = new Cut(maxEdge, lights, occlusion);
        var idx = m.Indices;
        for (int j = 0; j < idx.Length; j += 3)
        {
            Split(w, CornerOf(m, idx[j]), CornerOf(m, idx[j + 1]), CornerOf(m, idx[j + 2]), cut, 0);
            if (w.Positions.Count > StaticBatcher.MaxVerticesPerBatch) return null;
        }
        if (w.Positions.Count == m.Vertices.Length && w.Indices.Count == idx.Length) return m;
        return new Mesh(m.Name, w.Positions.ToArray(), w.Normals.ToArray(), w.Uvs.ToArray(), w.Indices.ToArray())
        {
            Colors = m.Colors != null ? w.Colors.ToArray() : null,
        };
    }

    /// <summary>
    /// Which edges are halved: every edge longer than the longest allowed, and shorter ones down to
    /// <see cref="MinEdge"/> where the light at the edge's middle differs from what drawing the
    /// edge would blend from its ends (near a lamp, across a seam's shading). The answer depends on
    /// the edge's two corners alone, never on the triangle asking, so the triangles on either side of
    /// an edge halve it alike and meet without cracks.
    /// </summary>
    private readonly struct Cut(float maxEdge, LightField lights, Occlusion occlusion)
    {
        private const float MinEdge = 0.15f;

        /// <summary>The levels' ambient light, near enough, for judging how much occlusion shows.</summary>
        private const float ReferenceAmbient = 0.08f;

        /// <summary>Blending error allowed: a floor of absolute light plus a share of the light there.</summary>
        private const float Tolerance = 0.012f, RelativeTolerance = 0.08f;

        public bool Needed(in Corner a, in Corner b)
        {
            float len2 = Vector3.DistanceSquared(a.Position, b.Position);
            if (len2 > maxEdge * maxEdge) return true;
            if (len2 <= MinEdge * MinEdge) return false;
            var mid = Corner.Mid(a, b);
            float qa = Seen(a.Position, a.Normal), qb = Seen(b.Position, b.Normal), qm = Seen(mid.Position, mid.Normal);
            float blend = (qa + qb) * 0.5f;
            return MathF.Abs(qm - blend) > Tolerance + RelativeTolerance * blend;
        }

        /// <summary>Roughly the brightness the bake gives a point.</summary>
        private float Seen(Vector3 p, Vector3 n)
        {
            float ao = occlusion.At(p, n);
            var l = lights.At(p, n) * (1f - DirectOcclusion * (1f - ao));
            return 0.2126f * l.X + 0.7152f * l.Y + 0.0722f * l.Z + ReferenceAmbient * ao;
        }
    }

    private static void Split(Writer w, in Corner a, in Corner b, in Corner c, in Cut cut, int depth)
    {
        // Of the edges that need halving, the longest.
        float best = -1f;
        int edge = -1;
        if (depth < 20)
        {
            if (cut.Needed(a, b)) Consider(0, Vector3.DistanceSquared(a.Position, b.Position), ref best, ref edge);
            if (cut.Needed(b, c)) Consider(1, Vector3.DistanceSquared(b.Position, c.Position), ref best, ref edge);
            if (cut.Needed(c, a)) Consider(2, Vector3.DistanceSquared(c.Position, a.Position), ref best, ref edge);
        }
        switch (edge)
        {
            case 0:
            {
                var mid = Corner.Mid(a, b);
                Split(w, a, mid, c, cut, depth + 1);
                Split(w, mid, b, c, cut, depth + 1);
                return;
            }
            case 1:
            {
                var mid = Corner.Mid(b, c);
                Split(w, a, b, mid, cut, depth + 1);
                Split(w, a, mid, c, cut, depth + 1);
                return;
            }
            case 2:
            {
                var mid = Corner.Mid(c, a);
                Split(w, a, b, mid, cut, depth + 1);
                Split(w, mid, b, c, cut, depth + 1);
                return;
            }
        }
        w.Indices.Add(w.Id(a));
        w.Indices.Add(w.Id(b));
        w.Indices.Add(w.Id(c));
    }

    private static Corner CornerOf(Mesh m, int i) => new(m.Vertices[i], m.Normals[i], m.Uvs[i], m.Colors?[i] ?? Vector4.One);

    private static void Consider(int edge, float len2, ref float best, ref int chosen)
    {
        if (len2 > best)
        {
            best = len2;
            chosen = edge;
        }
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Vector4 Color)
    {
        public static Corner Mid(in Corner a, in Corner b)
        {
            var n = a.Normal + b.Normal;
            float len = n.Length();
            return new((a.Position + b.Position) * 0.5f, len > 1e-6f ? n / len : a.Normal, (a.Uv + b.Uv) * 0.5f, (a.Color + b.Color) * 0.5f);
        }
    }

    private sealed class Writer
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Vector4> Colors = new();
        public readonly List<int> Indices = new();
        private readonly Dictionary<Corner, int> ids = new();

        public int Id(in Corner c)
        {
            if (ids.TryGetValue(c, out int id)) return id;
            id = Positions.Count;
            Positions.Add(c.Position);
            Normals.Add(c.Normal);
            Uvs.Add(c.Uv);
            Colors.Add(c.Color);
            ids.Add(c, id);
            return id;
        }
    }
}
