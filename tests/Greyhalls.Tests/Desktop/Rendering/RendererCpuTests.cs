/*
 * Checks the parts of rendering that need no window: projection, culling, the light grid, static
 * batching and colour grading. The Lamp and Box helpers create game objects that register
 * themselves with the current engine, so a test never hands them over but reads them back from the
 * host's Rendering lists and passes those to a LightGrid or StaticBatcher. Each test therefore
 * depends on what was created before its Build or Update call. The projection and grading tests
 * work on plain values and compare them with geometry or with a step-by-step reference.
 */
using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Baking;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Desktop.Rendering;

/// <summary>The renderer's work on the CPU: the conversion to the graphics library's space, culling,
/// light selection, merging of static renderers and colour grading.</summary>
public sealed class RendererCpuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own engine
    /// and an empty scene. The host must exist before the first GameObject is created.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Angles are in degrees, and a positive pitch looks down.
    /// </summary>
    private static ViewSetup ViewAt(Vector3 eye, float yaw, float pitch = 0f, float far = 100f) =>
        new(eye, Rotations.Euler(pitch, yaw, 0f), 60f, 16f / 9f, 0.1f, far);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_view_keeps_left_and_right_up_and_down_and_depth_of_the_game_world(float yaw)
    {
        var eye = new Vector3(2, 1.6f, -3);
        var rot = Rotations.Euler(0f, yaw, 0f);
        var view = ViewAt(eye, yaw);
        Vector3 fwd = Rotations.Forward(rot), right = Rotations.Right(rot);

        // A point straight ahead must land in the middle of the screen whatever the yaw; the
        // checks after it move that point right, up and further away and look at which way the
        // projection follows.
        var centre = view.Project(eye + fwd * 10f);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.True(view.Project(eye + fwd * 10f + right * 2f).X > 0.05f, "The camera's right appears on the left.");
        Assert.True(view.Project(eye + fwd * 10f + Vector3.UnitY * 2f).Y > 0.05f, "Up appears down.");
        Assert.True(view.Project(eye + fwd * 20f).Z > centre.Z, "A further point is not deeper.");
    }

    [Fact]
    public void Front_faces_listed_clockwise_come_out_counter_clockwise_after_the_upload_winding_flip()
    {
        // A floor quad's triangle as the game lists it: clockwise seen from above (its front).
        Vector3 a = new(0, 0, 0), b = new(0, 0, 1), c = new(1, 0, 1);
        // With these points b - a is (0, 0, 1) and c - a is (1, 0, 1), whose cross product is (0,
        // 1, 0): up, so the top is the front.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitY) > 0f, "The fixture is not front-facing upward.");
        var view = ViewAt(new Vector3(0.3f, 3f, 0.3f), 0f, pitch: 89f);
        // The upload order is (i0, i2, i1).
        var p0 = view.Project(a);
        // p1 takes c and p2 takes b, which is the swap the upload makes.
        var p1 = view.Project(c);
        var p2 = view.Project(b);
        // Twice the signed area of the projected triangle. With Y pointing up, a positive value
        // means the points run counter-clockwise.
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        Assert.True(area > 0f, "Seen from its front, the uploaded triangle is not counter-clockwise, so it would be culled.");
    }

    /// <summary>
    /// Each row is a label, the box's centre, its half sizes and whether it should be kept. The
    /// test's far plane lies at 50, so the box centred at z = 50 spans 49 to 51 and must stay,
    /// while the one at 60 starts at 59 and must go.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> FrustumCases => new()
    {
        { "ahead", new(0, 1, 10), new(1, 1, 1), true },
        { "behind", new(0, 1, -10), new(1, 1, 1), false },
        { "beyond the far plane", new(0, 1, 60), new(1, 1, 1), false },
        { "straddling the far plane", new(0, 1, 50), new(1, 1, 1), true },
        { "far to the right", new(60, 1, 10), new(1, 1, 1), false },
        { "around the eye", new(0, 1.6f, 0), new(0.5f, 0.5f, 0.5f), true },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void Culling_keeps_boxes_that_touch_the_view(string name, Vector3 centre, Vector3 extents, bool visible)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        var view = ViewAt(new Vector3(0, 1.6f, 0), 0f, far: 50f);
        Assert.Equal(visible, view.Frustum.Intersects(new Bounds(centre, extents)));
    }

    /// <summary>
    /// Adds a lamp to the current engine's scene. The downward rotation matters to spot lights
    /// only, and a test that wants another direction sets it afterwards.
    /// </summary>
    private Light Lamp(Vector3 at, float intensity = 3f, float range = 8f, LightType type = LightType.Point)
    {
        var go = new GameObject("Lamp");
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.Euler(90f, 0f, 0f); // shining down
        var l = go.AddComponent<Light>();
        l.Intensity = intensity;
        l.Range = range;
        l.Type = type;
        return l;
    }

    /// <summary>
    /// Returns the light table indices stored for the cell that holds the world point (x, z). The
    /// grid is flat, so Origin.Y is a world z. Cells lie row by row with LightsPerCell entries
    /// each, and index 0 stands for no light. The point must lie inside the grid.
    /// </summary>
    private int[] CellLights(LightGrid g, float x, float z)
    {
        int cx = (int)MathF.Floor((x - g.Origin.X) / g.CellSize), cz = (int)MathF.Floor((z - g.Origin.Y) / g.CellSize);
        int at = (cz * g.Size + cx) * LightGrid.LightsPerCell;
        return g.Cells.Skip(at).Take(LightGrid.LightsPerCell).Select(b => (int)b).ToArray();
    }

    [Fact]
    public void Each_grid_cell_names_the_strongest_lights_that_reach_it()
    {
        var near = Lamp(new Vector3(0, 2.8f, 0), intensity: 5f);
        var lamps = new[] { near, Lamp(new Vector3(3, 2.8f, 0)), Lamp(new Vector3(-3, 2.8f, 0)), Lamp(new Vector3(0, 2.8f, 3)), Lamp(new Vector3(0, 2.8f, -3), intensity: 0.5f) };
        // Ten times as strong as any lit lamp, so it would head the cell's list if a disabled
        // light were let in.
        var off = Lamp(new Vector3(1, 2.8f, 1), intensity: 50f);
        off.Enabled = false;
        // Switched on but giving no light: it must not take up a table entry either.
        var dark = Lamp(new Vector3(-1, 2.8f, -1), intensity: 0f);
        // The lamps act through the scene, not through these variables; the discards only mark
        // them as used.
        _ = (lamps, dark);
        var grid = new LightGrid();
        var view = ViewAt(new Vector3(0, 1.6f, -6), 0f);
        grid.Build(host.Engine.Rendering.Lights, view.Frustum, view.Position, 40f);

        Assert.Equal(6, grid.TableCount); // five lit lamps and the empty entry
        var here = CellLights(grid, 0.5f, 0.5f);
        // Entries are ordered by strength, so the lamp of intensity 5 overhead must come first.
        Assert.Equal(near.Transform.Position, grid[here[0]].Position);
        Assert.DoesNotContain(here, i => grid[i].Position == new Vector3(0, 2.8f, -3)); // the weakest of five is dropped
        Assert.All(CellLights(grid, 25f, 25f), i => Assert.Equal(0, i)); // out of every lamp's reach

        // The dropped lamp's light is kept as the cell's fill; cells with room for every lamp have none.
        float Fill(float x, float z)
        {
            int cx = (int)MathF.Floor((x - grid.Origin.X) / grid.CellSize), cz = (int)MathF.Floor((z - grid.Origin.Y) / grid.CellSize);
            // Fill holds three values per cell where Cells holds LightsPerCell, hence the
            // different stride; the first of the three is enough to tell some light from none.
            return grid.Fill[(cz * grid.Size + cx) * 3];
        }
        Assert.True(Fill(0.5f, 0.5f) > 0f, "The light of the lamp left out of a full cell was lost.");
        Assert.Equal(0f, Fill(25f, 25f));
        Assert.Equal(0f, Fill(9f, 0.5f)); // reached only by the lamp at x = 3
    }

    [Fact]
    public void A_narrow_beam_reaches_the_cells_it_falls_on_and_none_beside_it()
    {
        // A hand torch at eye height shining along +Z with a 40 degree cone.
        var torch = Lamp(new Vector3(0, 1.5f, 0), intensity: 40f, range: 16f, type: LightType.Spot);
        // Undoes the downward turn that Lamp gives, so that the beam runs along +Z.
        torch.Transform.Rotation = Quaternion.Identity;
        // The angle is that of the whole cone: 20 degrees to each side, and 10 * tan(20°) is about
        // 3.6 m.
        torch.SpotAngle = 40f;
        var grid = new LightGrid();
        var view = ViewAt(new Vector3(0, 1.6f, -0.5f), 0f);
        grid.Build(host.Engine.Rendering.Lights, view.Frustum, view.Position, 40f);
        // Half sizes, so the box is 2 m wide and deep and 7 m tall.
        var cell = new Vector3(1f, 3.5f, 1f);
        // Entry 0 of the table is the empty one, so the only lamp in the scene is entry 1.
        Assert.True(LightGrid.Score(grid[1], new Bounds(new Vector3(0, 1.5f, 10f), cell)) > 0f);
        // The edge of the cone at 10 m lies 3.6 m to the side; a cell whose nearest corner is 1.5 m
        // past it, and one right beside the torch, are outside.
        Assert.True(LightGrid.Score(grid[1], new Bounds(new Vector3(3.6f, 1.5f, 10f), cell)) > 0f);
        // This box starts at x = 5.1, and even at its far side, 11 m out, the cone is only about 4
        // m wide to each side.
        Assert.Equal(0f, LightGrid.Score(grid[1], new Bounds(new Vector3(6.1f, 1.5f, 10f), cell)));
        // Spans x from 3 to 5 and ends at z = 1.5, where the cone has spread just 0.55 m.
        Assert.Equal(0f, LightGrid.Score(grid[1], new Bounds(new Vector3(4f, 1.5f, 0.5f), cell)));
        // A box around the torch itself is always lit.
        Assert.True(LightGrid.Score(grid[1], new Bounds(new Vector3(0, 1.5f, 0f), cell)) > 0f);
        // The surfaces shaded with the beam per pixel are the same: those beside it keep their light maps alone.
        foreach (var (x, z, lit) in new[] { (0f, 10f, true), (3.6f, 10f, true), (6.1f, 10f, false), (4f, 0.5f, false), (0f, 0f, true), (0f, -4f, false) })
            Assert.True(lit == LightField.Reaches(grid[1], new Bounds(new Vector3(x, 1.5f, z), cell)), $"({x}, {z}) should {(lit ? "" : "not ")}be reached");
    }

    [Fact]
    public void A_spot_light_does_not_reach_what_lies_behind_it_and_the_table_keeps_the_nearest_lights()
    {
        Lamp(new Vector3(0, 2.8f, 0), type: LightType.Spot);
        var grid = new LightGrid();
        // The lamp hangs at 2.8 m shining down; this box fills heights 0 to 2 and the next one 4
        // to 6, so they lie wholly on either side of it.
        var below = new Bounds(new Vector3(0, 1, 0), new Vector3(1, 1, 1));
        var above = new Bounds(new Vector3(0, 5, 0), new Vector3(1, 1, 1));
        var view = ViewAt(new Vector3(0, 1.6f, -6), 0f);
        grid.Build(host.Engine.Rendering.Lights, view.Frustum, view.Position, 40f);
        Assert.True(LightGrid.Score(grid[1], below) > 0f);
        Assert.Equal(0f, LightGrid.Score(grid[1], above));

        // Lays out more lamps than the table holds, in rows of 15 spaced 2 m apart, each row 3 m
        // beyond the last. No two share a position, which lets the checks below identify a lamp by
        // its position.
        for (int i = 0; i < LightGrid.MaxLights + 20; i++) Lamp(new Vector3((i % 15) * 2f - 14f, 2.8f, 4f + (i / 15) * 3f), range: 4f);
        grid.Build(host.Engine.Rendering.Lights, view.Frustum, view.Position, 100f);
        Assert.Equal(LightGrid.MaxLights + 1, grid.TableCount);
        // VisibleLights counts past the table's limit; without this check the test could pass with
        // nothing having been dropped.
        Assert.True(grid.VisibleLights > LightGrid.MaxLights);
        var kept = Enumerable.Range(1, grid.TableCount - 1).Select(i => grid[i].Position).ToHashSet();
        var all = host.Engine.Rendering.Lights.Select(l => l.Transform.Position).ToList();
        float furthestKept = kept.Max(p => Vector3.Distance(p, view.Position));
        // Treats each lamp missing from the table as dropped for its distance, so the lamps must
        // all be placed where the view can take them in.
        float nearestDropped = all.Where(p => !kept.Contains(p)).Min(p => Vector3.Distance(p, view.Position));
        Assert.True(furthestKept <= nearestDropped, $"A light {furthestKept:F1} m away was kept over one {nearestDropped:F1} m away.");
    }

    /// <summary>
    /// Adds a box centred on a point to the current engine's scene, static unless told otherwise,
    /// so that the next batcher Update finds it.
    /// </summary>
    private MeshRenderer Box(Material m, Vector3 at, Vector3 size, bool isStatic = true)
    {
        var go = new GameObject("Box");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Greyhalls.Game.Content.Meshes.MeshLibrary.Box(size);
        r.SharedMaterial = m;
        r.Static = isStatic;
        return r;
    }

    [Fact]
    public void Static_renderers_merge_per_region_and_material_and_only_changed_regions_merge_again()
    {
        var wall = new Material("wall");
        var floor = new Material("floor");
        var a = Box(wall, new Vector3(1, 1, 1), Vector3.One);
        Box(wall, new Vector3(3, 1, 1), Vector3.One);
        Box(floor, new Vector3(2, 0.5f, 2), new Vector3(2, 0.1f, 2));
        var far = Box(wall, new Vector3(41, 1, 1), Vector3.One);
        var moving = Box(wall, new Vector3(5, 1, 5), Vector3.One, isStatic: false);
        var world = host.Engine.Rendering;

        // Regions are 16 m wide: the boxes at x = 1 to 5 share one, and the box at x = 41 falls in
        // another.
        var batcher = new StaticBatcher(16f);
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        Assert.Equal(3, batcher.Batches.Count); // walls and floor near the origin, walls far away
        // Two and not three, because the count is of regions merged, and the near region yields
        // both a wall and a floor batch.
        Assert.Equal(2, batcher.LastRebuildCount);
        Assert.Equal(2, batcher.Batches.Single(b => b.Material == wall && b.Bounds.Center.X < 20).Members);

        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        // The same set with nothing moved must cost no merging at all.
        Assert.Equal(0, batcher.LastRebuildCount);

        // One metre up keeps the box in its region, so that region alone is merged again and its
        // earlier batch is handed out through Released.
        far.Transform.Position += Vector3.UnitY;
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        Assert.Equal(1, batcher.LastRebuildCount);
        Assert.Single(batcher.Released);
        // Released gathers what was replaced until the caller empties it.
        batcher.Released.Clear();

        a.Enabled = false;
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        // Disabling a renderer touches its own region only, and leaves one of the two near walls
        // in the batch.
        Assert.Equal(1, batcher.LastRebuildCount);
        Assert.Equal(1, batcher.Batches.Single(b => b.Material == wall && b.Bounds.Center.X < 20).Members);

        // Changing the material moves the renderer to another batch of its region.
        a.Enabled = true;
        a.SharedMaterial = floor;
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        // The floor's own box and the repainted one.
        Assert.Equal(2, batcher.Batches.Single(b => b.Material == floor).Members);

        // With the set of renderers unchanged (so without looking each one up), one that stops
        // being static leaves its batch and one that becomes static joins one.
        a.Static = false;
        // The counts below follow from the swap: the floor batch falls from two to one as a leaves
        // it, and the near wall batch rises from one to two as this box joins.
        moving.Static = true;
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        Assert.Equal(1, batcher.Batches.Single(b => b.Material == floor).Members);
        Assert.Equal(2, batcher.Batches.Single(b => b.Material == wall && b.Bounds.Center.X < 20).Members);
        Assert.Contains(a, batcher.Unbatched);
        Assert.DoesNotContain(moving, batcher.Unbatched);
    }

    [Fact]
    public void A_batcher_kept_across_engines_merges_the_new_scenes_renderers_though_their_set_stands_at_the_same_version_and_count()
    {
        var wall = new Material("wall");
        Box(wall, new Vector3(1, 1, 1), Vector3.One);
        Box(wall, new Vector3(3, 1, 1), Vector3.One);
        var batcher = new StaticBatcher(16f);
        var first = host.Engine.Rendering;
        batcher.Update(first.MeshRenderers, first.MeshRendererSetVersion);
        // Emptied so that the last assertion counts only what the second engine's update releases.
        batcher.Released.Clear();

        // The same level built again by a new engine (a renderer kept across a reload): as many
        // renderers, added the same way, but elsewhere.
        using var second = new HeadlessHost();
        // The second host is now the current one, so these boxes register with its engine and not
        // with the first.
        Box(wall, new Vector3(41, 1, 1), Vector3.One);
        Box(wall, new Vector3(43, 1, 1), Vector3.One);
        var world = second.Engine.Rendering;
        // The premise of the test: with equal versions and equal counts, the batcher has to notice
        // the change of scene by some other means.
        Assert.Equal(first.MeshRendererSetVersion, world.MeshRendererSetVersion);
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);

        var batch = Assert.Single(batcher.Batches);
        // The new boxes begin at x = 40.5 and the old ones at 0.5, so a leftover from the old
        // scene would pull the minimum far below 40.
        Assert.True(batch.Bounds.Min.X > 40f, $"The old scene's renderers are still drawn (a batch from x = {batch.Bounds.Min.X:F1}).");
        Assert.Single(batcher.Released);
    }

    [Fact]
    public void A_long_wall_is_split_between_regions_without_losing_area_or_turning_faces()
    {
        var wall = new Material("wall");
        // Runs from z = 0 to z = 40, which is five regions of 8 m.
        var r = Box(wall, new Vector3(0, 1.4f, 20f), new Vector3(0.2f, 2.8f, 40f));
        var batcher = new StaticBatcher(8f);
        batcher.Update(host.Engine.Rendering.MeshRenderers);

        Assert.True(batcher.Batches.Count >= 5, $"A 40 m wall went into {batcher.Batches.Count} regions.");
        // Triangles are not cut exactly at the border: a batch may exceed its region by up to 4 m
        // in all, with a little more for rounding.
        Assert.All(batcher.Batches, b => Assert.True(b.Bounds.Size.Z <= 8f + 4f + 1e-3f, "A region holds triangles far outside it."));
        double area = 0;
        foreach (var b in batcher.Batches)
        {
            var m = b.Mesh;
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                Vector3 p0 = m.Vertices[m.Indices[i]], p1 = m.Vertices[m.Indices[i + 1]], p2 = m.Vertices[m.Indices[i + 2]];
                var n = Vector3.Cross(p1 - p0, p2 - p0);
                // The cross product's length is twice the triangle's area. Summing over the
                // batches catches both lost pieces and pieces put into two regions.
                area += n.Length() / 2;
                // Every piece still faces the way its vertex normals say.
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[i]]) > 0f, "A split triangle turned over.");
            }
        }
        // The source mesh is in local space, but the wall is only moved, not scaled, so its area
        // can be compared directly with the merged one.
        var src = r.Mesh!;
        double expected = 0;
        for (int i = 0; i < src.Indices.Length; i += 3)
            expected += Vector3.Cross(src.Vertices[src.Indices[i + 1]] - src.Vertices[src.Indices[i]], src.Vertices[src.Indices[i + 2]] - src.Vertices[src.Indices[i]]).Length() / 2;
        Assert.Equal(expected, area, 2);
    }

    [Fact]
    public void A_mirrored_static_renderer_keeps_its_faces_pointing_outward()
    {
        var r = Box(new Material("m"), new Vector3(1, 1, 1), Vector3.One);
        // A negative scale on one axis turns each triangle's winding round. The box is symmetric,
        // so it stays in place and only the order of the indices can go wrong.
        r.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var batcher = new StaticBatcher(16f);
        batcher.Update(host.Engine.Rendering.MeshRenderers);
        var m = batcher.Batches.Single().Mesh;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 p0 = m.Vertices[m.Indices[i]], p1 = m.Vertices[m.Indices[i + 1]], p2 = m.Vertices[m.Indices[i + 2]];
            // With the game's winding (clockwise from the front) the front normal is Cross(p1 − p0, p2 − p0).
            var faceNormal = Vector3.Cross(p1 - p0, p2 - p0);
            // From the box's centre to the middle of the triangle, which points outward for a
            // convex shape.
            var outward = (p0 + p1 + p2) / 3f - new Vector3(1, 1, 1);
            Assert.True(Vector3.Dot(faceNormal, outward) > 0f, "A face of the mirrored box points inward.");
        }
    }

    /// <summary>
    /// Exposure in stops, contrast, hue shift in degrees, saturation. The first row is neutral,
    /// leaving only the colour filter set in the test to act.
    /// </summary>
    public static TheoryData<float, float, float, float> GradingCases => new()
    {
        { 0f, 0f, 0f, 0f },
        { 0.5f, 20f, 0f, -30f },
        { -1f, -40f, 90f, 50f },
        { 0.35f, 6f, -120f, -18f },
    };

    [Theory]
    [MemberData(nameof(GradingCases))]
    public void Folded_colour_grading_matches_the_steps_done_one_by_one(float exposure, float contrast, float hue, float saturation)
    {
        var a = new ColorAdjustments { PostExposure = exposure, Contrast = contrast, HueShift = hue, Saturation = saturation, ColorFilter = new Vector4(1f, 0.9f, 0.8f, 1f) };
        // Contrast pivots on 0.5, so a matrix alone cannot express it and a constant is left over:
        // contrast 20 gives a factor of 1.2 and an offset of 0.5 * (1 - 1.2) = -0.1. That offset
        // is grey, so the hue and saturation steps leave it as it is.
        var (m, offset) = ColorGrading.Compose(a);
        // A fixed seed, so a failing colour comes up again on the next run.
        var rng = new Random(3);
        for (int i = 0; i < 20; i++)
        {
            var c = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            var expected = Reference(a, c);
            var got = ColorGrading.Apply(m, c) + offset;
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{c} graded to {got}, expected {expected}.");
        }
    }

    /// <summary>
    /// Applies the adjustments in the order the folded form must reproduce: exposure with filter,
    /// contrast, hue, saturation. Nothing is clamped between the steps; a clamp would stop them
    /// from folding into one matrix and offset.
    /// </summary>
    private static Vector3 Reference(ColorAdjustments a, Vector3 c)
    {
        c *= MathF.Pow(2f, a.PostExposure) * new Vector3(a.ColorFilter.X, a.ColorFilter.Y, a.ColorFilter.Z);
        // Contrast 20 gives k = 1.2, which moves 0.7 to 0.74 and leaves 0.5 alone; -40 gives 0.6
        // and pulls values towards the middle.
        float k = 1f + a.Contrast / 100f;
        c = (c - new Vector3(0.5f)) * k + new Vector3(0.5f);
        // Hue: rotate about the grey axis.
        var axis = Vector3.Normalize(Vector3.One);
        float h = a.HueShift * MathF.PI / 180f;
        // Rodrigues' rotation formula. Greys lie on the axis, so they do not change.
        c = c * MathF.Cos(h) + Vector3.Cross(axis, c) * MathF.Sin(h) + axis * Vector3.Dot(axis, c) * (1f - MathF.Cos(h));
        float lum = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
        float s = 1f + a.Saturation / 100f;
        // Vector3.Lerp does not clamp its amount, so saturation 50 (s = 1.5) pushes the colour
        // beyond its original distance from grey, while -30 (s = 0.7) draws it closer.
        return Vector3.Lerp(new Vector3(lum), c, s);
    }
}
