using System.Numerics;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

public static partial class MeshLibrary
{
    private static readonly Vector4 BrushedSteel = Vector4.One;
    private static readonly Vector4 DarkSteel = new(0.45f, 0.46f, 0.48f, 1f);
    private static readonly Vector4 Rubber = new(0.12f, 0.12f, 0.12f, 1f);

    /// <summary>
    /// A ceiling lamp: a shallow steel housing whose top is flush with Y = 0 and, below it, the
    /// glowing diffuser that shows the lamp-panel texture once across its face.
    /// </summary>
    public static Model LampPanel(float width = 0.6f, float depth = 0.6f)
    {
        const float drop = 0.03f;
        var housing = new MeshBuilder();
        housing.AddBox(new Vector3(0, -drop * 0.5f, 0), new Vector3(width, drop, depth));
        var diffuser = new MeshBuilder();
        float hw = width * 0.5f - 0.005f, hd = depth * 0.5f - 0.005f, y = -drop - 0.002f;
        // Facing down, seen from below with +Z at the top of the view.
        diffuser.AddQuad(new(hw, y, -hd), new(hw, y, hd), new(-hw, y, hd), new(-hw, y, -hd),
            new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One);
        return new Model("lamp_panel",
        [
            Part("housing", null, Vector3.Zero, housing, TextureLibrary.Metal),
            Part("diffuser", "housing", Vector3.Zero, diffuser, TextureLibrary.LampPanel, emissive: true),
        ]);
    }

