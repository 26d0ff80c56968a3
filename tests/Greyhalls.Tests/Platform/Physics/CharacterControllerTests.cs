using System.Numerics;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Platform.Physics.PhysicsFixture;
using P = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Tests.Platform.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>Where the capsule's centre rests when touching a face: radius plus skin away.</summary>
    private const float Standoff = 0.5f + 0.08f;

    private static Walker Walk(CharacterController cc, Vector3 velocity)
    {
        var w = cc.GameObject.AddComponent<Walker>();
        w.Velocity = velocity;
        return w;
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        Walker walker = null!;
        using var host = Load(() =>
        {
            Floor();
            Box("Wall", new Vector3(0f, 1.5f, 2f), new Vector3(20f, 3f, 0.2f)); // face at z = 1.9
            var cc = Character(Vector3.Zero);
            // A collider of its own, like the camera's, does not get in its way.
            var camera = new GameObject("Camera");
            camera.Transform.SetParent(cc.Transform, false);
            camera.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.3f);
            camera.AddComponent<SphereCollider>().Radius = 0.2f;
            walker = Walk(cc, new Vector3(2f, 0f, 2f));
        });
        host.RunSeconds(1f);

        var player = Find("Player").Transform.Position;
        Assert.Equal(1.9f - Standoff, player.Z, 1);
        Assert.True(player.X > 1.8f, $"slid only to x = {player.X}");
        Assert.Equal(1.08f, player.Y, 2);
        Assert.True(player.Z <= 1.9f - 0.5f, "the capsule went into the wall");
        Assert.True(walker.Grounded.Skip(1).All(g => g));
    }

    [Theory]
    // step height, whether a capsule with a step offset of 0.3 gets onto it
    [InlineData(0.1f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.33f, false)]
    [InlineData(0.6f, false)]
    public void A_step_below_the_step_offset_is_climbed_and_a_higher_one_blocks(float height, bool climbs)
    {
        using var host = Load(() =>
        {
            Floor();
            Box("Step", new Vector3(3.5f, height / 2f, 0f), new Vector3(3f, height, 4f)); // face at x = 2
            Walk(Character(Vector3.Zero), new Vector3(1.5f, 0f, 0f));
        });
        host.RunSeconds(3f);

        var cc = Find("Player").GetComponent<CharacterController>()!;
        float feet = cc.Transform.Position.Y - 1.08f;
        if (climbs)
        {
            Assert.True(cc.Transform.Position.X > 3f, $"stopped at x = {cc.Transform.Position.X}");
            Assert.Equal(height, feet, 2);
        }
        else
        {
            // Up against the step, not on it: a low one meets the rounded bottom, so the capsule
            // stops between 0.5 and 0.6 short of the face.
            float x = cc.Transform.Position.X;
            Assert.True(x > 2f - 0.6f && x < 2f - 0.45f, $"stopped at x = {x}");
            Assert.Equal(0f, feet, 2);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    // ramp angle, whether a capsule with a 45° slope limit walks up it
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_slope_limit_are_walked_up_and_steeper_ones_block(float degrees, bool climbs)
    {
        float a = degrees * MathF.PI / 180f;
        using var host = Load(() =>
        {
            Floor();
            // A plank 6 long turned about Z so that it rises along +x from x ≈ 1.
            var ramp = Box("Ramp", new Vector3(1f + 3f * MathF.Cos(a), 3f * MathF.Sin(a) - 0.1f, 0f), new Vector3(6f, 0.2f, 4f));
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            Walk(Character(Vector3.Zero), new Vector3(1.5f, 0f, 0f));
        });
        host.RunSeconds(4f);

        var p = Find("Player").Transform.Position;
        float feet = p.Y - 1.08f;
        if (climbs)
        {
            Assert.True(p.X > 3f && feet > 1f, $"got to {p}");
        }
        else
        {
            Assert.True(p.X < 1.5f, $"got to {p}");
            AssertClose(0f, feet, 0.02f);
        }
    }

    [Fact]
    public void Walking_off_an_edge_clears_the_grounded_flag_and_landing_sets_it()
    {
        Walker walker = null!;
        using var host = Load(() =>
        {
            Box("Ledge", new Vector3(-9f, -0.5f, 0f), new Vector3(22f, 1f, 10f)); // ends at x = 2
            Box("Pit", new Vector3(10f, -2.5f, 0f), new Vector3(20f, 1f, 10f)); // 2 below
            walker = Walk(Character(Vector3.Zero), new Vector3(2f, 0f, 0f));
        });
        host.RunSeconds(3f);

        var g = walker.Grounded;
        int airborne = g.IndexOf(false);
        int landed = g.FindIndex(Math.Max(airborne, 0), x => x);
        Assert.True(airborne > 30, $"left the ground at frame {airborne}"); // not before the edge (1 s away)
        Assert.True(landed > airborne + 5, $"landed at frame {landed}");
        Assert.True(g.Skip(landed).All(x => x), string.Concat(g.Select(x => x ? "1" : "0")));
        Assert.Equal(-2f, Find("Player").Transform.Position.Y - 1.08f, 2);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(50f)]
    [InlineData(400f)]
    public void A_thin_wall_stops_the_capsule_at_any_speed_with_tenth_of_a_second_frames(float speed)
    {
        Walker walker = null!;
        using var host = Load(() =>
        {
            Floor(size: 200f);
            Box("Thin", new Vector3(3f, 1.5f, 0f), new Vector3(0.1f, 3f, 10f)); // 0.1 thick, face at x = 2.95
            walker = Walk(Character(Vector3.Zero), new Vector3(speed, 0f, 0f));
        });
        host.Run(10, 0.1f);

        Assert.True(walker.HighestX <= 2.95f - 0.5f, $"reached x = {walker.HighestX}");
        Assert.Equal(2.95f - Standoff, Find("Player").Transform.Position.X, 2);
    }

    [Fact]
    public void A_disabled_capsule_neither_collides_nor_is_seen_nor_moves()
    {
        using var host = Load(() =>
        {
            Floor();
            Character(Vector3.Zero);
        });
        var cc = Find("Player").GetComponent<CharacterController>()!;
        var from = new Vector3(0f, 1f, -5f);
        Assert.True(P.Raycast(from, Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Equal("Player", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);

        cc.Enabled = false;
        Assert.False(P.Raycast(from, Vector3.UnitZ, 10f));
        Vector3 before = cc.Transform.Position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(before, cc.Transform.Position);

        cc.Enabled = true;
        Assert.True(P.Raycast(from, Vector3.UnitZ, 10f));
    }

    [Theory]
    // capsule height, whether it fits under a slab whose bottom is 1.5 above the floor
    [InlineData(2f, false)]
    [InlineData(1f, true)]
    public void Changing_height_at_run_time_lets_the_capsule_pass_under_a_low_ceiling(float height, bool passes)
    {
        using var host = Load(() =>
        {
            Floor();
            Box("Low", new Vector3(4f, 1.75f, 0f), new Vector3(4f, 0.5f, 4f)); // face at x = 2
            Walk(Character(Vector3.Zero), new Vector3(1.5f, 0f, 0f));
        });
        var cc = Find("Player").GetComponent<CharacterController>()!;
        host.Step();
        cc.Height = height;
        cc.Center = new Vector3(0f, (height - 2f) / 2f, 0f); // feet stay where they were
        Assert.Equal(height, cc.Bounds.Size.Y, 4);
        Assert.Equal(0.08f, cc.Bounds.Min.Y, 2);
        host.RunSeconds(3f);

        if (passes) Assert.True(cc.Transform.Position.X > 4f, $"stopped at x = {cc.Transform.Position.X}");
        else Assert.Equal(2f - Standoff, cc.Transform.Position.X, 2);
    }

    /// <summary>Moves its capsule by <see cref="Motion"/> every frame.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Motion;
        public CollisionFlags Flags;

        protected internal override void Update() => Flags = GetComponent<CharacterController>()!.Move(Motion);
    }

    [Theory]
    // how the capsule (height 1.8, radius 0.35) comes to have its bottom `gap` above the floor's top
    [InlineData("placed", 0f)]
    [InlineData("placed", -0.01f)]
    [InlineData("placed", 0.05f)]
    [InlineData("teleported", 0f)] // a script sets the position, as a checkpoint restore does
    [InlineData("teleported", -0.01f)]
    [InlineData("teleported", 0.05f)]
    [InlineData("resized", 0f)] // the height grows at run time, the centre staying put
    [InlineData("resized", -0.01f)]
    [InlineData("resized", 0.05f)]
    public void A_capsule_touching_or_just_inside_the_floor_walks_and_jumps(string how, float gap)
    {
        Vector3 onFloor = new(0f, 0.9f + gap, 0f);
        Mover mover = null!;
        using var host = Load(() =>
        {
            Floor(size: 200f);
            var go = new GameObject("P");
            go.Transform.Position = how == "teleported" ? new Vector3(5f, 2f, 5f) : onFloor;
            var cc = go.AddComponent<CharacterController>();
            cc.Height = how == "resized" ? 1.6f : 1.8f;
            cc.Radius = 0.35f;
            mover = go.AddComponent<Mover>();
        });
        var cc = Find("P").GetComponent<CharacterController>()!;
        if (how == "teleported")
        {
            mover.Motion = new Vector3(0f, -0.05f, 0f); // land somewhere else first
            host.Run(40);
            Assert.True(cc.IsGrounded);
            mover.Motion = Vector3.Zero;
            cc.Transform.Position = onFloor;
        }
        else if (how == "resized")
        {
            host.Step();
            cc.Height = 1.8f;
        }

        void Jump()
        {
            float before = cc.Transform.Position.Y;
            mover.Motion = new Vector3(0f, 0.1f, 0f);
            host.Step();
            // Pushed out of the floor first when it was put inside it, by no more than a skin.
            float rise = cc.Transform.Position.Y - before;
            Assert.True(rise > 0.1f - 1e-4f && rise < 0.1f + 0.08f, $"rose by {rise}");
            Assert.Equal(CollisionFlags.None, mover.Flags);
        }

        Jump(); // straight from where it was put
        mover.Motion = new Vector3(0f, -0.01f, 0.03f);
        host.Run(30);
        Vector3 p = cc.Transform.Position;
        AssertClose(30 * 0.03f, p.Z, 1e-3f);
        AssertClose(0f, p.X, 1e-4f);
        AssertClose(0.9f + 0.08f, p.Y, 2e-3f); // landed, and sat up onto its skin as it walked
        Assert.True(cc.IsGrounded);
        Jump();
    }

    [Theory]
    // floor: an upright box (swept in closed form), a box on its side and a mesh (the library's sweeps)
    [InlineData("box")]
    [InlineData("box on its side")]
    [InlineData("mesh")]
    public void A_capsule_resting_exactly_on_a_floor_walks_from_the_first_frame_in_any_direction(string floor)
    {
        var stuck = new List<string>();
        for (int k = 0; k < 8; k++)
        {
            // A fresh scene each time: not yet grounded, the first move slides along the floor it touches.
            float a = 0.1f + k * MathF.PI / 4f;
            Vector3 onFloor = new(0.3f, 0.9f, 0.7f);
            using var host = Load(() =>
            {
                var go = new GameObject("Floor");
                if (floor == "mesh")
                {
                    go.AddComponent<MeshCollider>().SharedMesh = new Mesh("floor",
                        [new(-100f, 0f, -100f), new(-100f, 0f, 100f), new(100f, 0f, 100f), new(100f, 0f, -100f)],
                        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
                        [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
                        [0, 1, 2, 0, 2, 3]);
                }
                else
                {
                    go.Transform.Position = new Vector3(0f, -0.5f, 0f);
                    bool side = floor != "box";
                    if (side) go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                    go.AddComponent<BoxCollider>().Size = side ? new Vector3(200f, 200f, 1f) : new Vector3(200f, 1f, 200f);
                }
                var p = new GameObject("P");
                p.Transform.Position = onFloor;
                var cc = p.AddComponent<CharacterController>();
                cc.Height = 1.8f;
                cc.Radius = 0.35f;
                p.AddComponent<Mover>().Motion = new Vector3(MathF.Cos(a) * 0.03f, -0.01f, MathF.Sin(a) * 0.03f);
            });
            host.Step();
            Vector3 moved = Find("P").Transform.Position - onFloor;
            if (MathF.Abs(new Vector2(moved.X, moved.Z).Length() - 0.03f) > 1e-4f || MathF.Abs(moved.Y) > 1e-4f)
                stuck.Add($"heading {a:F2}: moved {moved}");
        }
        Assert.True(stuck.Count == 0, string.Join("; ", stuck));
    }

    [Fact]
    public void A_rigid_body_in_the_way_blocks_the_capsule_without_being_pushed()
    {
        using var host = Load(() =>
        {
            Floor();
            Body("Crate", new Vector3(2.5f, 0.5f, 0f), Vector3.One, mass: 0.5f);
            Walk(Character(Vector3.Zero), new Vector3(1.5f, 0f, 0f));
        });
        host.RunSeconds(2f);

        Assert.Equal(2f - Standoff, Find("Player").Transform.Position.X, 2);
        AssertNear(new Vector3(2.5f, 0.5f, 0f), Find("Crate").Transform.Position, 0.03f);
    }
}
