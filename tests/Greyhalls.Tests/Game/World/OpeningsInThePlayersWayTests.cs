using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

/// <summary>
/// Doors and drawers with the real player in their way: a swinging leaf never throws the player aside,
/// the first level's doors swing away from the side the way comes from, and an open low drawer is no step.
/// </summary>
public sealed class OpeningsInThePlayersWayTests
{
    private static Door TestDoor => GameObject.Find("Door_Test")!.GetComponent<Door>()!;
    private static Vector3 Feet => PlayerFixture.Player.Transform.Position;
    private static SettingsManager Settings => GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;

    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });

    public enum Swing { OpeningOntoThePlayer, ClosingOntoThePlayer }

    // A door at the origin hung as the level hangs them: the leaf at the opening's west jamb, swinging
    // through its south side (the local -Z). The player stands in its arc, 0.6 m south of the opening's
    // middle, as it opens or closes, and then steps back south out of its way.
    [Theory]
    [InlineData(Swing.OpeningOntoThePlayer)]
    [InlineData(Swing.ClosingOntoThePlayer)]
    public void A_leaf_swinging_into_the_player_waits_at_them_and_goes_on_once_they_step_out_of_its_way(Swing swing)
    {
        bool opening = swing == Swing.OpeningOntoThePlayer;
        // To close, it starts open: so the level's record says.
        using var host = PlayerFixture.Room(new Vector3(0f, 0f, -0.6f),
            levelJson: opening ? null : "{\"gameObjectsWithChangedDefaultState\":[\"Door_Test\"]}",
            build: () => SceneKit.Door("Door_Test", Vector3.Zero, Quaternion.Identity, "", false, 2.5f, 3f));
        PlayerFixture.Settle(host);
        Assert.Equal(!opening, TestDoor.IsOpen);
        var start = Feet;
        TestDoor.ToggleDoor();
        host.RunSeconds(1.5f);
        Assert.True(Flat(Feet, start) < 0.03f, $"the leaf moved the player {Flat(Feet, start):0.00} m");
        Assert.True(TestDoor.IsMoving, "the leaf went through the player");
        float held = Rotations.Angle(Quaternion.Identity, TestDoor.Transform.Rotation);
        Assert.InRange(held, 10f, 100f);
        Assert.Equal(!opening, Settings.levelData.gameObjectsWithChangedDefaultState.Contains("Door_Test"));

        host.Input.SetAxis(InputAxes.Vertical, -1f);
        host.RunSeconds(0.8f);
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        Assert.True(host.RunUntil(() => !TestDoor.IsMoving, 120), "the door never finished its swing");
        Assert.Equal(opening ? 110f : 0f, Rotations.Angle(Quaternion.Identity, TestDoor.Transform.Rotation), 1);
        Assert.Equal(opening, Settings.levelData.gameObjectsWithChangedDefaultState.Contains("Door_Test"));
    }

    [Fact]
    public void A_door_reversed_while_held_at_the_player_swings_back_from_where_it_is_without_throwing_them()
    {
        // Standing where the open leaf would lie: reversed, a door jumps to its fully open pose and
        // swings back from there, which here would be into the player.
        using var host = PlayerFixture.Room(new Vector3(-0.9f, 0f, -0.5f),
            build: () => SceneKit.Door("Door_Test", Vector3.Zero, Quaternion.Identity, "", false, 2.5f, 3f));
        PlayerFixture.Settle(host);
        var start = Feet;
        TestDoor.ToggleDoor();
        host.RunSeconds(1f);
        float held = Rotations.Angle(Quaternion.Identity, TestDoor.Transform.Rotation);
        Assert.True(TestDoor.IsMoving && held < 100f, $"not held short of the player: {held:0} degrees");
        TestDoor.ToggleDoor();
        host.Run(1);
        Assert.True(Rotations.Angle(Quaternion.Identity, TestDoor.Transform.Rotation) <= held + 0.5f);
        Assert.True(host.RunUntil(() => !TestDoor.IsMoving, 120));
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, TestDoor.Transform.Rotation), 1);
        Assert.True(Flat(Feet, start) < 0.03f, $"the leaf moved the player {Flat(Feet, start):0.00} m");
    }

    [Fact]
    public void A_door_opens_away_from_a_player_leaning_on_it()
    {
        // North of the door, walked up against the leaf, which swings south: away from them.
        using var host = PlayerFixture.Room(new Vector3(0f, 0f, 0.8f), 180f,
            build: () => SceneKit.Door("Door_Test", Vector3.Zero, Quaternion.Identity, "", false, 2.5f, 3f));
        PlayerFixture.Settle(host);
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.RunSeconds(0.8f);
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.Run(5);
        Assert.InRange(Feet.Z, 0.07f, 0.07f + 0.25f + 0.05f);
        var start = Feet;
        TestDoor.ToggleDoor();
        host.RunSeconds(1.2f);
        Assert.False(TestDoor.IsMoving, "the door stuck against the player leaning on it");
        Assert.Equal(110f, Rotations.Angle(Quaternion.Identity, TestDoor.Transform.Rotation), 1);
        Assert.True(Flat(Feet, start) < 0.03f);
    }

    // The first level's doors on the way, and a spot in front of each on the side the way comes from,
    // in the middle of the opening, 0.6 m out: well inside the reach of a leaf that swings that way.
    public static TheoryData<string, float, float, float> RouteDoors => new()
    {
        { "Door_Storeroom", 16.25f, 16.85f, 180f },
        { "Door_Lounge", 33.75f, 30.65f, 0f },
        { "Door_Office", 26.25f, 35.65f, 0f },
        { "Door_Archive", 48.75f, 21.85f, 180f },
        { "Door_Records", 16.25f, 115.65f, 0f },
    };

    [Fact]
    public void Every_door_on_the_way_swings_open_away_from_a_player_coming_along_it()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var faults = new List<string>();
        foreach (var row in RouteDoors)
        {
            string name = (string)row[0];
            var spot = new Vector3((float)row[1], 0.95f, (float)row[2]);
            var door = GameObject.Find(name)!.GetComponent<Door>()!;
            var closed = door.Transform.Rotation;
            var p = PlayerFixture.Player;
            p.Transform.Position = spot;
            p.Transform.Rotation = Rotations.Euler(0f, (float)row[3], 0f);
            Physics.SyncTransforms();
            PlayerFixture.Settle(host);
            var start = Feet;
            door.locked = false;
            door.ToggleDoor();
            host.RunSeconds(1.2f);
            if (door.IsMoving || Rotations.Angle(closed, door.Transform.Rotation) < 109f)
                faults.Add($"{name} stopped at {Rotations.Angle(closed, door.Transform.Rotation):0} degrees, swinging toward the player");
            if (Flat(Feet, start) >= 0.03f) faults.Add($"{name} moved the player {Flat(Feet, start):0.00} m");
        }
        Assert.Empty(faults);
    }

    // A two-drawer cabinet at x = 2 with its fronts to the west, its lower drawer pulled out (0.36 m, its
    // front 0.28 m high), walked into head on from the west and along its side from the south.
    public static TheoryData<string, float, float, float> Approaches => new()
    {
        { "head on", 0.6f, 0f, 90f },
        { "along its side", 1.55f, -1.2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void An_open_low_drawer_stops_the_player_instead_of_lifting_them_onto_it(string approach, float x, float z, float yaw)
    {
        using var host = PlayerFixture.Room(new Vector3(x, 0f, z), yaw,
            build: () => SceneKit.Cabinet("Cabinet_Test", new Vector3(2f, 0f, 0f), Quaternion.Identity, ["Drawer_Low", "Drawer_High"], []));
        PlayerFixture.Settle(host);
        var drawer = GameObject.Find("Drawer_Low")!.GetComponent<Drawer>()!;
        drawer.ToggleDrawer();
        host.RunSeconds(1f);
        Assert.True(drawer.IsOpen);
        float ground = Feet.Y, highest = ground;
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            highest = MathF.Max(highest, Feet.Y);
        }
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        Assert.True(highest - ground < 0.05f, $"walking into it {approach}, the player rose {highest - ground:0.00} m");
        // Stopped by it: short of its front (1.39) head on, short of its side (-0.22) along it.
        if (yaw == 90f) Assert.InRange(Feet.X, 1f, 1.39f - 0.2f);
        else Assert.InRange(Feet.Z, -0.6f, -0.22f - 0.2f);
    }
}
