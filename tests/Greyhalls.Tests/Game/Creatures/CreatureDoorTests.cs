/*
 * Tests how shut and open doorways gate creature movement, first in a built room and then in the
 * loaded level. The room tests share one layout: Wall leaves a gap, a door or gate fills it, and
 * the creature and the player start on opposite sides. They track the creature's smallest x while
 * the opening is shut, since crossing would lower it past the wall. The level test moves no
 * creature: it flips each doorway's Closed flag and casts rays over the navigation mesh.
 */
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Creatures;
using Greyhalls.Game.World;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using State = Greyhalls.Game.Creatures.BacteriaController.MonsterState;

namespace Greyhalls.Tests.Game.Creatures;

/// <summary>A closed door or gate is a wall to the creatures: they plan round it, wait at it, and come through once it opens.</summary>
public sealed class CreatureDoorTests
{
    // A wall across the 40 x 12 m room at x = 20, its only gap (z 5..7) filled by a real door.
    private const float WallX = 20f;

    /// <summary>
    /// Centre and size: z 2.5 ± 2.5 covers 0..5 and 9.5 ± 2.5 covers 7..12, which leaves the gap.
    /// The faces lie at x = 19.85 and 20.15.
    /// </summary>
    private static readonly (Vector3, Vector3)[] Wall =
    [
        (new Vector3(WallX, 1.5f, 2.5f), new Vector3(0.3f, 3f, 5f)),
        (new Vector3(WallX, 1.5f, 9.5f), new Vector3(0.3f, 3f, 5f)),
    ];

    private static readonly Vector3 Gap = new(WallX, 0f, 6f);
    private static readonly Quaternion Through = Rotations.Euler(0f, 90f, 0f);

    private static Door BuildDoor() => SceneKit.Door("Door_Test", Gap, Through, "", false, 2f, 3f);

    private static Door TheDoor => GameObject.Find("Door_Test")!.GetComponent<Door>()!;

    [Theory]
    [InlineData("door")]
    [InlineData("gate")] // passable only once it is all the way up, 7.7 s after the toggle
    public void The_monster_stays_its_side_of_a_closed_opening_and_comes_through_once_it_opens(string opening)
    {
        using var room = CreatureRoom.Create(new Vector2(40f, 12f), new Vector3(3f, 0f, 6f), () =>
        {
            if (opening == "door") BuildDoor();
            else SceneKit.Gate("Gate_Test", Gap, Through, "gate1", false, 2f, 3f, withDecal: true);
            SceneKit.Monster("Monster", new Vector3(34f, 0f, 6f), -90f);
        }, Wall);
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        // The monster picks its own spawn point, so being built at x = 34 does not prove which
        // side it appears on.
        Assert.True(room.Host.RunUntil(() => monster.Spawned, 5));
        Assert.True(monster.Transform.Position.X > WallX, "spawned on the player's side");

        // A minute of patrol, half of whose random points lie beyond the door.
        float westmost = float.MaxValue;
        // The condition returns false on purpose: RunUntil then runs all 3600 steps and serves as
        // a per-step probe, so its result is ignored.
        room.Host.RunUntil(() =>
        {
            westmost = MathF.Min(westmost, monster.Transform.Position.X);
            return false;
        }, 60 * 60);
        Assert.True(westmost > WallX + 0.3f, $"came to x = {westmost} through the closed {opening}");

        if (opening == "door") TheDoor.ToggleDoor();
        else GameObject.Find("Gate_Test")!.GetComponent<GateControl>()!.ToggleGate();
        // Two minutes cover the gate's rise and the wait until patrol picks a point beyond the
        // opening.
        Assert.True(room.Host.RunUntil(() => monster.Transform.Position.X < WallX - 1f, 60 * 120),
            $"never came through the open {opening}; at {monster.Transform.Position}");
    }

    [Fact]
    public void A_bacteria_stalking_through_a_doorway_stops_at_the_door_that_shuts_in_its_face_and_gives_up()
    {
        using var room = CreatureRoom.Create(new Vector2(40f, 12f), new Vector3(14f, 0f, 6f), () =>
        {
            BuildDoor();
            SceneKit.Bacteria("Bacteria", new Vector3(26f, 0f, 6f), -90f);
        }, Wall);
        var b = GameObject.Find("Bacteria")!.GetComponent<BacteriaController>()!;
        // The door is built shut, so this toggle opens it and the next one shuts it.
        TheDoor.ToggleDoor();
        room.Seconds(1f);

        Assert.True(room.Host.RunUntil(() => b.State == State.Stalk && b.Transform.Position.X < 23f, 60 * 10),
            $"did not stalk through the doorway: {b.State} at {b.Transform.Position}");
        TheDoor.ToggleDoor();

        float westmost = float.MaxValue;
        bool gaveUp = false;
        room.Host.RunUntil(() =>
        {
            westmost = MathF.Min(westmost, b.Transform.Position.X);
            // Latched, so giving up still counts if it stalks again later.
            gaveUp |= b.State is State.Idle or State.Patrol;
            return false;
        }, 60 * 20);
        Assert.True(westmost > WallX + 0.3f, $"came to x = {westmost} through the closed door");
        Assert.True(gaveUp, $"still {b.State} at the door");
    }
}

/// <summary>The first level's own doors and gate, as its plan places them.</summary>
public sealed class LevelOneDoorwayTests
{
    [Fact]
    public void Every_door_and_gate_of_the_first_level_cuts_the_creatures_way_through_it_while_shut_and_only_then()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(Greyhalls.Game.Names.SceneNames.Level1);
        host.Run(2);
        var mesh = Greyhalls.Platform.Navigation.NavMeshSurface.Active!.Mesh;
        var doorways = GameObject.FindObjectsOfType<Greyhalls.Platform.Navigation.NavMeshDoorway>();
        // Without a minimum count, a level with no doorways would pass the loop unchecked.
        Assert.True(doorways.Count >= 5, $"only {doorways.Count} doorways");
        foreach (var d in doorways)
        {
            // The ray runs 2.4 m along the floor, 1.2 m to either side of the doorway. Raycast
            // returns true when something cuts it. Closed is set both ways here, so the doorway's
            // initial state does not matter.
            var through = d.Transform.Forward * 1.2f;
            var centre = d.Transform.Position with { Y = 0f };
            d.Closed = true;
            Assert.True(mesh.Raycast(centre - through, centre + through, out _), $"{d.GameObject.Name}: walked straight through while shut");
            d.Closed = false;
            Assert.False(mesh.Raycast(centre - through, centre + through, out _), $"{d.GameObject.Name}: blocked while open");
        }
    }
}
