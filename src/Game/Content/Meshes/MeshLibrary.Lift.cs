using System.Numerics;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

public static partial class MeshLibrary
{
    /// <summary>
    /// One sliding lift door panel in brushed steel, centred on X = 0 with its bottom at Y = 0,
    /// thin along Z, with a dark rubber strip along its +X edge where the pair meets.
    /// </summary>
    public static Mesh LiftDoor(float width = 0.6f, float height = 2.1f, float thickness = 0.03f)
    {
        var b = new MeshBuilder();
        b.AddBox(new(0, height * 0.5f, 0), new(width, height, thickness));
        b.Color = Rubber;
        b.AddBox(new(width * 0.5f + 0.004f, height * 0.5f, 0), new(0.008f, height, thickness * 0.6f));
        return b.ToMesh("lift_door");
    }

    /// <summary>
    /// A lift cabin seen from inside: floor at Y = 0, centred on X and Z, the door opening in the
    /// +Z wall. Walls face inward. Parts: the steel shell (walls around the opening, ceiling),
    /// the carpeted floor, the ceiling lamp (emissive), a handrail and the button panel beside the
    /// opening.
    /// </summary>
    public static Model LiftCabin(float width = 1.6f, float depth = 1.5f, float height = 2.4f, float doorWidth = 1.2f, float doorHeight = 2.1f)
    {
        float hw = width * 0.5f, hd = depth * 0.5f;
        var shell = new MeshBuilder();
        float dw = doorWidth * 0.5f;
        // Every quad is listed as seen from inside the cabin (bottom-left, top-left, top-right,
        // bottom-right), so its face points inward.
        shell.AddQuadMetres(new(hw, 0, -hd), new(hw, height, -hd), new(-hw, height, -hd), new(-hw, 0, -hd));        // back
        shell.AddQuadMetres(new(-hw, 0, -hd), new(-hw, height, -hd), new(-hw, height, hd), new(-hw, 0, hd));        // left
        shell.AddQuadMetres(new(hw, 0, hd), new(hw, height, hd), new(hw, height, -hd), new(hw, 0, -hd));            // right
        shell.AddQuadMetres(new(-hw, 0, hd), new(-hw, height, hd), new(-dw, height, hd), new(-dw, 0, hd));          // front, left of the opening
        shell.AddQuadMetres(new(dw, 0, hd), new(dw, height, hd), new(hw, height, hd), new(hw, 0, hd));              // front, right of it
        shell.AddQuadMetres(new(-dw, doorHeight, hd), new(-dw, height, hd), new(dw, height, hd), new(dw, doorHeight, hd)); // lintel
        shell.AddQuadMetres(new(hw, height, -hd), new(hw, height, hd), new(-hw, height, hd), new(-hw, height, -hd));  // ceiling
        var floor = new MeshBuilder();
        floor.AddQuadMetres(new(-hw, 0, -hd), new(-hw, 0, hd), new(hw, 0, hd), new(hw, 0, -hd));
        var lamp = new MeshBuilder();
        float lw = width * 0.3f, ld = depth * 0.3f, ly = height - 0.01f;
        lamp.AddQuad(new(lw, ly, -ld), new(lw, ly, ld), new(-lw, ly, ld), new(-lw, ly, -ld),
            new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One);
        var rail = new MeshBuilder();
        const float railY = 0.95f, railOff = 0.05f;
        rail.AddCylinder(new(-hw + railOff, railY, -hd + railOff), new(hw - railOff, railY, -hd + railOff), 0.018f, 0.018f, 8);
        rail.AddCylinder(new(-hw + railOff, railY, -hd + railOff), new(-hw + railOff, railY, hd - 0.25f), 0.018f, 0.018f, 8);
        rail.AddCylinder(new(hw - railOff, railY, -hd + railOff), new(hw - railOff, railY, hd - 0.25f), 0.018f, 0.018f, 8);
        var panel = new MeshBuilder { Color = DarkSteel };
        float px = doorWidth * 0.5f + (hw - doorWidth * 0.5f) * 0.5f;
        panel.AddBox(new(px, 1.2f, hd - 0.01f), new(0.14f, 0.4f, 0.02f));
        for (int i = 0; i < 8; i++)
        {
            panel.Color = i == 0 ? new Vector4(1f, 0.75f, 0.3f, 1f) : new Vector4(0.85f, 0.85f, 0.82f, 1f);
            float bx = px + (i % 2 == 0 ? -0.03f : 0.03f), by = 1.08f + (i / 2) * 0.07f;
            panel.AddCylinder(new(bx, by, hd - 0.02f), new(bx, by, hd - 0.028f), 0.012f, 0.011f, 10, capA: false);
        }
        return new Model("lift_cabin",
        [
            Part("shell", null, Vector3.Zero, shell, TextureLibrary.Metal),
            Part("floor", "shell", Vector3.Zero, floor, TextureLibrary.Carpet),
            Part("lamp", "shell", Vector3.Zero, lamp, TextureLibrary.LampPanel, emissive: true),
            Part("handrail", "shell", Vector3.Zero, rail, TextureLibrary.Metal),
            Part("button_panel", "shell", Vector3.Zero, panel, TextureLibrary.Metal),
        ]);
    }
}
