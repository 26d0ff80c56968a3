/*
 * Puts a patrolling creature and a standing one into the same small room and steps the host frame
 * by frame. The room's callback builds both objects, and the test then finds them by name and
 * judges them from outside, through the animator values and the agent's destination. The first
 * step must already have set the animators, and the longer run shows the walking.
 */
using System.Numerics;
using Greyhalls.Game.Creatures;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Creatures;

public sealed class SceneCreatureTests
{
    [Fact]
    public void A_wanderer_walks_on_new_points_and_an_idle_starter_stands_its_creature()
    {
        var start = new Vector3(20f, 0f, 6f);
        using var room = CreatureRoom.Create(new Vector2(40f, 12f), new Vector3(2f, 0f, 2f), () =>
        {
            var go = new GameObject("Wanderer");
            go.Transform.Position = start;
            go.AddComponent<NavMeshAgent>().StoppingDistance = 0.3f;
            go.AddComponent<Animator>();
            go.AddComponent<PatrolTest>().patrolInterval = 2f;
            var still = new GameObject("Watcher");
            still.AddComponent<Animator>();
            still.AddComponent<IdleAnimationStarter>();
        });
        var wanderer = GameObject.Find("Wanderer")!;
        var agent = wanderer.GetComponent<NavMeshAgent>()!;
        var animator = wanderer.GetComponent<Animator>()!;
        room.Host.Step();
        Assert.Equal(5f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Idle"));
        Assert.True(GameObject.Find("Watcher")!.GetComponent<Animator>()!.GetBool("Idle"));

        // A set counts a repeated point once. The 420 steps make up 7 s, which holds three full 2
        // s intervals, hence at least three destinations.
        var destinations = new HashSet<Vector3>();
        for (int i = 0; i < 60 * 7; i++)
        {
            room.Host.Step();
            destinations.Add(agent.Destination);
        }
        Assert.True(destinations.Count >= 3, $"only {destinations.Count} destinations in 7 s with a 2 s interval");
        Assert.True(Vector3.Distance(wanderer.Transform.Position, start) > 1f, "it did not walk");
        Assert.True(NavMeshSurface.Active!.Mesh.SamplePosition(wanderer.Transform.Position, 0.05f, out _), "it left the mesh");
    }
}
