using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Creatures;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Creatures;

public sealed class MonsterTests
{
    private static readonly Vector3 Lair = new(12f, 0f, 6f);

    /// <summary>
    /// A monster that stands where it is put, facing +X: it neither walks nor turns, so each test
    /// decides what it can see by where the player stands.
    /// </summary>
    private static (CreatureRoom Room, MonsterController Monster) Standing(Vector3 playerFeet, IEnumerable<(Vector3, Vector3)>? walls = null)
    {
        var room = CreatureRoom.Create(new Vector2(40f, 12f), new Vector3(2f, 0f, 6f), () =>
        {
            var m = SceneKit.Monster("Monster", new Vector3(36f, 0f, 6f), 90f);
            m.patrolSpeed = 0f;
            m.stalkSpeed = 0f;
            m.GetComponent<Greyhalls.Platform.Navigation.NavMeshAgent>()!.AngularSpeed = 0f;
        }, walls);
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        Assert.True(room.Host.RunUntil(() => monster.Spawned, 5));
        monster.Agent.Warp(Lair);
        monster.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        room.PlacePlayer(playerFeet);
        return (room, monster);
    }

    private static bool Logged(CreatureRoom room, string line) => room.Host.Engine.Log.Lines.Contains(line);

    [Theory]
    [InlineData(8f, 0f, true)]     // in the cone
    [InlineData(-2f, 0f, true)]    // behind, but close enough to be sensed
    [InlineData(-3f, 0f, false)]   // behind and beyond the sense
    [InlineData(0.3f, 2.2f, true)] // beside, sensed
    [InlineData(0.3f, 5f, false)]  // beside, out of the cone
    [InlineData(15f, 0f, false)]   // in the cone but farther than the sight ray
    public void Sees_in_its_cone_within_reach_of_the_ray_and_senses_a_player_close_by(float ahead, float side, bool seen)
    {
        var (room, monster) = Standing(Lair + new Vector3(ahead, 0f, side));
        using var _ = room;
        room.Seconds(0.3f);
        Assert.Equal(seen, monster.SeesPlayer);
        Assert.Equal(seen ? 1 : 0, room.Screams); // the first sighting screams: both timers start at 10
    }

    [Fact]
    public void A_wall_hides_the_player_the_light_goes_off_three_seconds_later_and_a_new_sighting_soon_after_does_not_scream()
    {
        // A wall east of the monster covering the south half of the room.
        var (room, monster) = Standing(new Vector3(20f, 0f, 8f), [(new Vector3(16f, 1.5f, 2.5f), new Vector3(0.4f, 3f, 5f))]);
        using var _ = room;
        var hidden = new Vector3(20f, 0f, 2f);
        var clear = new Vector3(20f, 0f, 8f);

        room.Seconds(0.3f);
        Assert.True(monster.SeesPlayer);
        Assert.Equal(1, room.Screams);
        Assert.False(room.DangerLightOn); // it comes on 1.1 s into the scream
        room.Seconds(1.0f);
        Assert.True(room.DangerLightOn);

        room.PlacePlayer(hidden);
        room.Seconds(0.3f);
        Assert.False(monster.SeesPlayer);
        room.Seconds(2.4f);
        Assert.True(room.DangerLightOn, "off before the 3 s countdown ended");
        room.Seconds(0.6f);
        Assert.False(room.DangerLightOn);

        // Seen again at once: the light returns, but it is too soon after the danger was over to scream.
        room.PlacePlayer(clear);
        room.Seconds(0.3f);
        Assert.True(monster.SeesPlayer);
        Assert.True(room.DangerLightOn);
        Assert.Equal(1, room.Screams);
        Assert.True(Logged(room, "Monster: stalks without a scream"));

        // Lost and found again within 3 s: the pending turn-off finds it seeing and leaves the light on.
        room.PlacePlayer(hidden);
        room.Seconds(1.5f);
        room.PlacePlayer(clear);
        room.Seconds(2.0f);
        Assert.True(room.DangerLightOn);
        room.Seconds(2.0f);
        Assert.True(room.DangerLightOn);
        Assert.Equal(1, room.Screams);
    }

    [Theory]
    [InlineData(10f, 3f, true)]
    [InlineData(9.5f, 10f, false)] // too soon after the last scream (the look comes within 0.2 s)
    [InlineData(10f, 2.5f, false)] // too soon after the danger was over
    public void A_sighting_screams_only_long_enough_after_the_last_scream_and_the_last_danger(float sinceScream, float sinceDanger, bool screams)
    {
        var (room, monster) = Standing(Lair + new Vector3(-20f, 0f, 0f)); // far behind it: unseen
        using var _ = room;
        room.Seconds(0.3f);
        monster.TimeSinceLastScream = sinceScream;
        monster.TimeSinceDangerIsOver = sinceDanger;
        room.PlacePlayer(Lair + new Vector3(8f, 0f, 0f));
        room.Host.RunUntil(() => monster.SeesPlayer, 20);
        Assert.True(monster.SeesPlayer);
        Assert.Equal(screams ? 1 : 0, room.Screams);
        // Either way the danger light comes on and it stalks: at once without a scream, after it with one.
        Assert.Equal(!screams, room.DangerLightOn);
        room.Seconds(2.2f);
        Assert.True(room.DangerLightOn);
        Assert.True(monster.CanAttack);
    }

