using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Player;

public sealed class BoxPreviewTests
{
    private const string F = HandheldItems.FLASHLIGHT, N = HandheldItems.NO_ITEM;
    private const string Scene = "BoxPreviewRoom";

    // A ledge with its top at y = 0 and its edge at z = 0.45, a floor 6 m below it beyond the edge,
    // one box on the ledge, the shared preview, and the player at the origin facing yaw.
    private static HeadlessHost Room(float yaw, string right = N, (Vector3 Centre, Vector3 Size)? wall = null,
        bool inventory = false, string? levelJson = null)
    {
        var host = GameFixture.With((Scene, () =>
        {
            Solid("Ledge", new Vector3(0f, -0.5f, -5f), new Vector3(20f, 1f, 10.9f));
            Solid("Below", new Vector3(0f, -6.5f, 0f), new Vector3(200f, 1f, 200f));
            if (wall is var (c, s)) Solid("Wall", c, s);
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            if (inventory) SceneKit.Inventory(false);
            SceneKit.Box("Box_C", new Vector3(3f, 0f, -3f), Quaternion.Identity, SceneKit.DefaultBoxSize);
            SceneKit.BoxPreview();
            SceneKit.Player(Vector3.Zero, yaw);
        }));
        File.WriteAllText(Path.Combine(host.DataFolder, "PlayerData.json"),
            "{\"health\":100,\"stamina\":100,\"leftHandItem\":\"\",\"rightHandItem\":\"" + right + "\"}");
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, Scene + ".json"), levelJson);
        host.LoadScene(Scene);
        PlayerFixture.Settle(host);
        return host;
    }

    private static void Solid(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static GameObject Box => GameObject.Find("Box_C")!;
    private static GameObject Preview => GameObject.FindWithTag(Tags.CarboardBoxWireframe)!;
    private static WireframeCubeDrawer Drawer => Preview.GetComponent<WireframeCubeDrawer>()!;

    // What the inventory does on "PickUp" before it hands the box over.
    private static void PickUp(HeadlessHost host)
    {
        Box.Layer = GameLayers.MovingItem;
        Box.GetComponent<Rigidbody>()!.IsKinematic = true;
        PlayerFixture.Player.PickUpMoveableItem(Box);
        host.RunSeconds(0.5f);
    }

    private static void AssertOnFloorAhead(float floorY = 0f)
    {
        var p = PlayerFixture.Player.Transform;
        var ahead = p.Position + p.Forward * 0.7f;
        var at = Preview.Transform.Position;
        Assert.Equal(ahead.X, at.X, 3);
        Assert.Equal(ahead.Z, at.Z, 3);
        Assert.Equal(floorY + SceneKit.DefaultBoxSize.Y * 0.5f, at.Y, 2);
    }

    [Fact]
    public void A_picked_up_box_moves_the_flashlight_left_shows_a_white_preview_on_the_floor_and_is_put_down_turned_90_degrees_on_it()
    {
        using var host = Room(yaw: 180f, right: F);
        var p = PlayerFixture.Player;
        PickUp(host);
        Assert.Equal((F, N), (p.LeftHandItem, p.RightHandItem));
        Assert.Equal(HandsTests.Anchor("FlashlightPositionLeft"), HandsTests.Held("PlayerFlashlight").Transform.LocalPosition);
        Assert.Equal("Main Camera", Box.Transform.Parent!.GameObject.Name);
        Assert.Equal(HandsTests.Anchor("MoveableItemPosition"), Box.Transform.LocalPosition);
        // The floor touches the preview's bottom face and still does not count against it.
        AssertOnFloorAhead();
        Assert.True(Drawer.CanDropBox());
        var previewAt = Preview.Transform.Position;

        // However the box was turned while carried, it goes down square to the preview, a quarter turn on.
        Box.Transform.LocalRotation = Rotations.Euler(20f, 50f, 10f);
        p.DropMovableItem();
        // The inventory lets the box fall again as soon as it asks for the drop, while it still sinks.
        Box.Layer = Greyhalls.Platform.Scenes.Layers.Default;
        Box.GetComponent<Rigidbody>()!.IsKinematic = false;
        // A second press while it sinks changes nothing.
        host.Run(3);
        p.DropMovableItem();
        // Put down at the end of the sinking where the preview stood when the drop was asked for: the
        // box, already off the moving-item layer, must not become the floor the preview finds.
        Assert.True(host.RunUntil(() => Box.Transform.Parent == null, 30));
        Assert.InRange(Box.Transform.Position.Y, -0.01f, 0.01f);
        host.RunSeconds(1f);
        Assert.True(Rotations.Angle(Box.Transform.Rotation, Rotations.Euler(0f, 270f, 0f)) < 0.5f, $"box turned {Box.Transform.EulerAngles}");
        // It stands on the floor where the preview stood, its volume on the preview's, and stays there
        // (a resting body sits up to a couple of centimetres into the floor, as the solver lets it).
        Assert.Equal(previewAt.X, Box.Transform.Position.X, 2);
        Assert.Equal(previewAt.Z, Box.Transform.Position.Z, 2);
        Assert.InRange(Box.Transform.Position.Y, -0.02f, 0.01f);
        Assert.True(Box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.Equal(new Vector3(0f, 4f, 0f), Preview.Transform.Position);
        Assert.Null(Preview.Transform.Parent);
        Assert.False(p.IsCarryingMovableItem());
        Assert.Null(p.MovableItem);
        // The flashlight comes back to the emptied right hand.
        Assert.Equal((N, F), (p.LeftHandItem, p.RightHandItem));
        Assert.Equal(HandsTests.Anchor("FlashlightPositionRight"), HandsTests.Held("PlayerFlashlight").Transform.LocalPosition);
    }

    [Fact]
    public void A_wall_inside_the_preview_turns_it_red_a_floor_out_of_reach_keeps_that_verdict_and_free_floor_turns_it_white()
    {
        // The wall's face is 0.8 m ahead; the preview reaches to 0.9 m.
        using var host = Room(yaw: 180f, wall: (new Vector3(0f, 1.5f, -0.9f), new Vector3(4f, 3f, 0.2f)));
        var p = PlayerFixture.Player;
        PickUp(host);
        AssertOnFloorAhead();
        Assert.False(Drawer.CanDropBox());
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), Drawer.MaterialColor);
        var local = Preview.Transform.LocalPosition;
        var lastOnFloor = p.WireframePositionOnFloorWorld;

        // A half turn: now over the drop beyond the ledge, 6 m down, further than the probe reaches.
        p.SetMouseSensitivity(1f);
        host.Input.SetAxis(InputAxes.LookX, 180f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Run(5);
        Assert.Equal(0f, Rotations.Angle(p.Transform.Rotation, Quaternion.Identity), 2);
        Assert.False(Drawer.CanDropBox());
        Assert.Equal(local, Preview.Transform.LocalPosition);
        Assert.Equal(lastOnFloor, p.WireframePositionOnFloorWorld);

        // A quarter turn back toward the ledge's open floor.
        host.Input.SetAxis(InputAxes.LookX, 90f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Run(5);
        AssertOnFloorAhead();
        Assert.True(Drawer.CanDropBox());
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), Drawer.MaterialColor);
    }

    [Fact]
    public void A_box_picked_up_facing_a_drop_cannot_go_down_until_the_preview_finds_a_floor()
    {
        using var host = Room(yaw: 0f);
        var p = PlayerFixture.Player;
        PickUp(host);
        Assert.False(Drawer.CanDropBox());
        Assert.True(Preview.Transform.Position.Y < -90f, "the preview left its waiting place without a floor");
        p.SetMouseSensitivity(1f);
        host.Input.SetAxis(InputAxes.LookX, 180f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Run(3);
        AssertOnFloorAhead();
        Assert.True(Drawer.CanDropBox());
    }

    [Fact]
    public void A_box_the_level_record_names_as_carried_is_back_in_the_hands_at_scene_start_with_the_flashlight_moved_left()
    {
        using var host = Room(yaw: 180f, right: F, inventory: true, levelJson: "{\"movableItemGameObjectName\":\"Box_C\"}");
        host.RunSeconds(0.5f);
        var p = PlayerFixture.Player;
        Assert.Same(Box, p.MovableItem);
        Assert.True(p.IsCarryingMovableItem());
        Assert.Equal("Main Camera", Box.Transform.Parent!.GameObject.Name);
        Assert.Equal(HandsTests.Anchor("MoveableItemPosition"), Box.Transform.LocalPosition);
        Assert.Equal((F, N), (p.LeftHandItem, p.RightHandItem));
        Assert.Equal(HandsTests.Anchor("FlashlightPositionLeft"), HandsTests.Held("PlayerFlashlight").Transform.LocalPosition);
        Assert.True(HandsTests.Held("FlashlightSpotLight").ActiveSelf);
        AssertOnFloorAhead();
        Assert.True(Drawer.CanDropBox());
    }

    [Fact]
    public void The_preview_takes_the_size_of_the_box_in_hand_and_its_lines_follow()
    {
        var big = new Vector3(0.8f, 0.5f, 0.6f);
        using var host = Room(yaw: 180f);
        var crate = SceneKit.Box("Crate", new Vector3(-3f, 0f, -3f), Quaternion.Identity, big);
        host.Step();
        crate.GameObject.Layer = GameLayers.MovingItem;
        crate.GetComponent<Rigidbody>()!.IsKinematic = true;
        PlayerFixture.Player.PickUpMoveableItem(crate.GameObject);
        host.RunSeconds(0.5f);
        Assert.Equal(big, Preview.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(big.Y * 0.5f, Preview.Transform.Position.Y, 2);
        // The bottom front edge spans the box's width less the lines' inset, in world space.
        var edge = GameObject.Find("CubeEdge0")!.GetComponent<Greyhalls.Platform.Rendering.LineRenderer>()!;
        Assert.Equal(big.X - 2 * 0.006f, Vector3.Distance(edge.GetPosition(0), edge.GetPosition(1)), 3);
        Assert.Equal(0.006f, edge.GetPosition(0).Y, 3);
    }

    [Fact]
    public void The_glow_breathes_over_its_range_and_a_blocked_verdict_turns_it_red_at_once_and_narrows_it_next_cycle()
    {
        using var host = GameFixture.With(("Glow", () => SceneKit.BoxPreview()));
        host.LoadScene("Glow");
        var drawer = Drawer;
        var material = drawer.edgeMaterial;
        // One glow cycle is 2 × 0.7 s: white, from 2 up to 6 and back.
        (float Min, float Max) Sample(float seconds, Func<Vector4, bool> colourIs)
        {
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < seconds * 60; i++)
            {
                host.Step();
                var e = material.EmissionColor;
                Assert.True(colourIs(e), $"emission {e}");
                min = MathF.Min(min, e.X);
                max = MathF.Max(max, e.X);
            }
            return (min, max);
        }
        var white = Sample(1.4f, e => e.X == e.Y && e.Y == e.Z);
        Assert.Equal(2f, white.Min, 1);
        Assert.Equal(6f, white.Max, 1);

        drawer.SetCanDropBox(false);
        host.Step();
        Assert.Equal(0f, material.EmissionColor.Y);
        // The rest of the running cycle keeps its range; the next one runs from 3 to 5.
        Sample(1.4f, e => e.Y == 0f && e.Z == 0f);
        var red = Sample(1.4f, e => e.Y == 0f && e.Z == 0f);
        Assert.Equal(3f, red.Min, 1);
        Assert.Equal(5f, red.Max, 1);
    }

    // Offsets of hatch lines across each diagonal direction: z − x is constant along a line parallel
    // to the (1, 1) diagonal, z + x along one parallel to (1, −1).
    private static (float[] Along, float[] Across) Offsets(int n, float hx, float hz)
    {
        var pts = WireframeCubeDrawer.HatchPoints(n, hx, 0.2f, hz);
        Assert.Equal(4 * n, pts.Length);
        var along = new List<float>();
        var across = new List<float>();
        for (int k = 0; k < 2 * n; k++)
        {
            Vector3 a = pts[2 * k], b = pts[2 * k + 1];
            Assert.Equal(-0.2f, a.Y);
            Assert.Equal(-0.2f, b.Y);
            if (MathF.Abs((b.Z - a.Z) - (b.X - a.X)) < 1e-4f) along.Add(a.Z - a.X);
            else if (MathF.Abs((b.Z - a.Z) + (b.X - a.X)) < 1e-4f) across.Add(a.Z + a.X);
            else Assert.Fail($"line {k} runs along neither diagonal");
            // The first half of the lines run one way, the second half the other.
            Assert.Equal(k < n, MathF.Abs((b.Z - a.Z) - (b.X - a.X)) < 1e-4f);
        }
        along.Sort();
        across.Sort();
        return (along.ToArray(), across.ToArray());
    }

    [Theory]
    [InlineData(13)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_hatch_has_N_evenly_spaced_lines_along_each_diagonal_with_the_diagonals_themselves_only_for_an_odd_N(int n)
    {
        const float h = 0.5f;
        float d = 4f * h / (n + 1);
        var (along, across) = Offsets(n, h, h);
        foreach (var offsets in new[] { along, across })
        {
            Assert.Equal(n, offsets.Length);
            for (int i = 1; i < offsets.Length; i++) Assert.Equal(d, offsets[i] - offsets[i - 1], 4);
            // Symmetric about the diagonal, which is a line exactly when N is odd.
            Assert.Equal(0f, offsets.Sum(), 4);
            Assert.Equal(n % 2 == 1, offsets.Any(o => MathF.Abs(o) < 1e-5f));
        }
        if (n == 1)
        {
            var pts = WireframeCubeDrawer.HatchPoints(1, h, 0.2f, h);
            Assert.Equal([new(-h, -0.2f, -h), new(h, -0.2f, h), new(-h, -0.2f, h), new(h, -0.2f, -h)], pts);
        }
    }

    [Fact]
    public void On_a_face_longer_across_than_deep_every_hatch_line_stays_inside_the_face()
    {
        // The cardboard box's bottom: spaced by the x extent, the outer lines would leave the face.
        float hx = SceneKit.DefaultBoxSize.X * 0.5f - 0.006f, hz = SceneKit.DefaultBoxSize.Z * 0.5f - 0.006f;
        var pts = WireframeCubeDrawer.HatchPoints(13, hx, 0.17f, hz);
        Assert.All(pts, q =>
        {
            Assert.InRange(q.X, -hx - 1e-4f, hx + 1e-4f);
            Assert.InRange(q.Z, -hz - 1e-4f, hz + 1e-4f);
        });
        // Cut lines keep their place: the first group is still spaced by D across the (1, 1) direction.
        for (int k = 1; k < 6; k++)
            Assert.Equal(4f * hx / 14f, (pts[2 * k].Z - pts[2 * k].X) - (pts[2 * k - 2].Z - pts[2 * k - 2].X), 4);
    }
}
