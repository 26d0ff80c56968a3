using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Platform.Physics.PhysicsFixture;

namespace Greyhalls.Tests.Platform.Physics;

/// <summary>Moves its object by a fixed velocity every frame, through its transform.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity;

    protected internal override void Update() => Transform.Position += Velocity * Greyhalls.Platform.Timing.Time.DeltaTime;
}

public sealed class TriggerTests
{
    // A layer of its own, so that its collisions with the default layer can be switched off.
    private const int PlayerLayer = 6;

    /// <summary>A floor and a trigger volume "Zone" spanning x 2.5..3.5, with a log on the zone.</summary>
    private static void Room()
    {
        Floor();
        Box("Zone", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 4f), trigger: true).GameObject.AddComponent<TriggerLog>();
    }

    /// <summary>Something that crosses the zone at 2 m/s; returns the name of the object that hears about it.</summary>
    private static string Crosser(string kind, Vector3 start)
    {
        switch (kind)
        {
            case "character":
            {
                var cc = Character(start with { Y = 0f });
                cc.GameObject.AddComponent<Walker>().Velocity = new Vector3(2f, 0f, 0f);
                cc.GameObject.AddComponent<TriggerLog>();
                return "Player";
            }
            case "rigid body":
            {
                var rb = Body("Crate", start, new Vector3(0.5f));
                rb.UseGravity = false;
                rb.Velocity = new Vector3(2f, 0f, 0f);
                rb.GameObject.AddComponent<TriggerLog>();
                return "Crate";
            }
            case "kinematic body":
            {
                var rb = Body("Lift", start, new Vector3(0.5f));
                rb.IsKinematic = true;
                rb.GameObject.AddComponent<Mover>().Velocity = new Vector3(2f, 0f, 0f);
                rb.GameObject.AddComponent<TriggerLog>();
                return "Lift";
            }
            default: // a plain collider on a child of something that moves: the camera's collider
            {
                var rig = new GameObject("Rig");
                rig.Transform.Position = start;
                rig.AddComponent<Mover>().Velocity = new Vector3(2f, 0f, 0f);
                var camera = new GameObject("Camera") { Tag = "MainCamera" };
                camera.Transform.SetParent(rig.Transform, false);
                camera.AddComponent<SphereCollider>().Radius = 0.2f;
                camera.AddComponent<TriggerLog>();
                return "Camera";
            }
        }
    }

    [Theory]
    [InlineData("character")]
    [InlineData("rigid body")]
    [InlineData("kinematic body")]
    [InlineData("camera collider")]
    public void Crossing_a_volume_reports_one_enter_and_one_leave_to_both_sides(string kind)
    {
        string name = "";
        using var host = Load(() =>
        {
            Room();
            name = Crosser(kind, new Vector3(0f, 1f, 0f));
        });
        var zone = Find("Zone").GetComponent<TriggerLog>()!;
        var mover = Find(name).GetComponent<TriggerLog>()!;

        host.RunSeconds(1.5f); // x ≈ 3: inside
        Assert.Equal(["enter " + name], zone.Events);
        Assert.Equal(["enter Zone"], mover.Events);

        host.RunSeconds(2.5f); // x ≈ 8: well past
        Assert.Equal(["enter " + name, "exit " + name], zone.Events);
        Assert.Equal(["enter Zone", "exit Zone"], mover.Events);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_rigid_body_moves_with_it_and_its_events_go_to_the_body()
    {
        // A cart whose only collider is its bumper, one level down: the body carries the collider
        // through the zone, the zone hears of the bumper, and the cart (the body's object) of the zone.
        using var host = Load(() =>
        {
            Room();
            var cart = new GameObject("Cart");
            cart.Transform.Position = new Vector3(0f, 1f, 0f);
            var rb = cart.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(2f, 0f, 0f);
            cart.AddComponent<TriggerLog>();
            var bumper = new GameObject("Bumper");
            bumper.Transform.SetParent(cart.Transform, false);
            bumper.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            bumper.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        });
        var zone = Find("Zone").GetComponent<TriggerLog>()!;
        var cart = Find("Cart").GetComponent<TriggerLog>()!;
        Assert.Same(Find("Cart").GetComponent<Rigidbody>(), Find("Bumper").GetComponent<BoxCollider>()!.AttachedRigidbody);

        // The bumper's front reaches the zone (x 2.5) when the cart is at 1.85: after 0.925 s.
        host.RunSeconds(0.85f);
        Assert.Empty(zone.Events);
        host.RunSeconds(0.15f);
        Assert.Equal(["enter Bumper"], zone.Events);
        Assert.Equal(["enter Zone"], cart.Events);

        host.RunSeconds(2f); // cart at x ≈ 6: the bumper is well past the zone
        Assert.Equal(["enter Bumper", "exit Bumper"], zone.Events);
        Assert.Equal(["enter Zone", "exit Zone"], cart.Events);
    }

    [Theory]
    [InlineData("disable the mover's collider")]
    [InlineData("deactivate the mover")]
    [InlineData("destroy the mover")]
    [InlineData("disable the volume")]
    public void Leaving_by_disabling_or_removing_inside_the_volume_reports_the_leave_once(string action)
    {
        using var host = Load(() =>
        {
            Room();
            Character(new Vector3(3f, 0f, 0f)).GameObject.AddComponent<TriggerLog>();
        });
        var zone = Find("Zone");
        var player = Find("Player");
        var zoneLog = zone.GetComponent<TriggerLog>()!;
        var playerLog = player.GetComponent<TriggerLog>()!;
        host.RunSeconds(0.5f);
        Assert.Equal(["enter Player"], zoneLog.Events); // once, however long it stays

        switch (action)
        {
            case "disable the mover's collider": player.GetComponent<CharacterController>()!.Enabled = false; break;
            case "deactivate the mover": player.SetActive(false); break;
            case "destroy the mover": GameObject.Destroy(player); break;
            default: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        host.RunSeconds(0.5f);

        Assert.Equal(["enter Player", "exit Player"], zoneLog.Events);
        // The mover hears of it too, unless it is no longer active.
        bool moverHears = action is "disable the mover's collider" or "disable the volume";
        Assert.Equal(moverHears ? ["enter Zone", "exit Zone"] : ["enter Zone"], playerLog.Events);
    }

    [Fact]
    public void A_collider_enabled_again_inside_the_volume_enters_again()
    {
        using var host = Load(() =>
        {
            Room();
            Character(new Vector3(3f, 0f, 0f));
        });
        var cc = Find("Player").GetComponent<CharacterController>()!;
        var zoneLog = Find("Zone").GetComponent<TriggerLog>()!;
        host.RunSeconds(0.2f);
        cc.Enabled = false;
        host.RunSeconds(0.2f);
        cc.Enabled = true;
        host.RunSeconds(0.2f);
        Assert.Equal(["enter Player", "exit Player", "enter Player"], zoneLog.Events);
    }

    [Theory]
    // whether the volume is turned solid before the body arrives, where the body ends
    [InlineData("character", false, 8f)]
    [InlineData("character", true, 2.5f - 0.58f)]
    [InlineData("falling box", false, 0.25f)]
    [InlineData("falling box", true, 1.1f + 0.25f)]
    public void A_volume_turned_solid_stops_the_body(string kind, bool turnSolid, float expected)
    {
        using var host = Load(() =>
        {
            Room();
            if (kind == "character") Crosser("character", Vector3.Zero);
            else Body("Crate", new Vector3(3f, 3f, 0f), new Vector3(0.5f)); // falls onto the zone's top half
        });
        var zone = Find("Zone");
        if (kind == "falling box")
        {
            // Make the volume a slab whose top is at 1.1.
            zone.Transform.Position = new Vector3(3f, 1f, 0f);
            zone.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 0.2f, 4f);
        }
        if (turnSolid) zone.GetComponent<BoxCollider>()!.IsTrigger = false;
        host.RunSeconds(4f);

        var p = Find(kind == "character" ? "Player" : "Crate").Transform.Position;
        float actual = kind == "character" ? p.X : p.Y;
        Assert.True(MathF.Abs(actual - expected) < 0.03f, $"ended at {actual}, expected {expected}");
        var log = zone.GetComponent<TriggerLog>()!;
        Assert.Equal(turnSolid ? 0 : 2, log.Events.Count);
    }

    [Fact]
    public void Colliders_that_never_move_never_trigger_each_other()
    {
        using var host = Load(() =>
        {
            Room();
            Box("Wall", new Vector3(3f, 1.5f, 1f), new Vector3(3f, 3f, 0.2f)); // through the zone
            Box("Door", new Vector3(3f, 1.5f, -1f), new Vector3(0.2f, 3f, 0.5f)).GameObject.AddComponent<TriggerLog>();
        });
        var zoneLog = Find("Zone").GetComponent<TriggerLog>()!;
        host.RunSeconds(1f);
        Assert.Empty(zoneLog.Events);

        // A plain collider that moves is a mover from then on: the door swinging out of the zone.
        Find("Door").Transform.Position = new Vector3(6f, 1.5f, -1f);
        host.RunSeconds(0.1f);
        Find("Door").Transform.Position = new Vector3(3f, 1.5f, -1f);
        host.RunSeconds(0.1f);
        Assert.Equal(["enter Door"], zoneLog.Events);
        Assert.Equal(["enter Zone"], Find("Door").GetComponent<TriggerLog>()!.Events);
    }

    [Fact]
    public void Layers_that_ignore_each_other_do_not_trigger()
    {
        using var host = Load(() =>
        {
            Room();
            var cc = Character(Vector3.Zero);
            cc.GameObject.Layer = PlayerLayer;
            cc.GameObject.AddComponent<Walker>().Velocity = new Vector3(2f, 0f, 0f);
        });
        host.Engine.Physics.IgnoreLayerCollision(PlayerLayer, Layers.Default);
        // The floor is on the default layer too: keep the capsule up by not letting it fall.
        Find("Player").GetComponent<Walker>()!.Gravity = false;
        host.RunSeconds(3f);
        Assert.Empty(Find("Zone").GetComponent<TriggerLog>()!.Events);
        Assert.True(Find("Player").Transform.Position.X > 5f);
    }
}
