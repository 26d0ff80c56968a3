/*
 * Drives the BacteriaController creature through simulated time in a CreatureRoom and checks its
 * states: idling, patrolling, screaming, stalking, searching and attacking. Room builds the scene
 * with the player at a chosen spot and returns the controller; the caller disposes of the room.
 * Tests then step the host, move the player or set state directly, and look at the result. Most
 * use the Bare creature, whose animation events are not bound, so that the test decides when its
 * idle pause ends. Timings are checked just before and just after the expected moment.
 */
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Creatures;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;
using State = Greyhalls.Game.Creatures.BacteriaController.MonsterState;

namespace Greyhalls.Tests.Game.Creatures;

public sealed class BacteriaTests
{
    /// <summary>
    /// Away from the world origin, so that mixing up local and world positions shows.
    /// </summary>
    private static readonly Vector3 Nest = new(12f, 0f, 6f);

    /// <summary>
    /// A bacteria with no animation events bound (nothing calls its entry points but the test), in a
    /// nest at <see cref="Nest"/>, starting <paramref name="local"/> from it and facing +X.
    /// </summary>
    private static void Bare(Vector3 local)
    {
        var nest = new GameObject("BacteriaNest");
        nest.Transform.Position = Nest;
        var go = new GameObject("Bacteria");
        go.Transform.SetParent(nest.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        go.AddComponent<NavMeshAgent>().StoppingDistance = SceneKit.BacteriaStoppingDistance;
        go.AddComponent<Animator>();
        var head = new GameObject("BacteriaHead");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, SceneKit.BacteriaEyeHeight, 0.4f);
        // The head is turned half a circle against the body, so its local forward points to the
        // creature's back. The sight cases below still count +X as ahead.
        head.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var b = go.AddComponent<BacteriaController>();
        b.monsterHeadTransform = head.Transform;
        b.stoppingDistanceToPoint = SceneKit.BacteriaStoppingDistance;
    }

    /// <summary>
    /// The controller is found by object name, so a custom creatures action must create one called
    /// "Bacteria". Without an action, a bare creature stands at the nest.
    /// </summary>
    private static (CreatureRoom, BacteriaController) Room(Vector3 playerFeet, Action? creatures = null, IEnumerable<(Vector3, Vector3)>? walls = null)
    {
        var room = CreatureRoom.Create(new Vector2(40f, 12f), playerFeet, creatures ?? (() => Bare(Vector3.Zero)), walls);
        return (room, GameObject.Find("Bacteria")!.GetComponent<BacteriaController>()!);
    }

    /// <summary>
    /// Eight units to the rear of a creature facing +X, and so outside its sight cone.
    /// </summary>
    private static readonly Vector3 Behind = Nest + new Vector3(-8f, 0f, 0f);

    [Fact]
    public void It_waits_until_its_idle_pause_ends_then_wanders_and_the_idle_clip_ends_the_pause_in_the_levels()
    {
        var (room, b) = Room(Behind);
        using (room)
        {
            // Far longer than the 3 s idle clip, to show that time alone does not end the pause.
            room.Seconds(8f);
            Assert.Equal(State.Idle, b.State);
            Assert.True(b.Agent.IsStopped);
            Assert.True(CreatureSight.DistanceNoY(b.Transform.Position, Nest) < 0.01f, "wandered before its pause ended");
            // Makes the call by hand that no animation event makes for a bare creature.
            b.CanPatrolTrue();
            room.Host.Step();
            Assert.Equal(State.Patrol, b.State);
            room.Seconds(4f);
            Assert.True(CreatureSight.DistanceNoY(b.Transform.Position, Nest) > 0.5f, "did not wander");
        }

        (room, b) = Room(Behind, () => SceneKit.Bacteria("Bacteria", Nest, 90f));
        using (room)
        {
            // Still short of the clip's 3 s; the extra second below takes the total to 3.5 s.
            room.Seconds(2.5f);
            Assert.Equal(State.Idle, b.State);
            room.Seconds(1f); // one breath of the idle clip: 3 s
            // Accepts either sign, because the creature may already have gone from being allowed
            // to patrol to patrolling.
            Assert.True(b.CanPatrol || b.State == State.Patrol);
        }
    }

    /// <summary>
    /// In the last case the player is about 87 degrees off the facing direction, as seen from the
    /// body (2 to the side, 0.1 ahead). The head sits 0.4 further forward, which widens the angle.
    /// For the 16 case that offset still leaves 15.6, beyond the ray.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, true)]
    [InlineData(14f, 0f, true)]
    [InlineData(16f, 0f, false)]  // beyond the 15 m ray
    [InlineData(-0.8f, 0f, false)] // right behind it: there is no sense of a player close by
    [InlineData(-6f, 0f, false)]
    [InlineData(0.1f, 2f, false)] // beside it, out of the 80 degree half cone
    public void It_sees_only_inside_its_cone_at_any_distance(float ahead, float side, bool seen)
    {
        var (room, b) = Room(Nest + new Vector3(ahead, 0f, side));
        using var _ = room;
        // Long enough for the player to be noticed, yet short enough that the scream is still
        // running when the state is read.
        room.Seconds(1.2f);
        Assert.Equal(seen, b.SeenPlayer != null);
        Assert.Equal(seen ? State.Scream : State.Idle, b.State);
        Assert.Equal(seen ? 1 : 0, room.Screams);
    }

