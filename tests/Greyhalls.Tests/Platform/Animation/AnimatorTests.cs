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
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.False(a.GetBool("IsWalking"));
        a.SetFloat("Speed", 2.5f);
        a.SetBool("IsWalking", true);
        a.SetTrigger("Scream");
        host.Run(5); // frames pass: the trigger waits for its reader
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("IsWalking"));
        Assert.True(a.IsTriggerSet("Scream"));
        Assert.True(a.ConsumeTrigger("Scream"));
        Assert.False(a.ConsumeTrigger("Scream"));
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        Assert.False(a.IsTriggerSet("Attack"));
    }
}
