using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Platform.Physics.PhysicsFixture;
using P = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Tests.Platform.Physics;

/// <summary>
/// Queries against a small room: a floor (top at y = 0), a trigger volume "Zone" (z 2.5..3.5), a
/// wall (z 4.9..5.1), a far wall on layer "Ignore Raycast" (z 7.9..8.1), a crate whose collider sits
/// on a child of its rigid body's object, and a low slab "Ceiling" (bottom at y = 1) off to one side.
/// </summary>
public sealed class QueryTests : IDisposable
{
    // Any layer the engine leaves unnamed will do: the queries go by number.
    private const int SlabLayer = 3;

    private readonly HeadlessHost host = Load(Build);

    private static void Build()
    {
        Floor();
        Box("Zone", new Vector3(0f, 1.5f, 3f), new Vector3(4f, 3f, 1f), trigger: true);
        Box("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(10f, 3f, 0.2f));
        Box("FarWall", new Vector3(0f, 1.5f, 8f), new Vector3(10f, 3f, 0.2f), layer: Layers.IgnoreRaycast);
        var crate = new GameObject("CrateBody");
        crate.Transform.Position = new Vector3(3f, 0.5f, 0f);
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        var shape = new GameObject("CrateShape");
        shape.Transform.SetParent(crate.Transform, false);
        shape.AddComponent<BoxCollider>();
        Box("Ceiling", new Vector3(-5f, 1.25f, 0f), new Vector3(2f, 0.5f, 2f), layer: SlabLayer);
    }

    public void Dispose() => host.Dispose();

    private static readonly Vector3 Eye = new(0f, 1f, 0f);

    [Theory]
    // mask, triggers, max distance, colliders expected in order (first = nearest)
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, 100f, "Zone,Wall")]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, 100f, "Zone,Wall")]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, 100f, "Wall")]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Ignore, 100f, "Wall,FarWall")]
    [InlineData(1 << Layers.IgnoreRaycast, QueryTriggerInteraction.Collide, 100f, "FarWall")]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Collide, 4f, "Zone")]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Collide, 2f, "")]
    public void Ray_first_hit_and_all_hits_follow_mask_triggers_and_distance(int mask, QueryTriggerInteraction triggers, float max, string expected)
    {
        string[] names = expected.Length == 0 ? [] : expected.Split(',');
        float[] distances = names.Select(n => n switch { "Zone" => 2.5f, "Wall" => 4.9f, _ => 7.9f }).ToArray();

        var all = P.RaycastAll(Eye, Vector3.UnitZ * 3f, max, mask, triggers); // direction need not be unit length
        Assert.Equal(names, all.Select(h => h.Collider.Name));
        for (int i = 0; i < names.Length; i++) Assert.Equal(distances[i], all[i].Distance, 3);

        var nearest = new RaycastHit[1];
        int written = P.RaycastNonAlloc(Eye, Vector3.UnitZ, nearest, max, mask, triggers);
        Assert.Equal(Math.Min(1, names.Length), written);
        if (written == 1) Assert.Equal(names[0], nearest[0].Collider.Name); // a short buffer keeps the nearest

        bool hit = P.Raycast(Eye, Vector3.UnitZ, out RaycastHit first, max, mask, triggers);
        Assert.Equal(names.Length > 0, hit);
        if (!hit) return;
        Assert.Equal(names[0], first.Collider.Name);
        Assert.Equal(distances[0], first.Distance, 3);
        AssertNear(new Vector3(0f, 1f, distances[0]), first.Point);
        AssertNear(-Vector3.UnitZ, first.Normal);
    }

    [Fact]
    public void Global_trigger_setting_applies_only_to_queries_that_defer_to_it()
    {
        P.QueriesHitTriggers = false;
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out hit, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
    }

    [Fact]
    public void A_hit_names_the_rigid_body_object_while_the_collider_stays_its_own()
    {
        Assert.True(P.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("CrateShape", hit.Collider.Name);
        Assert.Equal("CrateBody", hit.GameObject.Name);
        Assert.Same(Find("CrateBody").GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Equal(4f, hit.Distance, 3);

        Assert.True(P.Raycast(new Vector3(-8f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Floor", hit.GameObject.Name); // no rigid body: the collider's own object
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        Assert.True(P.Raycast(new Vector3(0f, 1f, 5f), Vector3.UnitZ, out RaycastHit hit, 100f, P.AllLayers));
        Assert.Equal("FarWall", hit.Collider.Name);
    }

    [Theory]
    // x of a box (half size 0.25) dropped from y = 3, mask, travel to the first contact, what it hits
    [InlineData(-8f, P.AllLayers, 2.75f, "Floor")]
    [InlineData(3f, P.AllLayers, 1.75f, "CrateBody")]
    [InlineData(-5f, P.AllLayers, 1.25f, "Ceiling")]
    [InlineData(-5f, P.AllLayers & ~(1 << SlabLayer), 2.75f, "Floor")] // the slab's layer left out
    public void Box_sweep_reports_the_travel_to_the_first_contact(float x, int mask, float distance, string hitObject)
    {
        Vector3 from = new(x, 3f, 0f), quarter = new(0.25f);
        Assert.True(P.BoxCast(from, quarter, -Vector3.UnitY, out RaycastHit hit, Quaternion.Identity, 10f, mask, QueryTriggerInteraction.Ignore));
        Assert.Equal(hitObject, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(3f - distance - 0.25f, hit.Point.Y, 2);
        AssertNear(Vector3.UnitY, hit.Normal);
        Assert.False(P.BoxCast(from, quarter, -Vector3.UnitY, out _, default, distance - 0.05f, mask));
    }

    [Fact]
    public void Sphere_and_capsule_sweeps_report_the_travel_to_the_floor()
    {
        Assert.True(P.SphereCast(new Vector3(-8f, 3f, 0f), 0.5f, -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal("Floor", hit.Collider.Name);
        AssertNear(new Vector3(-8f, 0f, 0f), hit.Point, 0.01f);

        // Lying along x, 2 long: its lowest points are 0.5 below its axis wherever it lies.
        Assert.True(P.CapsuleCast(new Vector3(-9f, 3f, -3f), new Vector3(-8f, 3f, -3f), 0.5f, -Vector3.UnitY, out hit, 10f));
        Assert.Equal(2.5f, hit.Distance, 3);
        // Standing upright: its lower sphere centre leads.
        Assert.True(P.CapsuleCast(new Vector3(-8f, 3f, -3f), new Vector3(-8f, 4f, -3f), 0.5f, -Vector3.UnitY, out hit, 10f));
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.False(P.SphereCast(new Vector3(-8f, 3f, 0f), 0.5f, -Vector3.UnitY, out _, 2f));
    }

    [Fact]
    public void A_box_turned_by_its_orientation_sweeps_with_its_turned_extent()
    {
        // Standing on a corner after a 45° roll, the box reaches down by √2 / 4 instead of 1 / 4.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Assert.True(P.BoxCast(new Vector3(-8f, 3f, 0f), new Vector3(0.25f), -Vector3.UnitY, out RaycastHit hit, roll, 10f));
        Assert.Equal(3f - MathF.Sqrt(2f) / 4f, hit.Distance, 2);
    }

    [Theory]
    // a box resting on the floor, at 99 % and at 101 % of its size
    [InlineData(0.99f, false)]
    [InlineData(1.01f, true)]
    public void Overlap_box_scaled_below_its_size_does_not_touch_the_floor_it_rests_on(float scale, bool touches)
    {
        Vector3 center = new(-8f, 0.5f, -5f), half = new Vector3(0.5f) * scale;
        var found = P.OverlapBox(center, half, Quaternion.Identity, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(touches ? ["Floor"] : Array.Empty<string>(), found.Select(c => c.Name));
        Assert.Equal(touches, P.CheckBox(center, half));

        var buffer = new Collider[4];
        Assert.Equal(touches ? 1 : 0, P.OverlapBoxNonAlloc(center, half, buffer));
    }

    [Fact]
    public void Overlap_box_reports_each_collider_once_and_honours_mask_and_triggers()
    {
        Vector3 center = new(0f, 1f, 4f), half = new(1f, 0.5f, 1.2f); // spans the zone and the wall
        Assert.Equal(new[] { "Wall", "Zone" }, P.OverlapBox(center, half).Select(c => c.Name).Order());
        Assert.Equal(new[] { "Wall" }, P.OverlapBox(center, half, default, P.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.Name));
        Assert.Empty(P.OverlapBox(center, half, default, 1 << Layers.IgnoreRaycast));

        var one = new Collider[1];
        Assert.Equal(1, P.OverlapBoxNonAlloc(center, half, one));
    }

    [Theory]
    // capsule under the slab whose bottom is at y = 1: lower and upper sphere centres, radius 0.3
    [InlineData(0.4f, 0.6f, P.AllLayers, false)] // top at 0.9: clear
    [InlineData(0.6f, 1.2f, P.AllLayers, true)]  // top at 1.5: into the slab
    [InlineData(0.6f, 1.2f, P.AllLayers & ~(1 << SlabLayer), false)] // the slab's layer left out
    public void Capsule_overlap_under_a_low_ceiling(float lowY, float highY, int mask, bool blocked)
    {
        Vector3 p0 = new(-5f, lowY, 0f), p1 = new(-5f, highY, 0f);
        Assert.Equal(blocked, P.CheckCapsule(p0, p1, 0.3f, mask, QueryTriggerInteraction.Ignore));
        Assert.Equal(blocked, P.OverlapCapsule(p1, p0, 0.3f, mask).Any(c => c.Name == "Ceiling"));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_seen_and_come_back()
    {
        var wall = Find("Wall");
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out RaycastHit hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("FarWall", hit.Collider.Name);

        wall.GetComponent<BoxCollider>()!.Enabled = true;
        Find("FarWall").SetActive(false);
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.Collider.Name);
        wall.SetActive(false);
        Assert.False(P.Raycast(Eye, Vector3.UnitZ, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Colliders_follow_their_transform_scale_and_size_changes()
    {
        var wall = Find("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 6f);
        host.Step(0.02f); // synced at the fixed step
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out RaycastHit hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(5.9f, hit.Distance, 3);

        wall.Transform.LocalScale = new Vector3(1f, 1f, 3f); // 0.6 thick
        P.SyncTransforms(); // or at once, on request
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(5.7f, hit.Distance, 3);
        Assert.Equal(new Bounds(new Vector3(0f, 1.5f, 6f), new Vector3(5f, 1.5f, 0.3f)), Round(wall.GetComponent<BoxCollider>()!.Bounds));

        wall.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, 1f); // local: 3 world units further
        Assert.True(P.Raycast(Eye, Vector3.UnitZ, out hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("FarWall", hit.Collider.Name); // the wall now spans z 8.7..9.3, past the far wall
    }

    [Fact]
    public void Mesh_collider_is_hit_on_its_front_faces_in_its_scaled_pose()
    {
        var mesh = new Mesh("quad",
            [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            [0, 1, 2, 0, 2, 3]); // clockwise seen from above: the front faces up
        var go = new GameObject("Quad");
        go.Transform.Position = new Vector3(10f, 2f, 10f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        go.AddComponent<MeshCollider>().SharedMesh = mesh;

        Assert.True(P.Raycast(new Vector3(11.7f, 5f, 8.4f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("Quad", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 3);
        AssertNear(Vector3.UnitY, hit.Normal);
        Assert.False(P.Raycast(new Vector3(11.7f, 1f, 8.4f), Vector3.UnitY, 5f)); // its back face
        Assert.False(P.Raycast(new Vector3(12.3f, 5f, 10f), -Vector3.UnitY, 3.5f)); // beyond its scaled edge
    }

    [Theory]
    // capsule axis, distance to its surface along x and along z from 5 away, its bounds' half size
    [InlineData(CapsuleDirection.X, 3.5f, 4.5f, 1.5f, 0.5f)]
    [InlineData(CapsuleDirection.Z, 4.5f, 3.5f, 0.5f, 1.5f)]
    [InlineData(CapsuleDirection.Y, 4.5f, 4.5f, 0.5f, 0.5f)]
    public void Capsule_colliders_lie_along_their_direction(CapsuleDirection axis, float alongX, float alongZ, float extentX, float extentZ)
    {
        var go = new GameObject("Pill");
        go.Transform.Position = new Vector3(20f, 5f, 20f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = 3f;
        capsule.Direction = axis;

        Assert.True(P.Raycast(new Vector3(15f, 5f, 20f), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(alongX, hit.Distance, 3);
        Assert.True(P.Raycast(new Vector3(20f, 5f, 15f), Vector3.UnitZ, out hit));
        Assert.Equal(alongZ, hit.Distance, 3);
        Assert.Equal(new Vector3(extentX, axis == CapsuleDirection.Y ? 1.5f : 0.5f, extentZ), Round(capsule.Bounds.Extents));
    }

    private static Bounds Round(Bounds b) => new(Round(b.Center), Round(b.Extents));

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
