/*
 * Checks destruction after a delay, measured in game time: each test builds objects in a headless
 * scene, schedules their end, then runs frames and reads IsDestroyed. The objects are captured
 * from the build callback, because GameObject.Find no longer returns them once they are destroyed.
 */
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Tests.Platform.Scenes;

public sealed class DelayedDestroyTests
{
    [Fact]
    public void An_object_goes_with_its_children_once_its_delay_of_game_time_has_passed_and_a_frozen_clock_holds_it()
    {
        GameObject? bullet = null, child = null;
        using var host = CoreFixture.Scene(() =>
        {
            bullet = new GameObject("Bullet");
            child = new GameObject("Trail");
            child.Transform.SetParent(bullet.Transform);
        });
        GameObject.Destroy(bullet!, 1f);
        // These 30 frames use 0.5 s of the 1 s delay. The 120 at time scale 0 add nothing, 29 more
        // reach about 0.98 s, and the last 2 pass 1 s.
        host.Run(30, 1f / 60f);
        Time.TimeScale = 0f;
        host.Run(120, 1f / 60f);
        Assert.False(bullet!.IsDestroyed);
        Time.TimeScale = 1f;
        host.Run(29, 1f / 60f);
        Assert.False(bullet.IsDestroyed);
        host.Run(2, 1f / 60f);
        Assert.True(bullet.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        Assert.Null(GameObject.Find("Bullet"));
    }

    [Fact]
    public void Asking_twice_keeps_the_earlier_moment_and_an_object_destroyed_sooner_is_forgotten()
    {
        GameObject? a = null, b = null;
        using var host = CoreFixture.Scene(() =>
        {
            a = new GameObject("A");
            b = new GameObject("B");
        });
        GameObject.Destroy(a!, 2f);
        GameObject.Destroy(a!, 0.5f);
        // A shorter delay replaces a longer one, but this longer one changes nothing: 0.5 s
        // stands.
        GameObject.Destroy(a!, 5f);
        GameObject.Destroy(b!, 1f);
        GameObject.Destroy(b!);
        host.Step();
        Assert.True(b!.IsDestroyed);
        host.RunSeconds(0.55f);
        Assert.True(a!.IsDestroyed);
        // Nothing left waiting: further frames run clean.
        host.RunSeconds(2f);
    }
}
