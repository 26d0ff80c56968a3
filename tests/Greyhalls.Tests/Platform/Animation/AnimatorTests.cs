/*
 * Checks an animator's named parameters and its clip events on a bare object in a small scene. The
 * animator advances only as the host steps, so each test sets it up, runs frames and then reads
 * the parameters or the list that the event callbacks fill.
 */
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Platform;

namespace Greyhalls.Tests.Platform.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Parameters_by_name_and_a_trigger_that_stays_set_until_consumed()
    {
        using var host = CoreFixture.Scene(() => new GameObject("Monster").AddComponent<Animator>());
        var a = GameObject.Find("Monster")!.GetComponent<Animator>()!;
        // A name that was never set reads as 0 or false and doesn't throw.
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.False(a.GetBool("IsWalking"));
        a.SetFloat("Speed", 2.5f);
        a.SetBool("IsWalking", true);
        a.SetTrigger("Scream");
        host.Run(5); // frames pass: the trigger waits for its reader
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("IsWalking"));
        Assert.True(a.IsTriggerSet("Scream"));
        // Consuming reports whether the trigger was set and clears it, so a second reader gets
        // false.
        Assert.True(a.ConsumeTrigger("Scream"));
        Assert.False(a.ConsumeTrigger("Scream"));
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        Assert.False(a.IsTriggerSet("Attack"));
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.25f, 1f)]   // long frames still fire each event once
    [InlineData(1f / 60f, 2f)] // a faster animator plays the clip in half the time
    public void Clip_events_fire_once_each_in_order_as_playback_passes_them_and_loops_fire_again(float dt, float speed)
    {
        using var host = CoreFixture.Scene(() => new GameObject("Monster").AddComponent<Animator>());
        var a = GameObject.Find("Monster")!.GetComponent<Animator>()!;
        a.Speed = speed;
        var fired = new List<string>();
        a.AddEvent("Scream", 1f, () => fired.Add("end"));   // before the clip is declared
        a.AddClip("Scream", 1f);
        a.AddEvent("Scream", 0.5f, () => fired.Add("middle"));
        a.AddEvent("Scream", 0f, () => fired.Add("start"));
        a.AddClip("Idle", 0.5f, loop: true);
        // An event at the very end of the loop must fire once per pass and not be lost as playback
        // wraps.
        a.AddEvent("Idle", 0.5f, () => fired.Add("breath"));

        host.Run(10, dt);
        Assert.Empty(fired); // nothing plays until asked

        a.Play("Scream");
        a.Play("Idle");
        // Dividing by the speed keeps the clip time equal in all cases: at speed 2, 0.125 s of
        // frames still plays 0.25 s of clip.
        host.RunSeconds(0.25f / speed, dt);
        Assert.Equal(["start"], fired);
        Assert.True(a.IsPlaying("Scream"));
        host.RunSeconds(1.5f / speed, dt);
        // Both clips play at once and share the list, so the loop's entries are left out before
        // the order is compared.
        Assert.Equal(["start", "middle", "end"], fired.Where(f => f != "breath"));
        Assert.False(a.IsPlaying("Scream"));
        Assert.Equal(3, fired.Count(f => f == "breath")); // 1.75 s of a 0.5 s loop
        a.Stop("Idle");
        host.RunSeconds(2f, dt);
        Assert.Equal(3, fired.Count(f => f == "breath"));
    }
}
