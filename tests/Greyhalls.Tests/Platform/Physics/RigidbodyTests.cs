/*
 * Runs rigid bodies in a headless host and checks where they end up: falling, being pushed, moving
 * kinematically, sleeping, spinning, being copied, and carrying mesh or child colliders. Each test
 * builds its scene in the action passed to Load, finds the body by name once the scene is loaded,
 * advances time with RunSeconds, Run or Step, and then compares positions and velocities. Where
 * exact travel matters the step is 0.02 s, so 50 steps make one second. Resting heights follow
 * from the floor's top at y = 0 plus the shape's reach below its origin.
 */
using System.Numerics;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Platform.Physics.PhysicsFixture;

namespace Greyhalls.Tests.Platform.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor_and_its_object_follows()
    {
        using var host = Load(() =>
        {
            Floor();
            Body("Crate", new Vector3(0f, 3f, 0f), Vector3.One, mass: 5f);
        });
        var rb = Find("Crate").GetComponent<Rigidbody>()!;
        // Free fall at about 9.8 m/s² gives roughly 2.9 m/s and 0.44 m after 0.3 s, so both limits
        // leave room.
        host.RunSeconds(0.3f);
        Assert.True(rb.Velocity.Y < -1f, "it should be falling");
        Assert.True(rb.Transform.Position.Y < 2.7f);

        host.RunSeconds(3f);
        AssertClose(0.5f, rb.Transform.Position.Y, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // The dot product is the cosine of half the angle between the two rotations: above 0.999
        // the tilt is under about 5°.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rb.Transform.Rotation) > 0.999f);
        Assert.Equal((Vector3)rb.Position, rb.Transform.Position);
    }

    /// <summary>
    /// Expected speed is push / mass for Impulse, push alone for VelocityChange, push * 0.02 / mass
    /// for Force and push * 0.02 for Acceleration; an impulse of 4 on 0.5 kg gives 8.
    /// </summary>
    [Theory]
    // mode, mass, push along x, velocity expected after one fixed step
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)]
    [InlineData(ForceMode.Impulse, 0.5f, 4f, 8f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 4f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]        // 100 N for 0.02 s on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)] // 100 m/s² for 0.02 s
    public void A_push_changes_momentum_as_its_mode_says_and_the_body_keeps_moving(ForceMode mode, float mass, float push, float velocity)
    {
        using var host = Load(() =>
        {
            var rb = Body("Puck", Vector3.Zero, new Vector3(0.5f), mass);
            rb.UseGravity = false;
        });
        var rb = Find("Puck").GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(push, 0f, 0f), mode);
        host.Step(0.02f);
        Assert.Equal(velocity, rb.Velocity.X, 3);
        Assert.Equal(velocity * mass, rb.Velocity.X * rb.Mass, 3); // momentum

        // Measured after the push has acted, so one second of coasting (50 steps of 0.02 s) must
        // cover the velocity in metres; a force applied again or a damped speed would show here.
        float x0 = rb.Transform.Position.X;
        host.Run(50, 0.02f);
        Assert.Equal(x0 + velocity, rb.Transform.Position.X, 2);
        Assert.Equal(0f, rb.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_velocity_and_forces_until_released()
    {
        using var host = Load(() =>
        {
            Floor();
            Body("Box", new Vector3(0f, 3f, 0f), Vector3.One).IsKinematic = true;
        });
        var rb = Find("Box").GetComponent<Rigidbody>()!;
        // Both are given while the body is kinematic and must have no effect: after a second it
        // has neither moved nor gained velocity.
        rb.Velocity = new Vector3(5f, 0f, 0f);
        rb.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0f, 3f, 0f), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        host.RunSeconds(2f);
        AssertClose(0.5f, rb.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_kinematic_body_moves_to_its_target_and_pushes_a_dynamic_one_aside()
    {
        using var host = Load(() =>
        {
            Floor();
            Body("Pusher", new Vector3(0f, 0.5f, 0f), Vector3.One).IsKinematic = true;
            Body("Crate", new Vector3(1.6f, 0.5f, 0f), Vector3.One);
        });
        var pusher = Find("Pusher").GetComponent<Rigidbody>()!;
        for (int i = 1; i <= 50; i++)
        {
            // The target advances 0.04 per step, 2 m/s, and is set anew before each step; the last
            // one is x = 2. The pusher's front starts at 0.5 and the crate's near side at 1.1, so
            // contact comes on the way.
            pusher.MovePosition(new Vector3(0.04f * i, 0.5f, 0f));
            host.Step(0.02f);
        }
        AssertNear(new Vector3(2f, 0.5f, 0f), pusher.Transform.Position);
        // The pusher's front ends at 2.5, so a crate pushed without overlap has its centre at 3 or
        // beyond; 2.9 allows for slight penetration.
        Assert.True(Find("Crate").Transform.Position.X > 2.9f, $"crate at {Find("Crate").Transform.Position}");
    }

    [Fact]
    public void A_sleeping_box_wakes_when_its_support_goes_or_when_it_is_pushed()
    {
        using var host = Load(() =>
        {
            Floor();
            Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
            Body("Crate", new Vector3(0f, 1.4f, 0f), new Vector3(0.5f));
        });
        var rb = Find("Crate").GetComponent<Rigidbody>()!;
        host.RunSeconds(3f);
        Assert.True(rb.IsSleeping);
        AssertClose(1.35f, rb.Transform.Position.Y, 0.02f);

        // Nothing acts on the crate itself here: it must wake because its support is gone, then
        // come to rest on the floor at 0.25.
        Find("Shelf").GetComponent<BoxCollider>()!.Enabled = false;
        host.RunSeconds(1.5f);
        AssertClose(0.25f, rb.Transform.Position.Y, 0.02f);

        host.RunSeconds(3f);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        host.RunSeconds(1f);
        Assert.True(rb.Transform.Position.X > 0.3f, $"pushed only to {rb.Transform.Position}");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_spun_body_upright()
    {
        using var host = Load(() =>
        {
            var rb = Body("Spinner", Vector3.Zero, Vector3.One);
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        });
        var rb = Find("Spinner").GetComponent<Rigidbody>()!;
        // The spin is given while rotation is frozen; the rotation must stay exactly identity,
        // with no tolerance.
        rb.AngularVelocity = new Vector3(0f, 5f, 0f);
        host.RunSeconds(1f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);

        rb.FreezeRotation = false;
        rb.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f); // a quarter turn a second
        host.Run(50, 0.02f);
        // A quarter turn brings forward from the z axis onto the x axis; the absolute value
        // accepts either direction of turn.
        Assert.True(MathF.Abs(Vector3.Dot(rb.Transform.Forward, Vector3.UnitX)) > 0.99f, $"forward {rb.Transform.Forward}");
    }

    [Fact]
    public void Copies_of_a_body_are_bodies_of_their_own()
    {
        using var host = Load(() =>
        {
            Floor();
            Body("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        });
        var original = Find("Crate");
        var copy = GameObject.Instantiate(original, new Vector3(3f, 3f, 0f), Quaternion.Identity);
        var second = GameObject.Instantiate(original, new Vector3(-3f, 6f, 0f), Quaternion.Identity);
        host.RunSeconds(0.1f);
        GameObject.Destroy(second); // its removal must not take the original's body with it
        host.RunSeconds(2.5f);

        AssertClose(0.5f, original.Transform.Position.Y, 0.02f);
        AssertClose(0.5f, copy.Transform.Position.Y, 0.02f);
        Assert.Equal(3f, copy.Transform.Position.X, 2);
        // A ray down onto each survivor must give that very object, compared by reference, so a
        // collider tied to the wrong copy would fail here.
        Assert.True(Greyhalls.Platform.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(original, hit.GameObject);
        Assert.True(Greyhalls.Platform.Physics.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(copy, hit.GameObject);
    }

    [Fact]
    public void A_convex_mesh_body_falls_and_rests_on_its_lowest_corner()
    {
        // A tetrahedron with one corner pointing down, 1 below its origin.
        var mesh = new Mesh("spike",
            [new(0f, -1f, 0f), new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0f, 0f, 0.6f)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            [0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 3, 2]);
        using var host = Load(() =>
        {
            Floor();
            var go = new GameObject("Spike");
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            go.AddComponent<MeshCollider>().SharedMesh = mesh;
            go.AddComponent<Rigidbody>().FreezeRotation = true; // keeps it balanced on the corner
        });
        host.RunSeconds(0.5f);
        Assert.True(Find("Spike").Transform.Position.Y < 2.5f, "it should fall");
        host.RunSeconds(2.5f);
        // The corner is 1 below the origin, so the origin rests 1 above the floor.
        AssertClose(1f, Find("Spike").Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_name_it_as_the_hit_object()
    {
        using var host = Load(() =>
        {
            var body = new GameObject("Cart");
            body.Transform.Position = new Vector3(0f, 5f, 0f);
            var rb = body.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(1f, 0f, 0f);
            var wheel = new GameObject("Wheel");
            wheel.Transform.SetParent(body.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        host.Run(50, 0.02f);
        Assert.Equal(1f, Find("Cart").Transform.Position.X, 2);
        // The wheel's centre is at y = 4 and its radius is 0.25, so the ray meets it after 3.75.
        // At x = 1 the ray would miss a wheel left behind at x = 0.
        Assert.True(Greyhalls.Platform.Physics.Physics.Raycast(new Vector3(1f, 0f, 0f), Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal("Wheel", hit.Collider.Name);
        Assert.Equal("Cart", hit.GameObject.Name);
        Assert.Equal(3.75f, hit.Distance, 2);
    }
}
