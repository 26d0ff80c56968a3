/*
 * Checks that animator parameters alone drive a creature's pose, for each of the two bodies.
 * Creature loads a one-object scene, Pose snapshots the parts' rotations and Difference compares
 * two snapshots. The test takes one creature through idle, walk, attack and scream in turn, and
 * the pose saved while idling is the baseline for the walk check.
 */
using System.Numerics;
using Greyhalls.Game.Creatures;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Creatures;

public sealed class CreatureAnimationTests
{
    /// <summary>
    /// The body is set while the scene is being built, and the components are looked up after the
    /// load. The caller must dispose the host.
    /// </summary>
    private static (Greyhalls.Platform.Hosting.HeadlessHost, CreatureAnimation, Animator) Creature(CreatureBody body)
    {
        var host = GameFixture.With(("Lair", () =>
        {
            var go = new GameObject("Creature");
            go.AddComponent<Animator>();
            go.AddComponent<CreatureAnimation>().body = body;
        }));
        host.LoadScene("Lair");
        var c = GameObject.Find("Creature")!;
        return (host, c.GetComponent<CreatureAnimation>()!, c.GetComponent<Animator>()!);
    }

    private static Quaternion[] Pose(CreatureAnimation a) => a.Parts.Select(p => p.LocalRotation).ToArray();

    /// <summary>
    /// Pairs parts by index and keeps the largest angle, so one moving limb is enough to pass a
    /// threshold.
    /// </summary>
    private static float Difference(Quaternion[] x, Quaternion[] y) => x.Zip(y, Rotations.Angle).Max();

    [Theory]
    [InlineData(CreatureBody.Monster)]
    [InlineData(CreatureBody.Bacteria)]
    public void The_parameters_drive_the_pose_walk_moves_idle_stills_and_triggers_play_once(CreatureBody body)
    {
        var (host, a, animator) = Creature(body);
        using var _ = host;
        Assert.NotEmpty(a.Parts);
        animator.SetBool("Idle", true);
        host.Run(10);
        var still = Pose(a);
        host.Run(30);
        Assert.True(Difference(still, Pose(a)) < 5f, "an idle creature should barely move");

        animator.SetBool("Idle", false);
        animator.SetFloat("Speed", 3f);
        host.Run(20);
        Assert.True(Difference(still, Pose(a)) > 5f, "walking did not move the limbs");

        animator.SetTrigger("Attack");
        host.Step();
        Assert.False(animator.IsTriggerSet("Attack")); // consumed by the animator that plays it
        Assert.InRange(a.AttackProgress, 0.001f, 0.1f);
        host.RunSeconds(1.1f);
        Assert.Equal(0f, a.AttackProgress); // the blow has ended

        animator.SetTrigger("Scream");
        // At 0.9 s the scream is near full weight; by 1.9 s it must be back to exactly zero.
        host.RunSeconds(0.9f);
        Assert.True(a.ScreamWeight > 0.9f, $"mid-scream weight {a.ScreamWeight}");
        host.RunSeconds(1.0f);
        Assert.Equal(0f, a.ScreamWeight);
    }
}
