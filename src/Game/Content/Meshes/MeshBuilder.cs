using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>
/// Collects triangles into one mesh. Every shape is emitted clockwise as seen from its outside
/// (the left-handed convention of the game's space), with outward normals. Positions and normals
/// pass through <see cref="Transform"/>, and every vertex takes the current <see cref="Color"/>,
/// so that many shapes, even a whole wall run, can be batched into a single mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Vector4> colors = [];
    private readonly List<int> indices = [];
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalTransform = Matrix4x4.Identity;

    /// <summary>Applied to everything added afterwards.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalTransform = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        }
    }

    /// <summary>Vertex colour (RGBA 0..1) given to everything added afterwards.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds a vertex given in the builder's local space and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, transform));
        Vector3 n = Vector3.TransformNormal(normal, normalTransform);
        float len = n.Length();
        normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices; list them clockwise as seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// A flat quad from its corners as seen from the front: bottom-left, top-left, top-right,
    /// bottom-right. The normal follows from that order; UVs are given in the same order.
    /// </summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(tl - bl, tr - bl));
        int i0 = AddVertex(bl, n, uvBl), i1 = AddVertex(tl, n, uvTl), i2 = AddVertex(tr, n, uvTr), i3 = AddVertex(br, n, uvBr);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// A flat quad whose texture runs in metres from its own bottom-left corner (u to the right,
    /// v downward, so the top row of a texture is up).
    /// </summary>
    public void AddQuadMetres(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br)
    {
        float w = Vector3.Distance(bl, br), h = Vector3.Distance(bl, tl);
        AddQuad(bl, tl, tr, br, new Vector2(0f, h), Vector2.Zero, new Vector2(w, 0f), new Vector2(w, h));
    }

    /// <summary>
    /// An axis-aligned box (in builder space) with outward faces, or inward faces for a room seen
    /// from inside. Texture coordinates are metres along each face.
    /// </summary>
    public void AddBox(Vector3 centre, Vector3 size, BoxTexturing texturing = BoxTexturing.FaceMetres, bool inward = false)
    {
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 axis in faceNormals)
        {
            // Sides keep +Y up so wall textures stand upright; top and bottom take +Z as up.
            Vector3 up = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 n = inward ? -axis : axis;
            Vector3 right = Vector3.Cross(n, up);
            Vector3 c = centre + axis * Vector3.Dot(h, Vector3.Abs(axis));
            float hr = Vector3.Dot(h, Vector3.Abs(right)), hu = Vector3.Dot(h, Vector3.Abs(up));
            Vector3 bl = c - right * hr - up * hu, tl = c - right * hr + up * hu;
            Vector3 tr = c + right * hr + up * hu, br = c + right * hr - up * hu;
            switch (texturing)
            {
                case BoxTexturing.FaceMetres:
                    AddQuadMetres(bl, tl, tr, br);
                    break;
                case BoxTexturing.FaceUnit:
                    AddQuad(bl, tl, tr, br, new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One);
                    break;
                default:
                    AddQuad(bl, tl, tr, br, Planar(bl, right, up), Planar(tl, right, up), Planar(tr, right, up), Planar(br, right, up));
                    break;
            }
        }
    }

    /// <summary>
    /// A cylinder or truncated cone from a to b with radii ra and rb. Caps close the ends whose
    /// flags are set; a radius of zero makes a point.
    /// </summary>
    public void AddCylinder(Vector3 a, Vector3 b, float ra, float rb, int sides, bool capA = true, bool capB = true)
    {
        Vector3 axis = b - a;
        float length = axis.Length();
        Vector3 d = axis / length;
        Basis(d, out Vector3 e1, out Vector3 e2);
        float slope = (ra - rb) / length;
        int first = VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            float t = i / (float)sides;
            // The last column repeats the first exactly, so the seam closes without a crack.
            float angle = i == sides ? 0f : t * MathF.Tau;
            Vector3 radial = e1 * MathF.Cos(angle) + e2 * MathF.Sin(angle);
            Vector3 n = Vector3.Normalize(radial + d * slope);
            // u runs around in metres of the wider end so textures keep their scale.
            float u = -t * MathF.Tau * MathF.Max(ra, rb);
            AddVertex(a + radial * ra, n, new Vector2(u, length));
            AddVertex(b + radial * rb, n, new Vector2(u, 0f));
        }
        for (int i = 0; i < sides; i++)
        {
            // With e1 × e2 = d, outward faces run toward decreasing angle (see AddQuad's order).
            int blI = first + (i + 1) * 2, tlI = blI + 1, brI = first + i * 2, trI = brI + 1;
            AddTriangle(blI, tlI, trI);
            AddTriangle(blI, trI, brI);
        }
        if (capA && ra > 0f) AddDisc(a, -d, e1, e2, ra, sides, reverse: true);
        if (capB && rb > 0f) AddDisc(b, d, e1, e2, rb, sides, reverse: false);
    }

    /// <summary>
    /// A latitude-longitude ellipsoid. An optional function pushes each point outward by a factor
    /// of its unit direction (lumps for organic shapes); normals are then rebuilt from the surface.
    /// </summary>
    public void AddEllipsoid(Vector3 centre, Vector3 radii, int rings, int segments, Func<Vector3, float>? displace = null)
    {
        int first = VertexCount;
        for (int j = 0; j <= rings; j++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * j / rings;
            // Exact poles and an exact seam: shared points must coincide for the surface to close.
            float cosPhi = j == 0 || j == rings ? 0f : MathF.Cos(phi);
            float sinPhi = j == 0 ? -1f : j == rings ? 1f : MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float theta = i == segments ? 0f : MathF.Tau * i / segments;
                var dir = new Vector3(cosPhi * MathF.Cos(theta), sinPhi, cosPhi * MathF.Sin(theta));
                float k = displace?.Invoke(dir) ?? 1f;
                AddVertex(centre + dir * radii * k, Vector3.Normalize(dir / radii), new Vector2(i / (float)segments, 1f - j / (float)rings));
            }
        }
        int stride = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int bl = first + j * stride + i, br = bl + 1, tl = bl + stride, tr = tl + 1;
                if (j < rings - 1) AddTriangle(bl, tl, tr);
                if (j > 0) AddTriangle(bl, tr, br);
            }
        }
        if (displace != null) SmoothNormals(first);
    }

    /// <summary>
    /// A straight prism: a convex outline in the XY plane (either winding) extruded along Z from
    /// zMin to zMax, capped at both ends.
    /// </summary>
    public void AddPrism(ReadOnlySpan<Vector2> outline, float zMin, float zMax)
    {
        int n = outline.Length;
        var ccw = new Vector2[n];
        float area = 0f;
        for (int i = 0; i < n; i++) area += outline[i].X * outline[(i + 1) % n].Y - outline[(i + 1) % n].X * outline[i].Y;
        for (int i = 0; i < n; i++) ccw[i] = area >= 0f ? outline[i] : outline[n - 1 - i];
        float depth = zMax - zMin;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = ccw[i], q = ccw[(i + 1) % n];
            // Walking a counter-clockwise outline, the outside is on the right; the quad's
            // left-to-right direction must therefore run from q back to p.
            AddQuadMetres(new Vector3(q, zMin), new Vector3(q, zMax), new Vector3(p, zMax), new Vector3(p, zMin));
        }
        // Seen from −Z (X right, Y up) a counter-clockwise outline appears counter-clockwise, so
        // that cap takes the reverse order; the +Z cap sees it mirrored.
        int baseBack = VertexCount;
        for (int i = 0; i < n; i++) AddVertex(new Vector3(ccw[i], zMin), -Vector3.UnitZ, ccw[i] * new Vector2(1, -1));
        for (int i = 1; i + 1 < n; i++) AddTriangle(baseBack, baseBack + i + 1, baseBack + i);
        int baseFront = VertexCount;
        for (int i = 0; i < n; i++) AddVertex(new Vector3(ccw[i], zMax), Vector3.UnitZ, ccw[i] * new Vector2(-1, -1));
        for (int i = 1; i + 1 < n; i++) AddTriangle(baseFront, baseFront + i, baseFront + i + 1);
    }

    /// <summary>Recolours the vertices added since a vertex index by a function of their position.</summary>
    public void Paint(int fromVertex, Func<Vector3, Vector4> colour)
    {
        for (int i = fromVertex; i < positions.Count; i++) colors[i] = colour(positions[i]);
    }

    public Mesh ToMesh(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]) { Colors = [.. colors] };

    private void AddDisc(Vector3 centre, Vector3 normal, Vector3 e1, Vector3 e2, float radius, int sides, bool reverse)
    {
        int c = AddVertex(centre, normal, Vector2.Zero);
        int first = VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            float angle = i == sides ? 0f : i / (float)sides * MathF.Tau;
            Vector3 radial = e1 * MathF.Cos(angle) + e2 * MathF.Sin(angle);
            AddVertex(centre + radial * radius, normal, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        for (int i = 0; i < sides; i++)
        {
            if (reverse) AddTriangle(c, first + i + 1, first + i);
            else AddTriangle(c, first + i, first + i + 1);
        }
    }

    /// <summary>Replaces the normals of a vertex range by area-weighted face normals, welding equal positions.</summary>
    private void SmoothNormals(int fromVertex)
    {
        var sums = new Dictionary<Vector3, Vector3>();
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a < fromVertex) continue;
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
                sums[positions[v]] = sums.GetValueOrDefault(positions[v]) + n;
        }
        for (int i = fromVertex; i < positions.Count; i++)
            if (sums.TryGetValue(positions[i], out var s) && s.LengthSquared() > 1e-20f)
                normals[i] = Vector3.Normalize(s);
    }

    private static Vector2 Planar(Vector3 p, Vector3 right, Vector3 up) => new(Vector3.Dot(p, right), -Vector3.Dot(p, up));

    /// <summary>Two unit vectors completing d to a basis with e1 × e2 = d.</summary>
    private static void Basis(Vector3 d, out Vector3 e1, out Vector3 e2)
    {
        Vector3 helper = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        e1 = Vector3.Normalize(Vector3.Cross(helper, d));
        e2 = Vector3.Cross(d, e1);
    }
}
