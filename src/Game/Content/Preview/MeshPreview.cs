/*
 * Draws triangle meshes on the CPU into a square tile of a caller's RGBA byte image, so several
 * views can share one sheet. Posed turns a model and its joint rotations into a list of items.
 * Render takes such a list, measures it in view space, clears the tile, then fills triangle by
 * triangle against a depth buffer that lasts for one call. Because each call repaints the tile's
 * background, items meant to appear together must be passed in one list.
 */
using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Preview;

/// <summary>
/// A tiny software renderer for looking at generated meshes outside the game: orthographic,
/// depth-buffered, one directional light, back faces culled by the left-handed clockwise rule
/// (so a face wound the wrong way shows as a hole).
/// </summary>
internal static class MeshPreview
{
    internal readonly record struct Item(Mesh Mesh, Matrix4x4 Transform, Texture? Texture, bool Emissive);

    /// <summary>Renders the items into one tile of an RGBA image, fitted to the tile.</summary>
    public static void Render(IReadOnlyList<Item> items, byte[] rgba, int imageWidth, int left, int top, int size, float yawDeg, float pitchDeg)
    {
        // Pitch is applied first and yaw second, so the pitch tilts about the camera's own X axis.
        // With +Z as the view direction, a positive pitch looks down.
        Quaternion camera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * MathF.PI / 180f);
        // The inverse rotation carries the world into camera space; it needs no translation,
        // because the fit below centres the picture.
        Matrix4x4 view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera));

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var item in items)
            foreach (var v in item.Mesh.Vertices)
            {
                Vector3 p = Vector3.Transform(Vector3.Transform(v, item.Transform), view);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // The larger side of the bounds fills 88% of the tile: size 200 and extent 2 give 88
        // pixels per unit and a 12-pixel margin at each end. The lower limit covers a single
        // point, and an empty list, whose extent is negative infinity.
        float scale = size * 0.88f / MathF.Max(extent, 1e-4f);
        Vector2 mid = new((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f);

        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        // Points toward the light, up and left on the viewer's side. It is compared with
        // view-space normals, so the light stays fixed to the camera whatever the yaw.
        Vector3 light = Vector3.Normalize(new Vector3(-0.45f, 0.7f, -0.55f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int o = ((top + y) * imageWidth + left + x) * 4;
                byte g = (byte)(48 + 20 * y / size);
                rgba[o] = g; rgba[o + 1] = g; rgba[o + 2] = (byte)(g + 6); rgba[o + 3] = 255;
            }

        foreach (var item in items)
        {
            Mesh mesh = item.Mesh;
            // Row-vector order: the item's own transform applies first, then the view, matching
            // the two steps used for the bounds.
            Matrix4x4 toView = item.Transform * view;
            var pos = new Vector3[mesh.Vertices.Length];
            var nrm = new Vector3[mesh.Vertices.Length];
            for (int i = 0; i < pos.Length; i++)
            {
                pos[i] = Vector3.Transform(mesh.Vertices[i], toView);
                nrm[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], toView));
            }
            int[] idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
                Vector3 a = pos[i0], b = pos[i1], c = pos[i2];
                // The camera looks along +Z, so a front face's winding normal points toward −Z.
                if (Vector3.Cross(b - a, c - a).Z >= 0f) continue;
                Vector2 sa = Screen(a), sb = Screen(b), sc = Screen(c);
                // Screen flips Y, so a triangle that passed the cull has a positive area here.
                // Near-zero areas are skipped because the weights below divide by it.
                float area = Edge(sa, sb, sc);
                if (MathF.Abs(area) < 1e-8f) continue;
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
                int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
                int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float w0 = Edge(sb, sc, p) / area, w1 = Edge(sc, sa, p) / area, w2 = Edge(sa, sb, p) / area;
                        // The weights sum to 1 and are all non-negative inside the triangle. Zero
                        // counts as inside, so neighbours leave no crack along a shared edge.
                        if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                        float z = a.Z * w0 + b.Z * w1 + c.Z * w2;
                        int di = y * size + x;
                        // Smaller Z is nearer, and on a tie the triangle drawn first keeps the
                        // pixel.
                        if (z >= depth[di]) continue;
                        depth[di] = z;
                        Vector4 colour = Vector4.One;
                        if (mesh.Colors is { } colours) colour = colours[i0] * w0 + colours[i1] * w1 + colours[i2] * w2;
                        if (item.Texture is { } tex)
                        {
                            Vector2 uv = mesh.Uvs[i0] * w0 + mesh.Uvs[i1] * w1 + mesh.Uvs[i2] * w2;
                            colour *= Sample(tex, uv);
                        }
                        float shade = 1f;
                        if (!item.Emissive)
                        {
                            Vector3 n = Vector3.Normalize(nrm[i0] * w0 + nrm[i1] * w1 + nrm[i2] * w2);
                            // Surfaces turned from the light keep 0.32 of their colour; one facing
                            // it squarely reaches 1.
                            shade = 0.32f + 0.68f * MathF.Max(0f, Vector3.Dot(n, light));
                        }
                        int o = ((top + y) * imageWidth + left + x) * 4;
                        rgba[o] = ToByte(colour.X * shade);
                        rgba[o + 1] = ToByte(colour.Y * shade);
                        rgba[o + 2] = ToByte(colour.Z * shade);
                    }
                }
            }
        }

        Vector2 Screen(Vector3 v) => new(size * 0.5f + (v.X - mid.X) * scale, size * 0.5f - (v.Y - mid.Y) * scale);
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 Sample(Texture tex, Vector2 uv)
    {
        // Subtracting the floor repeats the texture: 1.25 becomes 0.25 and -0.25 becomes 0.75.
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        // A tiny negative coordinate can round up to exactly 1, which the limit brings back to the
        // last texel.
        int x = Math.Min(tex.Width - 1, (int)(u * tex.Width)), y = Math.Min(tex.Height - 1, (int)(v * tex.Height));
        int o = (y * tex.Width + x) * 4;
        return new Vector4(tex.Rgba[o], tex.Rgba[o + 1], tex.Rgba[o + 2], 255f) / 255f;
    }

    /// <summary>
    /// Adding a half rounds to nearest: 0.5 gives 128, and 1 still gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>The items of a model in a pose (an empty span for the rest pose).</summary>
    public static List<Item> Posed(Model model, ReadOnlySpan<Quaternion> rotations, Matrix4x4 placement)
    {
        var transforms = new Matrix4x4[model.Parts.Count];
        model.ComputePartTransforms(rotations, transforms);
        var items = new List<Item>(model.Parts.Count);
        for (int i = 0; i < model.Parts.Count; i++)
        {
            ModelPart part = model.Parts[i];
            Texture? texture = part.Texture is null ? null : TextureLibrary.Get(part.Texture);
            items.Add(new Item(part.Mesh, transforms[i] * placement, texture, part.Emissive));
        }
        return items;
    }
}