    /// <summary>
    /// A hinged door: the frame around the opening (centred on X = 0), the leaf hanging from its
    /// hinge at the frame's left jamb (the leaf's own origin; it extends along +X) and lever
    /// handles on both faces near the leaf's free edge. Turn "leaf" about Y to swing it.
    /// </summary>
    public static Model Door(float width = 0.9f, float height = 2.05f, float thickness = 0.045f)
    {
        const float jamb = 0.06f, frameDepth = 0.14f;
        var frame = new MeshBuilder { Color = new Vector4(0.78f, 0.74f, 0.66f, 1f) };
        frame.AddBox(new(-width * 0.5f - jamb * 0.5f, height * 0.5f, 0), new(jamb, height, frameDepth));
        frame.AddBox(new(width * 0.5f + jamb * 0.5f, height * 0.5f, 0), new(jamb, height, frameDepth));
        frame.AddBox(new(0, height + jamb * 0.5f, 0), new(width + 2 * jamb, jamb, frameDepth));

        const float gap = 0.004f;
        float leafW = width - 2 * gap, leafH = height - gap - 0.01f;
        var leaf = new MeshBuilder();
        leaf.AddBox(new(leafW * 0.5f, leafH * 0.5f, 0), new(leafW, leafH, thickness));

        var handle = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float face = side * thickness * 0.5f;
            handle.AddCylinder(new(0, 0, face), new(0, 0, face + side * 0.012f), 0.028f, 0.026f, 12);   // rose
            handle.AddCylinder(new(0, 0, face + side * 0.012f), new(0, 0, face + side * 0.055f), 0.009f, 0.009f, 8);
            handle.AddBox(new(-0.06f, 0, face + side * 0.058f), new(0.13f, 0.018f, 0.014f));            // lever
        }
        handle.AddBox(new(0, -0.13f, 0), new(0.02f, 0.05f, thickness + 0.01f));                          // lock plate with keyhole
        return new Model("door",
        [
            Part("frame", null, Vector3.Zero, frame, TextureLibrary.Wood),
            Part("leaf", "frame", new(-width * 0.5f + gap, gap, 0), leaf, TextureLibrary.Wood),
            Part("handle", "leaf", new(leafW - 0.075f, 1.0f, 0), handle, TextureLibrary.Metal),
        ]);
    }

    /// <summary>
    /// An open-topped drawer whose front faces −X, the way it slides out, with a bar pull on the
    /// front. The origin is the centre of its bottom.
    /// </summary>
    public static Model Drawer(float width = 0.42f, float height = 0.16f, float depth = 0.48f)
    {
        const float t = 0.015f;
        var body = new MeshBuilder();
        // Front panel overlaps the carcass a little on every side, as cabinet drawers do.
        body.AddBox(new(-depth * 0.5f + t * 0.5f, height * 0.5f, 0), new(t, height + 0.02f, width + 0.02f));
        body.AddBox(new(depth * 0.5f - t * 0.5f, height * 0.45f, 0), new(t, height * 0.9f, width - 2 * t));
        body.AddBox(new(0, height * 0.45f, -width * 0.5f + t * 0.5f), new(depth - 2 * t, height * 0.9f, t));
        body.AddBox(new(0, height * 0.45f, width * 0.5f - t * 0.5f), new(depth - 2 * t, height * 0.9f, t));
        body.AddBox(new(0, t * 0.5f, 0), new(depth - 2 * t, t, width - 2 * t));

        var handle = new MeshBuilder { Color = BrushedSteel };
        handle.AddBox(new(-0.022f, 0, 0), new(0.012f, 0.014f, 0.14f));
        handle.AddBox(new(-0.01f, 0, -0.06f), new(0.02f, 0.01f, 0.01f));
        handle.AddBox(new(-0.01f, 0, 0.06f), new(0.02f, 0.01f, 0.01f));
        return new Model("drawer",
        [
            Part("body", null, Vector3.Zero, body, TextureLibrary.Wood),
            Part("handle", "body", new(-depth * 0.5f, height * 0.55f, 0), handle, TextureLibrary.Metal),
        ]);
    }

    /// <summary>
    /// A security gate leaf that rises to open: a steel frame with vertical bars and two cross
    /// rails, centred on X = 0, bottom at Y = 0, thin along Z.
    /// </summary>
    public static Mesh Gate(float width = 2f, float height = 2.2f)
    {
        var b = new MeshBuilder();
        const float rail = 0.06f, bar = 0.016f;
        b.AddBox(new(0, rail * 0.5f, 0), new(width, rail, rail));
        b.AddBox(new(0, height - rail * 0.5f, 0), new(width, rail, rail));
        b.AddBox(new(0, height * 0.5f, 0), new(width, rail * 0.7f, rail * 0.7f));
        b.AddBox(new(-width * 0.5f + rail * 0.5f, height * 0.5f, 0), new(rail, height, rail));
        b.AddBox(new(width * 0.5f - rail * 0.5f, height * 0.5f, 0), new(rail, height, rail));
        int bars = Math.Max(2, (int)(width / 0.12f));
        for (int i = 1; i < bars; i++)
        {
            float x = -width * 0.5f + width * i / bars;
            b.AddCylinder(new(x, rail, 0), new(x, height - rail, 0), bar, bar, 6, capA: false, capB: false);
        }
        return b.ToMesh("gate");
    }

    /// <summary>
    /// A wall vent cover facing +Z: a frame with slanted slats and a screw in each corner. The
    /// origin is the centre of its back, which sits on the wall.
    /// </summary>
    public static Mesh VentCover(float width = 0.5f, float height = 0.32f)
    {
        var b = new MeshBuilder();
        const float frame = 0.03f, depth = 0.02f;
        b.AddBox(new(0, height * 0.5f - frame * 0.5f, depth * 0.5f), new(width, frame, depth));
        b.AddBox(new(0, -height * 0.5f + frame * 0.5f, depth * 0.5f), new(width, frame, depth));
        b.AddBox(new(-width * 0.5f + frame * 0.5f, 0, depth * 0.5f), new(frame, height - 2 * frame, depth));
        b.AddBox(new(width * 0.5f - frame * 0.5f, 0, depth * 0.5f), new(frame, height - 2 * frame, depth));
        // A dark back so the gaps between slats read as a duct.
        b.Color = new Vector4(0.08f, 0.08f, 0.08f, 1f);
        float ix = width * 0.5f - frame, iy = height * 0.5f - frame;
        // Seen from +Z, the viewer's right is −X.
        b.AddQuadMetres(new(ix, -iy, 0.002f), new(ix, iy, 0.002f), new(-ix, iy, 0.002f), new(-ix, -iy, 0.002f));
        b.Color = Vector4.One;
        int slats = Math.Max(2, (int)((height - 2 * frame) / 0.035f));
        float inner = height - 2 * frame;
        var saved = b.Transform;
        for (int i = 0; i < slats; i++)
        {
            float y = -inner * 0.5f + inner * (i + 0.5f) / slats;
            // Tilted so that one looks down through them, not into the duct.
            b.Transform = Matrix4x4.CreateRotationX(0.6f) * Matrix4x4.CreateTranslation(0, y, depth * 0.5f);
            b.AddBox(Vector3.Zero, new(width - 2 * frame, inner / slats * 0.9f, 0.003f));
        }
        b.Transform = saved;
        b.Color = DarkSteel;
        foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(-1, -1), (-1, 1), (1, -1), (1, 1)])
        {
            var c = new Vector3(sx * (width * 0.5f - frame * 0.5f), sy * (height * 0.5f - frame * 0.5f), depth);
            b.AddCylinder(c, c + new Vector3(0, 0, 0.004f), 0.007f, 0.006f, 8);
        }
        return b.ToMesh("vent_cover");
    }

    /// <summary>
    /// A cardboard box centred on X and Z with its bottom at Y = 0, the cardboard texture in
    /// metres and a band of packing tape over the top seam and down the front and back.
    /// </summary>
    public static Mesh CardboardBox(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(new(0, size.Y * 0.5f, 0), size);
        const float tape = 0.05f, lift = 0.0015f;
        b.Color = new Vector4(0.80f, 0.68f, 0.48f, 1f);
        b.AddBox(new(0, size.Y + lift * 0.5f, 0), new(tape, lift, size.Z + 2 * lift));
        float drop = MathF.Min(0.08f, size.Y * 0.4f);
        b.AddBox(new(0, size.Y - drop * 0.5f, size.Z * 0.5f + lift * 0.5f), new(tape, drop, lift));
        b.AddBox(new(0, size.Y - drop * 0.5f, -size.Z * 0.5f - lift * 0.5f), new(tape, drop, lift));
        return b.ToMesh("cardboard_box");
    }

    public static Mesh CardboardBox() => CardboardBox(new Vector3(0.5f, 0.36f, 0.4f));
}
