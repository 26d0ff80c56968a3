using System.Numerics;
using Greyhalls.Game.Content.Textures;

namespace Greyhalls.Game.Content.Meshes;

// What the offices left behind: furniture and traces, cheap to draw (a few boxes each), standing on
// Y = 0 with their fronts toward +Z.
public static partial class MeshLibrary
{
    private static readonly Vector4 Fabric = new(0.24f, 0.25f, 0.28f, 1f);
    private static readonly Vector4 OldPlastic = new(0.82f, 0.80f, 0.74f, 1f);

    /// <summary>An office desk: a wooden top on two side panels and a modesty panel, a dark monitor on it.</summary>
    public static Model Desk()
    {
        const float w = 1.4f, d = 0.7f, h = 0.75f, t = 0.035f;
        var wood = new MeshBuilder();
        wood.AddBox(new(0, h - t * 0.5f, 0), new(w, t, d));
        wood.AddBox(new(-w * 0.5f + t, (h - t) * 0.5f, 0), new(t * 2, h - t, d - 0.04f));
        wood.AddBox(new(w * 0.5f - t, (h - t) * 0.5f, 0), new(t * 2, h - t, d - 0.04f));
        wood.AddBox(new(0, h * 0.55f, -d * 0.5f + 0.06f), new(w - 4 * t, h * 0.5f, t));
        var monitor = new MeshBuilder { Color = new Vector4(0.16f, 0.16f, 0.17f, 1f) };
        monitor.AddBox(new(0, 0.22f, 0), new(0.48f, 0.32f, 0.05f));
        monitor.AddBox(new(0, 0.03f, 0.02f), new(0.2f, 0.02f, 0.16f));
        monitor.AddBox(new(0, 0.07f, 0.02f), new(0.04f, 0.08f, 0.03f));
        return new Model("desk",
        [
            Part("wood", null, Vector3.Zero, wood, TextureLibrary.Wood),
            Part("monitor", "wood", new(0.25f, h, -0.12f), monitor, TextureLibrary.Metal),
        ]);
    }

