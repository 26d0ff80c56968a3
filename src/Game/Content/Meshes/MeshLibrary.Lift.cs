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

public static partial class MeshLibrary
{
    /// <summary>
    /// The landing wall of a lift, facing +Z, centred on X = 0 with its bottom at Y = 0: a steel
    /// face with the door opening cut out and a frame standing proud around the opening. The frame's
    /// jambs run back 0.12 m, covering the slots the door leaves slide into.
    /// </summary>
    public static Mesh LiftFacade(float width, float height, float doorWidth = 1.2f, float doorHeight = 2.1f)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, dw = doorWidth * 0.5f;
        // Seen from +Z the viewer's left is +X: each quad is bottom-left, top-left, top-right, bottom-right.
        b.AddQuadMetres(new(hw, 0, 0), new(hw, height, 0), new(dw, height, 0), new(dw, 0, 0));
        b.AddQuadMetres(new(-dw, 0, 0), new(-dw, height, 0), new(-hw, height, 0), new(-hw, 0, 0));
        b.AddQuadMetres(new(dw, doorHeight, 0), new(dw, height, 0), new(-dw, height, 0), new(-dw, doorHeight, 0));
        b.Color = DarkSteel;
        const float frame = 0.08f, depth = 0.16f, proud = 0.03f;
        float zc = proud - depth * 0.5f;
        b.AddBox(new(dw + frame * 0.5f, (doorHeight + frame) * 0.5f, zc), new(frame, doorHeight + frame, depth));
        b.AddBox(new(-dw - frame * 0.5f, (doorHeight + frame) * 0.5f, zc), new(frame, doorHeight + frame, depth));
        b.AddBox(new(0, doorHeight + frame * 0.5f, zc), new(doorWidth + frame * 2f, frame, depth));
        // A sill the doors run on.
        b.AddBox(new(0, 0.006f, -0.05f), new(doorWidth + frame * 2f, 0.012f, 0.16f));
        return b.ToMesh("lift_facade");
    }

    /// <summary>The dark plate a lit floor number sits on, facing +Z, centred on the origin.</summary>
    public static Mesh LiftSignPlate(float width = 0.42f, float height = 0.26f)
    {
        var b = new MeshBuilder { Color = new Vector4(0.05f, 0.05f, 0.05f, 1f) };
        b.AddBox(Vector3.Zero, new(width, height, 0.025f));
        return b.ToMesh("lift_sign_plate");
    }

    /// <summary>The call button on the landing: a steel plate with one lit round button, facing +Z.</summary>
    public static Mesh LiftCallButton()
    {
        var b = new MeshBuilder { Color = DarkSteel };
        b.AddBox(Vector3.Zero, new(0.12f, 0.22f, 0.02f));
        b.Color = new Vector4(1f, 0.75f, 0.3f, 1f);
        b.AddCylinder(new(0, 0.02f, 0.01f), new(0, 0.02f, 0.022f), 0.025f, 0.023f, 12, capA: false);
        return b.ToMesh("lift_call_button");
    }

    /// <summary>The reset-level panel beside a hall lift: a grey box with a red push button, facing +Z.</summary>
    public static Mesh ResetPanel()
    {
        var b = new MeshBuilder { Color = new Vector4(0.42f, 0.42f, 0.4f, 1f) };
        b.AddBox(Vector3.Zero, new(0.26f, 0.34f, 0.05f));
        b.Color = new Vector4(0.75f, 0.08f, 0.06f, 1f);
        b.AddCylinder(new(0, -0.04f, 0.025f), new(0, -0.04f, 0.05f), 0.045f, 0.04f, 14, capA: false);
        return b.ToMesh("reset_panel");
    }
}
