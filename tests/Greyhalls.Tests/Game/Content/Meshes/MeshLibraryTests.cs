/*
 * Tests the generated meshes, the MeshBuilder primitives they can be made from, and the part
 * hierarchy of models. A table of named factories feeds one general check of finite data, unit
 * normals and winding, while boxes and primitives also go through AssertClosedAndOutward, which
 * proves a surface watertight and compares its volume with a formula. The remaining tests cover
 * texture coordinates that run on across boxes, the models that the Model constructor refuses, and
 * a door leaf turning on its hinge.
 */
using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Tests.Game.Content.Meshes;

public sealed class MeshLibraryTests
{
    /// <summary>
    /// Holds factories keyed by name, so that theory rows carry only a string and a standalone mesh
    /// is built inside the test that checks it.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Meshes = BuildTable();

    private static Dictionary<string, Func<Mesh>> BuildTable()
    {
        var table = new Dictionary<string, Func<Mesh>>
        {
            ["box"] = () => MeshLibrary.Box(new Vector3(1f, 2f, 3f)),
            ["plane"] = () => MeshLibrary.Plane(4f, 2f),
            ["gate"] = () => MeshLibrary.Gate(),
            ["vent_cover"] = () => MeshLibrary.VentCover(),
            ["lift_door"] = () => MeshLibrary.LiftDoor(),
            ["cardboard_box"] = () => MeshLibrary.CardboardBox(),
            ["water_bottle"] = MeshLibrary.WaterBottle,
            ["soda_can"] = MeshLibrary.SodaCan,
            ["canned_food"] = MeshLibrary.CannedFood,
            ["snack_bar"] = MeshLibrary.SnackBar,
            ["coffee_cup"] = MeshLibrary.CoffeeCup,
            ["key"] = MeshLibrary.Key,
            ["access_card"] = MeshLibrary.AccessCard,
            ["screwdriver"] = MeshLibrary.Screwdriver,
            ["flashlight"] = MeshLibrary.Flashlight,
            ["pistol"] = MeshLibrary.Pistol,
            ["duck_toy"] = MeshLibrary.DuckToy,
        };
        // Model parts join the table as "model/part". The mesh is copied into a local inside the
        // loop because a lambda capturing i would see its final value and index past the last
        // part.
        foreach (Model model in Models())
            for (int i = 0; i < model.Parts.Count; i++)
            {
                Mesh mesh = model.Parts[i].Mesh;
                table[$"{model.Name}/{model.Parts[i].Name}"] = () => mesh;
            }
        return table;
    }

    private static Model[] Models() =>
    [
        MeshLibrary.LampPanel(), MeshLibrary.Door(), MeshLibrary.Drawer(), MeshLibrary.LiftCabin(),
        MeshLibrary.Monster(), MeshLibrary.Bacteria(),
    ];

