/*
 * Checks which spot SpawnHelper.SpawnItem picks around a standing player and how it turns the
 * item. Each placement test builds a room with optional solid boxes, runs it three steps, makes a
 * bare collider item and compares the returned point with an offset from the capsule's centre. The
 * last test covers FixObjectPosition, which works from a mesh instead. The tests reach the player
 * through PlayerFixture, so the room must exist before Base or Spawn is used.
 */
using System.Numerics;
using Greyhalls.Game.Spawning;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Spawning;

/// <summary>Where a dropped item lands, around the real player standing at (5, 0, 5) facing +Z.</summary>
public sealed class SpawnHelperTests
{
    private static readonly Vector3 Feet = new(5f, 0f, 5f);

    // The capsule's centre: the candidates lie on a circle around it at its height.
    private static Vector3 Base => PlayerFixture.Player.Transform.Position;

    private static GameObject Item(Vector3 size)
    {
        var go = new GameObject("DroppedItem");
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static Vector3 Spawn(GameObject item) =>
        SpawnHelper.SpawnItem(PlayerFixture.Player.Transform, item, PlayerFixture.Player);

    private static float Yaw(GameObject item) => Rotations.ToEuler(item.Transform.Rotation).Y;

    /// <summary>
    /// Takes its bounds relative to Feet and returns centre and size, always 2 m tall from the
    /// floor up. Solid(-0.05, 0.05, 0.4, 0.5) becomes a 0.1 m square post centred on (5, 1, 5.45).
    /// </summary>
    private static (Vector3, Vector3) Solid(float x0, float x1, float z0, float z1) =>
        (new Vector3(Feet.X + (x0 + x1) / 2f, 1f, Feet.Z + (z0 + z1) / 2f), new Vector3(x1 - x0, 2f, z1 - z0));

    [Theory]
    [InlineData(0.2f, 0.33f)]
    [InlineData(0.6f, 0.53f)] // half its length plus the capsule's radius less 0.02
    public void In_the_open_the_item_goes_straight_ahead_unturned_farther_the_longer_it_is(float length, float distance)
    {
        using var host = PlayerFixture.Room(Feet);
        host.Run(3);
        var item = Item(new Vector3(0.2f, 0.2f, length));
        var at = Spawn(item);
        AssertNear(Base + new Vector3(0f, 0f, distance), at);
        Assert.Equal(0f, Yaw(item), 3);
    }

    [Fact]
    public void A_post_straight_ahead_sends_it_30_degrees_to_the_right_turned_with_it()
    {
        // Straight ahead the item would reach from 0.23 to 0.43 m, into the post that begins at
        // 0.4 m.
        using var host = PlayerFixture.Room(Feet, boxes: [Solid(-0.05f, 0.05f, 0.4f, 0.5f)]);
        host.Run(3);
        var item = Item(new Vector3(0.2f, 0.2f, 0.2f));
        var at = Spawn(item);
        float a = 30f * MathF.PI / 180f;
        AssertNear(Base + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.33f, at);
        Assert.Equal(30f, Yaw(item), 2);
    }

    [Fact]
    public void Hemmed_in_on_every_side_but_behind_it_goes_behind_turned_round()
    {
        // Walls 0.04 m from the capsule left and right, one ahead: only the spot straight behind is clear.
        using var host = PlayerFixture.Room(Feet, boxes: [Solid(-1f, -0.29f, -1f, 1f), Solid(0.29f, 1f, -1f, 1f), Solid(-1f, 1f, 0.4f, 1f)]);
        host.Run(3);
        var item = Item(new Vector3(0.2f, 0.2f, 0.2f));
        var at = Spawn(item);
        AssertNear(Base + new Vector3(0f, 0f, -0.33f), at);
        // A half turn may read as 180 or -180 degrees, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(Yaw(item)), 2);
    }

    [Fact]
    public void Boxed_in_all_round_there_is_no_place_and_the_item_keeps_its_heading()
    {
        using var host = PlayerFixture.Room(Feet, boxes: [Solid(-1f, -0.29f, -1f, 1f), Solid(0.29f, 1f, -1f, 1f), Solid(-1f, 1f, 0.4f, 1f), Solid(-1f, 1f, -1f, -0.4f)]);
        host.Run(3);
        var item = Item(new Vector3(0.2f, 0.2f, 0.2f));
        // The heading starts at 20 degrees, not zero, so a turn left over from a rejected
        // candidate would show.
        item.Transform.Rotation = Rotations.Euler(0f, 20f, 0f);
        Assert.Equal(SpawnHelper.NoPlace, Spawn(item));
        Assert.Equal(20f, Yaw(item), 3);
    }

    [Fact]
    public void Setting_an_item_down_puts_its_mesh_centre_not_its_origin_on_the_spot()
    {
        using var host = PlayerFixture.Room(Feet);
        var go = new GameObject("OffCentre");
        var b = new Greyhalls.Game.Content.Meshes.MeshBuilder();
        b.AddBox(new Vector3(0.3f, 0.1f, -0.2f), new Vector3(0.2f, 0.2f, 0.2f));
        go.AddComponent<MeshRenderer>().Mesh = b.ToMesh("off_centre");
        // The quarter turn carries the mesh centre's offset to about (-0.2, 0.1, -0.3), so a
        // placement that ignored the rotation would miss the target.
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var target = new Vector3(2f, 1f, 3f);
        SpawnHelper.FixObjectPosition(go, target);
        AssertNear(target, go.Transform.TransformPoint(new Vector3(0.3f, 0.1f, -0.2f)));
        Assert.NotEqual(target, go.Transform.Position);
        // Only the message's fixed beginning is compared, not the position that follows it.
        Assert.Contains("ZVEK: drop 5 newPosition ", File.ReadAllText(Path.Combine(host.DataFolder, "Player.log")));
    }

    /// <summary>
    /// Allows a distance of 0.001 for rounding; a NaN coordinate fails, since its comparison is
    /// false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
