/*
 * Renders the generated content to PNG files, with WriteAll as the only public entry point.
 * Textures and the icon atlas are saved as they are built, while meshes and creatures are drawn as
 * contact sheets. Each sheet method prepares its subjects and hands Sheet a callback, which Sheet
 * calls once per tile with the shared pixel buffer and that tile's corner. Save then writes the
 * resulting texture and returns its path for the report.
 */
using System.Diagnostics;
using System.Numerics;
using Greyhalls.Game.Content.Icons;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Preview;

/// <summary>
/// Writes the generated content as PNG images into a folder so that it can be looked at outside
/// the game: every texture, the icon atlas and rendered views of the meshes and creature poses.
/// </summary>
public static class ContentPreview
{
    /// <summary>Writes the images and returns the files written with how long each took to generate.</summary>
    public static IReadOnlyList<(string File, TimeSpan Generation)> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<(string, TimeSpan)>();
        foreach (string name in TextureLibrary.Names)
        {
            var sw = Stopwatch.StartNew();
            Texture texture = TextureLibrary.Create(name);
            // Stopped before Save, so encoding and writing the PNG are not counted in a texture's
            // time; the atlas below is timed the same way.
            sw.Stop();
            written.Add((Save(folder, name, texture), sw.Elapsed));
        }
        var atlasTime = Stopwatch.StartNew();
        var atlas = IconAtlas.Build();
        atlasTime.Stop();
        written.Add((Save(folder, "icon_atlas", atlas.Texture), atlasTime.Elapsed));

        var meshTime = Stopwatch.StartNew();
        // Tuple elements are evaluated left to right, so the elapsed time is read after Save
        // returns and covers building, rendering and writing the sheet.
        written.Add((Save(folder, "meshes_props", PropsSheet()), meshTime.Elapsed));
        meshTime.Restart();
        written.Add((Save(folder, "meshes_items", ItemsSheet()), meshTime.Elapsed));
        meshTime.Restart();
        written.Add((Save(folder, "creature_monster", CreatureSheet(MeshLibrary.Monster(), CreaturePoses.Monster)), meshTime.Elapsed));
        meshTime.Restart();
        written.Add((Save(folder, "creature_bacteria", CreatureSheet(MeshLibrary.Bacteria(), CreaturePoses.Bacteria)), meshTime.Elapsed));
        return written;
    }

    /// <summary>
    /// Tile edge in pixels; Sheet spaces the tiles by it and the callbacks render at it, so both
    /// must use the same value.
    /// </summary>
    private const int Tile = 256;

    private static Texture PropsSheet()
    {
        (Model Model, float Yaw, float Pitch)[] models =
        [
            (Single("box", MeshLibrary.Box(new Vector3(1.2f, 0.8f, 0.6f)), TextureLibrary.Concrete), 30f, 25f),
            (MeshLibrary.LampPanel(), 20f, -55f),
            (MeshLibrary.Door(), 160f, 15f),
            (MeshLibrary.Drawer(), -120f, 35f),
            (Single("lift_door", MeshLibrary.LiftDoor(), TextureLibrary.Metal), 20f, 10f),
            (MeshLibrary.LiftCabin(), 180f, 15f),
            (Single("gate", MeshLibrary.Gate(), TextureLibrary.Metal), 20f, 10f),
            (Single("vent", MeshLibrary.VentCover(), TextureLibrary.Metal), 200f, 15f),
            (Single("cardboard_box", MeshLibrary.CardboardBox(), TextureLibrary.Cardboard), 35f, 30f),
        ];
        return Sheet(models.Length, 3, (i, rgba, w, x, y) =>
            MeshPreview.Render(MeshPreview.Posed(models[i].Model, [], Matrix4x4.Identity), rgba, w, x, y, Tile, models[i].Yaw, models[i].Pitch));
    }

    private static Texture ItemsSheet()
    {
        Mesh[] items =
        [
            MeshLibrary.WaterBottle(), MeshLibrary.SodaCan(), MeshLibrary.CannedFood(), MeshLibrary.SnackBar(),
            MeshLibrary.CoffeeCup(), MeshLibrary.Key(), MeshLibrary.AccessCard(), MeshLibrary.Screwdriver(),
            MeshLibrary.Flashlight(), MeshLibrary.Pistol(), MeshLibrary.DuckToy(),
        ];
        return Sheet(items.Length, 4, (i, rgba, w, x, y) =>
            MeshPreview.Render([new MeshPreview.Item(items[i], Matrix4x4.Identity, null, false)], rgba, w, x, y, Tile, 210f, 30f));
    }

    /// <summary>
    /// Model expects one rotation per part in part order, so a pose function has to match the part
    /// list of the model it is paired with.
    /// </summary>
    private delegate Quaternion[] PoseFunction(float time, float walkSpeed, float scream, float attack);

    private static Texture CreatureSheet(Model model, PoseFunction pose)
    {
        // Rest, idle, a walk cycle at patrol speed, a stalk, a scream and the blow, front and side.
        (float Time, float Walk, float Scream, float Attack)[] poses =
        [
            (0f, 0f, 0f, 0f), (7.3f, 0f, 0f, 0f), (0.2f, 1.5f, 0f, 0f), (0.6f, 1.5f, 0f, 0f),
            (0.25f, 3f, 0f, 0f), (1f, 0f, 1f, 0f), (1f, 0f, 0f, 0.35f), (1f, 0f, 0f, 0.55f),
        ];
        // With one column per pose, the second half of the indices falls directly beneath the
        // first: i = 10 is pose 2 again, in column 2 of row 1, turned to yaw 270.
        return Sheet(poses.Length * 2, poses.Length, (i, rgba, w, x, y) =>
        {
            var p = poses[i % poses.Length];
            Quaternion[] rotations = pose(p.Time, p.Walk, p.Scream, p.Attack);
            float yaw = i < poses.Length ? 200f : 270f;
            MeshPreview.Render(MeshPreview.Posed(model, rotations, Matrix4x4.Identity), rgba, w, x, y, Tile, yaw, 8f);
        });
    }

    /// <summary>
    /// Wraps a bare mesh as a one-part model with its pivot at the origin, so it can share a list
    /// with real models.
    /// </summary>
    private static Model Single(string name, Mesh mesh, string texture) => new(name, [new ModelPart(name, null, Vector3.Zero, mesh, texture)]);

    private static Texture Sheet(int count, int columns, Action<int, byte[], int, int, int> draw)
    {
        // Rounds up so a partly filled last row still gets space: 11 items in 4 columns give 14 /
        // 4 = 3 rows.
        int rows = (count + columns - 1) / columns;
        int w = columns * Tile, h = rows * Tile;
        var rgba = new byte[w * h * 4];
        // Four bytes per pixel, filled before drawing so that unused tiles show an opaque dark
        // background.
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)40, (byte)40, (byte)46, (byte)255);
        // Passes the tile's top-left pixel: with 4 columns, i = 6 lands at x = 512, y = 256.
        for (int i = 0; i < count; i++) draw(i, rgba, w, i % columns * Tile, i / columns * Tile);
        return new Texture("sheet", w, h, rgba);
    }

    private static string Save(string folder, string name, Texture texture)
    {
        string path = Path.Combine(folder, name + ".png");
        PngEncoder.Write(texture, path);
        return path;
    }
}