    [Fact]
    public void A_ray_that_hits_nothing_changes_nothing()
    {
        var (room, monster) = Standing(Lair + new Vector3(8f, 0f, 0f));
        using var _ = room;
        room.Seconds(2.5f);
        Assert.True(monster.SeesPlayer);
        Assert.True(room.DangerLightOn);
        room.PlacePlayer(Lair + new Vector3(20f, 0f, 0f)); // beyond the 13 m ray, still in the cone
        room.Seconds(5f);
        Assert.True(monster.SeesPlayer);
        Assert.True(room.DangerLightOn);
    }

    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 100)]
    public void The_blow_lands_1_3_s_after_the_attack_only_on_a_player_still_within_3_m(bool walkAway, int health)
    {
        var (room, monster) = Standing(Lair + new Vector3(1.3f, 0f, 0f));
        using var _ = room;
        Assert.True(room.Host.RunUntil(() => Logged(room, "Monster: attacks"), 60 * 4), "no attack");
        Assert.False(monster.CanAttack);
        Assert.True(monster.Agent.IsStopped);
        if (walkAway) room.PlacePlayer(Lair + new Vector3(4f, 0f, 0f));
        room.Seconds(1.2f);
        Assert.Equal(100, CreatureRoom.Player.health);
        room.Seconds(0.2f);
        Assert.Equal(health, CreatureRoom.Player.health);
        if (!walkAway) return;
        // The attack may come again 2.65 s after it began, and the monster walks on at stalk speed.
        room.Seconds(1.0f);
        Assert.False(monster.CanAttack);
        room.Seconds(0.4f);
        Assert.True(monster.CanAttack);
        Assert.False(monster.Agent.IsStopped);
    }

    [Fact]
    public void It_cannot_attack_before_it_has_stalked()
    {
        // 1.3 m away, but behind a thin partition it cannot see through.
        var (room, monster) = Standing(Lair + new Vector3(1.3f, 0f, 0f), [(Lair + new Vector3(0.75f, 1.5f, 0f), new Vector3(0.1f, 3f, 4f))]);
        using var _ = room;
        room.Seconds(3f);
        Assert.False(monster.SeesPlayer);
        Assert.False(monster.CanAttack);
        Assert.False(Logged(room, "Monster: attacks"));
        Assert.Equal(100, CreatureRoom.Player.health);
    }

    [Theory]
    [InlineData(40f, 1)]
    [InlineData(40f, 7)]
    [InlineData(40f, 42)]
    [InlineData(12f, 1)] // no point is 18 m away: it settles for the farthest it found
    public void It_spawns_once_the_player_is_placed_farther_than_18_m_from_it_when_the_mesh_allows(float length, int seed)
    {
        using var room = CreatureRoom.Create(new Vector2(length, 12f), new Vector3(length * 0.5f, 0f, 6f),
            () => SceneKit.Monster("Monster", new Vector3(1f, 0f, 1f), 0f), seed: seed);
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        Assert.False(monster.Spawned);
        room.Host.Step(); // the player is placed
        Assert.False(monster.Spawned);
        room.Host.Step();
        Assert.True(monster.Spawned);
        float d = CreatureSight.DistanceNoY(monster.Transform.Position, CreatureRoom.Eye);
        bool roomy = length > 36f;
        Assert.Equal(roomy, room.Host.Engine.Log.Lines.All(l => !l.Contains("spawns at the farthest")));
        if (roomy) Assert.True(d > 18f, $"spawned {d} m from the player");
        else Assert.True(d > 6f, $"settled for a point only {d} m away");
    }

    [Fact]
    public void At_the_last_place_it_saw_the_player_it_looks_around_for_4_s_and_only_then_patrols_at_patrol_speed()
    {
        using var room = CreatureRoom.Create(new Vector2(40f, 12f), new Vector3(2f, 0f, 6f), () => SceneKit.Monster("Monster", new Vector3(36f, 0f, 6f), 90f));
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        Assert.True(room.Host.RunUntil(() => monster.Spawned, 5));
        monster.Agent.Warp(Lair);
        monster.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        room.PlacePlayer(Lair + new Vector3(6f, 0f, 0f));
        Assert.True(room.Host.RunUntil(() => monster.SeesPlayer, 30));
        Assert.True(room.Host.RunUntil(() => monster.Agent.Speed == monster.stalkSpeed && !monster.Agent.IsStopped, 60 * 3), "it never stalked");
        room.PlacePlayer(new Vector3(1f, 0f, 6f)); // gone, far behind it

        Assert.True(room.Host.RunUntil(() => monster.IsLookingAround, 60 * 5), "it never looked around");
        Assert.True(monster.Agent.IsStopped);
        Assert.Equal(monster.stalkSpeed, monster.Agent.Speed); // patrol speed returns only when a look-around ends
        float began = Greyhalls.Platform.Timing.Time.GameTime;
        Assert.True(room.Host.RunUntil(() => !monster.IsLookingAround, 60 * 30));
        Assert.True(Greyhalls.Platform.Timing.Time.GameTime - began >= 4f - 1e-3f);
        Assert.Equal(monster.patrolSpeed, monster.Agent.Speed);
        Assert.False(monster.Agent.IsStopped);
    }
}