    /// <summary>A swivel office chair: a fabric seat and back on a post and a five-armed base.</summary>
    public static Model OfficeChair()
    {
        var b = new MeshBuilder { Color = Fabric };
        b.AddBox(new(0, 0.47f, 0), new(0.48f, 0.07f, 0.46f));
        b.AddBox(new(0, 0.8f, -0.22f), new(0.44f, 0.5f, 0.06f));
        b.Color = DarkSteel;
        b.AddCylinder(new(0, 0.08f, 0), new(0, 0.44f, 0), 0.025f, 0.025f, 8);
        b.AddBox(new(0, 0.62f, -0.2f), new(0.05f, 0.3f, 0.03f));
        b.Color = Rubber;
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.AddCylinder(new Vector3(0, 0.08f, 0), dir * 0.3f + new Vector3(0, 0.06f, 0), 0.02f, 0.018f, 6);
            b.AddBox(dir * 0.3f + new Vector3(0, 0.03f, 0), new(0.05f, 0.05f, 0.05f));
        }
        return new Model("office_chair", [Part("chair", null, Vector3.Zero, b, TextureLibrary.Metal)]);
    }

    /// <summary>A steel shelving unit, backed against a wall behind it (−Z), with cartons left on it.</summary>
    public static Model Shelf()
    {
        const float w = 1.0f, d = 0.42f, h = 1.9f;
        var steel = new MeshBuilder { Color = DarkSteel };
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.5f + 0.02f, w * 0.5f - 0.02f])
        foreach (float z in (ReadOnlySpan<float>)[-d * 0.5f + 0.02f, d * 0.5f - 0.02f])
            steel.AddBox(new(x, h * 0.5f, z), new(0.035f, h, 0.035f));
        for (int i = 0; i < 4; i++) steel.AddBox(new(0, 0.12f + i * 0.58f, 0), new(w, 0.025f, d));
        var cartons = new MeshBuilder();
        cartons.AddBox(new(-0.22f, 0.133f + 0.15f, 0), new(0.4f, 0.3f, 0.34f));
        cartons.AddBox(new(0.25f, 0.713f + 0.12f, 0.02f), new(0.34f, 0.24f, 0.3f));
        cartons.AddBox(new(-0.15f, 1.293f + 0.13f, -0.02f), new(0.46f, 0.26f, 0.32f));
        return new Model("shelf",
        [
            Part("steel", null, Vector3.Zero, steel, TextureLibrary.Metal),
            Part("cartons", "steel", Vector3.Zero, cartons, TextureLibrary.Cardboard),
        ]);
    }

    /// <summary>A water cooler: a pale cabinet with its bottle upside down on top.</summary>
    public static Model WaterCooler()
    {
        var b = new MeshBuilder { Color = OldPlastic };
        b.AddBox(new(0, 0.5f, 0), new(0.32f, 1f, 0.32f));
        b.Color = new Vector4(0.2f, 0.2f, 0.22f, 1f);
        b.AddBox(new(0, 0.82f, 0.165f), new(0.14f, 0.1f, 0.02f));
        b.Color = new Vector4(0.55f, 0.72f, 0.85f, 1f);
        b.AddCylinder(new(0, 1f, 0), new(0, 1.06f, 0), 0.06f, 0.05f, 10);
        b.AddCylinder(new(0, 1.06f, 0), new(0, 1.36f, 0), 0.14f, 0.14f, 12);
        b.AddCylinder(new(0, 1.36f, 0), new(0, 1.42f, 0), 0.14f, 0.09f, 12);
        return new Model("water_cooler", [Part("cooler", null, Vector3.Zero, b, TextureLibrary.Metal)]);
    }

    /// <summary>A grey filing cabinet of four drawers, its back to a wall (−Z).</summary>
    public static Model FilingCabinet()
    {
        var b = new MeshBuilder { Color = new Vector4(0.62f, 0.62f, 0.6f, 1f) };
        b.AddBox(new(0, 0.65f, 0), new(0.45f, 1.3f, 0.6f));
        b.Color = new Vector4(0.3f, 0.3f, 0.3f, 1f);
        for (int i = 0; i < 4; i++)
        {
            float y = 0.2f + i * 0.31f;
            b.AddBox(new(0, y, 0.302f), new(0.4f, 0.006f, 0.004f));
            b.AddBox(new(0, y + 0.16f, 0.305f), new(0.12f, 0.02f, 0.012f));
        }
        return new Model("filing_cabinet", [Part("cabinet", null, Vector3.Zero, b, TextureLibrary.Metal)]);
    }

    /// <summary>A closed carton, taped, standing on the floor.</summary>
    public static Model Carton() =>
        new("carton", [new ModelPart("carton", null, Vector3.Zero, CardboardBox(CartonSize), TextureLibrary.Cardboard, false)]);

    public static readonly Vector3 CartonSize = new(0.5f, 0.4f, 0.42f);

    /// <summary>A tangle of cables along the floor beside a wall (running along X).</summary>
    public static Model Cables()
    {
        var b = new MeshBuilder { Color = Rubber };
        for (int k = 0; k < 3; k++)
        {
            Vector3 prev = new(-1.1f, 0.012f, 0.05f * k);
            for (int i = 1; i <= 8; i++)
            {
                float x = -1.1f + i * 0.275f;
                var p = new Vector3(x, 0.012f, 0.05f * k + 0.07f * MathF.Sin(i * 1.3f + k * 2.1f));
                b.AddCylinder(prev, p, 0.012f, 0.012f, 5, capA: false, capB: false);
                prev = p;
            }
        }
        return new Model("cables", [Part("cables", null, Vector3.Zero, b, TextureLibrary.Metal)]);
    }

    /// <summary>A damp stain on the carpet: a flat, uneven blob of darker carpet just above the floor.</summary>
    public static Model Stain()
    {
        var b = new MeshBuilder { Color = new Vector4(0.5f, 0.43f, 0.32f, 1f) };
        Span<Vector2> outline = stackalloc Vector2[14];
        for (int i = 0; i < outline.Length; i++)
        {
            // Walked clockwise seen from above, so the fan faces up.
            float a = -i * MathF.Tau / outline.Length;
            float radius = 0.55f + 0.07f * MathF.Sin(i * 2.7f) + 0.04f * MathF.Cos(i * 5.1f);
            outline[i] = new Vector2(MathF.Cos(a) * radius * 1.3f, MathF.Sin(a) * radius);
        }
        FlatFan(b, outline, PaintLift);
        return new Model("stain", [Part("stain", null, Vector3.Zero, b, TextureLibrary.Carpet)]);
    }

    /// <summary>A ceiling tile that has come down, lying askew with a broken corner beside it.</summary>
    public static Model FallenTile()
    {
        var b = new MeshBuilder();
        b.Transform = Matrix4x4.CreateRotationX(0.06f) * Matrix4x4.CreateTranslation(0, 0.03f, 0);
        b.AddBox(Vector3.Zero, new(0.6f, 0.018f, 0.6f));
        b.Transform = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0.45f, 0.01f, 0.2f);
        b.AddBox(Vector3.Zero, new(0.18f, 0.016f, 0.12f));
        return new Model("fallen_tile", [Part("tile", null, Vector3.Zero, b, TextureLibrary.CeilingTile)]);
    }

    /// <summary>
    /// How far the floor's flat marks (painted arrows, stains) stand above the carpet: flush with it,
    /// the depth test lets the carpet win and a mark drawn after it never shows.
    /// </summary>
    private const float PaintLift = 0.004f;

    /// <summary>An arrow painted on the carpet, pointing +Z: faded yellow paint just above the floor.</summary>
    public static Model FloorArrow()
    {
        var b = new MeshBuilder { Color = new Vector4(0.95f, 0.82f, 0.35f, 1f) };
        FlatFan(b, [new(-0.09f, -0.55f), new(-0.09f, 0.08f), new(0.09f, 0.08f), new(0.09f, -0.55f)], PaintLift);
        FlatFan(b, [new(-0.3f, 0.08f), new(0f, 0.55f), new(0.3f, 0.08f)], PaintLift);
        return new Model("floor_arrow", [Part("paint", null, Vector3.Zero, b, TextureLibrary.Metal)]);
    }

    /// <summary>
    /// A flat polygon at height <paramref name="y"/> facing up: a fan from its first corner, the
    /// outline (X, Z) walked clockwise seen from above; texture in metres.
    /// </summary>
    private static void FlatFan(MeshBuilder b, ReadOnlySpan<Vector2> outline, float y)
    {
        int first = b.VertexCount;
        foreach (var p in outline) b.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, new Vector2(p.X, -p.Y));
        for (int i = 1; i + 1 < outline.Length; i++) b.AddTriangle(first, first + i, first + i + 1);
    }
}