    public static TheoryData<string> MeshNames() => new(Meshes.Keys);

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Mesh_is_well_formed_and_wound_to_match_its_normals(string name)
    {
        Mesh mesh = Meshes[name]();
        Assert.NotEmpty(mesh.Indices);
        // Colours are optional on Mesh, but the meshes in this table must have them, one per
        // vertex.
        Assert.NotNull(mesh.Colors);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // One sum tests three components at once: a NaN or an infinity in any of them leaves
            // the sum non-finite, even when opposite infinities meet.
            Assert.True(float.IsFinite(mesh.Vertices[i].X + mesh.Vertices[i].Y + mesh.Vertices[i].Z), $"vertex {i}");
            Assert.True(float.IsFinite(mesh.Uvs[i].X + mesh.Uvs[i].Y), $"uv {i}");
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
        }
        int wrong = 0, triangles = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area, so this skips triangles whose
            // product is shorter than 1e-9. They have no usable direction, and normalising them
            // would give noise or NaN.
            if (face.LengthSquared() < 1e-18f) continue;
            triangles++;
            // Corners of a smooth surface have different normals, so their sum stands for the
            // triangle; it only has to lie on the same side as the face.
            Vector3 n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            if (Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(n)) <= 0f) wrong++;
        }
        // Without this, a mesh made only of degenerate triangles would pass with nothing checked.
        Assert.True(triangles > 0);
        Assert.True(wrong == 0, $"{wrong} of {triangles} triangles are wound against their normals");
    }

    public static TheoryData<float, float, float> BoxSizes() => new()
    {
        { 1f, 1f, 1f },
        { 2f, 3f, 4f },
        { 0.02f, 2.4f, 5f },   // a thin wall
        { 10f, 0.1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(BoxSizes))]
    public void Box_is_closed_faces_outward_and_maps_textures_in_metres(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        Mesh box = MeshLibrary.Box(size);
        AssertClosedAndOutward(box, x * y * z);
        Assert.Equal(size, box.Bounds.Size);
        // The box is centred on the origin, so the dot product of a corner with its outward normal
        // is half the box's extent along that normal, which is positive.
        for (int i = 0; i < box.Vertices.Length; i++)
            Assert.True(Vector3.Dot(box.Normals[i], box.Vertices[i]) > 0f, $"normal {i} points toward the centre");

        // Each face spans its own extents in texture space: one repeat per metre.
        for (int f = 0; f < box.Vertices.Length; f += 4)
        {
            // Each run of four vertices is one flat face, so the first normal speaks for the four.
            Vector3 n = box.Normals[f];
            Vector2 uvMin = new(float.MaxValue), uvMax = new(float.MinValue);
            for (int k = 0; k < 4; k++) { uvMin = Vector2.Min(uvMin, box.Uvs[f + k]); uvMax = Vector2.Max(uvMax, box.Uvs[f + k]); }
            Vector2 span = uvMax - uvMin;
            // For a box of 2 by 3 by 4, the faces along X span 4 by 3, those along Y span 2 by 4
            // and those along Z span 2 by 3.
            float expectedHeight = MathF.Abs(n.Y) > 0.5f ? z : y;
            float expectedWidth = MathF.Abs(n.X) > 0.5f ? z : x;
            Assert.Equal(expectedWidth, span.X, 4);
            Assert.Equal(expectedHeight, span.Y, 4);
        }
    }

    [Fact]
    public void World_texturing_continues_across_neighbouring_boxes()
    {
        // Two wall segments side by side: where they meet, their front faces share coordinates.
        var b = new MeshBuilder();
        // This box runs from x = 0 to 1 and the next from 1 to 2.5, so they meet at x = 1. Their
        // different widths would show up coordinates that restart or stretch per box.
        b.AddBox(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), BoxTexturing.WorldMetres);
        b.AddBox(new Vector3(1.75f, 1f, 0f), new Vector3(1.5f, 2f, 0.1f), BoxTexturing.WorldMetres);
        Mesh mesh = b.ToMesh("walls");
        var atSeam = new List<Vector2>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
            if (mesh.Normals[i].Z < -0.5f && MathF.Abs(mesh.Vertices[i].X - 1f) < 1e-5f && mesh.Vertices[i].Y > 1.5f)
                atSeam.Add(mesh.Uvs[i]);
        // The filter keeps the top corner at the seam on the faces toward -Z, which leaves one
        // vertex from each box.
        Assert.Equal(2, atSeam.Count);
        Assert.Equal(atSeam[0], atSeam[1]);
    }

    public static TheoryData<string> Primitives() => new("cylinder", "cone", "ellipsoid", "lumpy_ellipsoid", "prism");

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Builder_primitives_are_closed_and_outward(string kind)
    {
        // The transform has to be set before shapes are added to be applied to them. A rotation
        // and a shift change no volume, so the formulas below still hold.
        var b = new MeshBuilder
        {
            // Off-centre and turned, so that the transform of positions and normals is covered too.
            Transform = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(3f, -2f, 1f),
        };
        double expected;
        switch (kind)
        {
            case "cylinder":
                b.AddCylinder(new(0, 0, 0), new(0.3f, 1f, 0.2f), 0.2f, 0.2f, 24);
                // Area of the end circle times the slanted axis length: 0.1257 * 1.063 is about
                // 0.134.
                expected = Math.PI * 0.04 * Math.Sqrt(0.09 + 1 + 0.04);
                break;
            case "cone":
                b.AddCylinder(new(0, 0, 0), new(0, 0, 1f), 0.5f, 0f, 32);
                expected = Math.PI * 0.25 / 3;
                break;
            case "ellipsoid":
                b.AddEllipsoid(Vector3.Zero, new(0.5f, 0.3f, 0.2f), 16, 24);
                expected = 4.0 / 3 * Math.PI * 0.5 * 0.3 * 0.2;
                break;
            case "lumpy_ellipsoid":
                // The bumps are odd in X, so swellings on one side are largely offset by dents on
                // the other, and the plain sphere's volume remains a fair expectation.
                b.AddEllipsoid(Vector3.Zero, new(0.5f, 0.5f, 0.5f), 16, 24, d => 1f + 0.1f * MathF.Sin(d.X * 6f));
                expected = 4.0 / 3 * Math.PI * 0.125;
                break;
            default:
                b.AddPrism([new(0, 0), new(0, 1), new(1, 1), new(1.5f, 0.5f), new(1, 0)], -0.25f, 0.25f); // clockwise outline
                // The outline is a unit square plus a triangle of area 0.25, extruded over a depth
                // of 0.5, which gives 0.625.
                expected = (1 + 0.25) * 0.5;
                break;
        }
        // Flat facets cut inside the curve: a 24-sided polygon inscribed in a circle has about 1
        // percent less area. The 8 percent allows for that and for the bumps.
        AssertClosedAndOutward(b.ToMesh(kind), expected, tolerance: 0.08);
    }

    [Fact]
    public void Models_reject_unknown_parents_and_duplicate_names()
    {
        Mesh m = MeshLibrary.Box(Vector3.One);
        // The parent "b" is in the list but after its child, and that is refused: a parent must
        // come before the parts that hang from it.
        Assert.Throws<ArgumentException>(() => new Model("m", [new ModelPart("a", "b", Vector3.Zero, m), new ModelPart("b", null, Vector3.Zero, m)]));
        Assert.Throws<ArgumentException>(() => new Model("m", [new ModelPart("a", null, Vector3.Zero, m), new ModelPart("a", null, Vector3.Zero, m)]));
    }

    [Fact]
    public void Door_leaf_swings_about_the_hinge_and_keeps_its_handle()
    {
        Model door = MeshLibrary.Door();
        int leaf = door.IndexOf("leaf"), handle = door.IndexOf("handle");
        Assert.Equal(door.IndexOf("frame"), door.ParentOf(leaf));
        Assert.Equal(leaf, door.ParentOf(handle));
        var rotations = new Quaternion[door.Parts.Count];
        // A new Quaternion array holds zeros, which are not rotations, so the parts that stay
        // still need Identity explicitly.
        Array.Fill(rotations, Quaternion.Identity);
        // A quarter turn about +Y carries +X to -Z.
        rotations[leaf] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var transforms = new Matrix4x4[door.Parts.Count];
        door.ComputePartTransforms(rotations, transforms);
        // The hinge stays put; the free edge, with the handle, swings round to −Z.
        Vector3 hinge = Vector3.Transform(Vector3.Zero, transforms[leaf]);
        Vector3 handleAt = Vector3.Transform(Vector3.Zero, transforms[handle]);
        // The leaf turns about its own origin, so that point must remain at the pivot whatever the
        // angle.
        Assert.Equal(door.Parts[leaf].Pivot, hinge);
        Assert.True(handleAt.Z < -0.7f && MathF.Abs(handleAt.X - hinge.X) < 0.01f, $"handle at {handleAt}");
    }

    /// <summary>
    /// Every edge of a closed, consistently wound surface is used once in each direction, and the
    /// signed volume of a surface whose faces point outward is positive.
    /// </summary>
    private static void AssertClosedAndOutward(Mesh mesh, double expectedVolume, double tolerance = 1e-3)
    {
        // Edges are keyed by position and not by index, because faces meeting at a hard edge have
        // separate vertices with different normals. Corners that meet must therefore have exactly
        // equal coordinates.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        double volume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // A collapsed triangle can run along the same edge in both directions and would upset
            // the counts, while adding no volume.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-18f) continue;
            foreach (var e in (ReadOnlySpan<(Vector3, Vector3)>)[(a, b), (b, c), (c, a)])
                edges[e] = edges.GetValueOrDefault(e) + 1;
            // Each triangle forms a tetrahedron with the origin, whose signed volume is a sixth of
            // this product. On a closed surface the parts outside the shape cancel, so the sum is
            // right even for one that is off-centre.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 means that two triangles run along the edge in the same direction, as
            // when one is flipped or a face is doubled.
            Assert.True(count == 1, $"edge {from}->{to} used {count} times");
            Assert.True(edges.ContainsKey((to, from)), $"edge {from}->{to} has no opposite: the surface is open or wound inconsistently");
        }
        // Checked before the range so that an inside-out mesh is reported as such and not as a
        // wrong volume.
        Assert.True(volume > 0, $"signed volume {volume} is negative: the faces point inward");
        Assert.InRange(volume, expectedVolume * (1 - tolerance), expectedVolume * (1 + tolerance));
    }
}