    /// <summary>Runs until the creature has screamed and stalks.</summary>
    private static void UntilStalking(CreatureRoom room, BacteriaController b) =>
        Assert.True(room.Host.RunUntil(() => b.State == State.Stalk, 60 * 4), $"still {b.State}");

    [Fact]
    public void The_blow_lands_1_3_s_after_the_attack_even_when_the_player_walks_away()
    {
        var (room, b) = Room(Nest + new Vector3(1.2f, 0f, 0f));
        using var _ = room;
        Assert.True(room.Host.RunUntil(() => b.State == State.Attack, 60 * 5), $"no attack: {b.State}");
        Assert.False(b.CanAttack);
        // Leaves reach while the blow is pending: the damage must land without a second look at
        // the distance.
        room.PlacePlayer(Nest + new Vector3(9f, 0f, 0f));
        room.Seconds(1.2f);
        Assert.Equal(100, CreatureRoom.Player.health);
        // Health is read at 1.2 s and again at 1.35 s, which brackets the blow at 1.3 s.
        room.Seconds(0.15f);
        Assert.Equal(50, CreatureRoom.Player.health);
        // Now 2.75 s after the attack began, the creature may strike again and has returned to
        // stalking.
        room.Seconds(1.4f);
        Assert.True(b.CanAttack);
        Assert.Equal(State.Stalk, b.State);
    }

    [Fact]
    public void While_stalking_it_retargets_the_player_every_frame_and_the_destination_follows_within_half_a_second()
    {
        var (room, b) = Room(Nest + new Vector3(7f, 0f, 0f));
        using var _ = room;
        UntilStalking(room, b);
        var moved = Nest + new Vector3(8f, 0f, 3f);
        room.PlacePlayer(moved);
        room.Host.Step();
        // The target must be right after a single step, while the agent's destination is refreshed
        // more slowly.
        Assert.Equal(CreatureRoom.Eye, b.Target);
        // The player stands still meanwhile, so the target holds and a destination refreshed
        // within half a second must equal it.
        room.Seconds(0.55f);
        Assert.Equal(b.Target, b.Agent.Destination);
    }

    /// <summary>
    /// The sighting is forgotten only in the stalking case; the other four states keep both their
    /// state and the seen player.
    /// </summary>
    [Theory]
    [InlineData(State.Stalk, State.Search)]
    [InlineData(State.Idle, State.Idle)]
    [InlineData(State.Patrol, State.Patrol)]
    [InlineData(State.Attack, State.Attack)]
    [InlineData(State.Scream, State.Scream)]
    public void A_blocked_ray_only_turns_a_stalk_into_a_search(State before, State after)
    {
        // The player stands in the cone behind a wall.
        var (room, b) = Room(Nest + new Vector3(6f, 0f, 0f), walls: [(Nest + new Vector3(3f, 1.5f, 0f), new Vector3(0.4f, 3f, 4f))]);
        using var _ = room;
        // One step runs while the controller is still enabled, so that its sight routine is under
        // way before the switch-off.
        room.Host.Step();
        b.Enabled = false; // only the sight routine runs: the state stays as set
        var eyeObject = GameObject.Find("Main Camera")!;
        b.State = before;
        b.SeenPlayer = eyeObject;
        room.Seconds(0.6f);
        Assert.Equal(after, b.State);
        Assert.Equal(after == State.Search ? null : eyeObject, b.SeenPlayer);
    }

    [Fact]
    public void RestartState_puts_it_at_its_parents_origin_idle_and_a_pending_scream_never_sends_it_stalking()
    {
        // Starts 3 units from the nest, so a restart that left the creature where it stood would
        // fail the position check.
        var (room, b) = Room(Nest + new Vector3(9f, 0f, 0f), () => Bare(new Vector3(3f, 0f, 0f)));
        using var _ = room;
        Assert.True(room.Host.RunUntil(() => b.State == State.Scream, 60 * 2));
        // Called in the middle of the scream, while the move on to stalking is still pending.
        b.RestartState();
        Assert.Equal(Nest, b.Transform.Position);
        Assert.Equal(State.Idle, b.State);
        Assert.Null(b.SeenPlayer);
        // Unlike a fresh bare creature, a restarted one may patrol at once, which is why it ends
        // in Patrol below with no animation event.
        Assert.True(b.CanPatrol);
        Assert.True(b.Agent.IsStopped);

        // A new sighting would rightly lead to another scream and a stalk, and blur what is being
        // tested.
        room.PlacePlayer(Behind); // out of its sight from now on
        bool stalked = false;
        for (int i = 0; i < 60 * 3; i++)
        {
            room.Host.Step();
            // Looks after each step, since a brief stalk could be over by the time the final state
            // is read.
            stalked |= b.State is State.Stalk or State.Attack;
        }
        Assert.False(stalked, "the scream from before the restart sent it stalking");
        Assert.Equal(State.Patrol, b.State);
        // Searches the engine's log too, so that an exception recorded there fails the test even
        // if the states look right.
        Assert.DoesNotContain(room.Host.Engine.Log.Lines, l => l.Contains("Exception"));
    }
}
