/*
 * Drives an AdsManager through a headless host and checks when it asks its advertising provider
 * for an advert. Host puts a FakeAds into the engine and loads a scene holding a manager; the
 * tests then step simulated time and compare the fake's counters with secondsSinceLastAdShow.
 * ShowRequests counts the asking and Shows only the accepted requests, so the two together tell a
 * refusal from never having asked. The manager is reached through the static AdsManager.instance,
 * and each host is disposed before the next is built.
 */
using Greyhalls.Game.Names;
using Greyhalls.Game.Services;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Services;

public sealed class AdsManagerTests
{
    // The host's stepped frames are the fake clock: a quarter second each, so a check lands on a frame.
    private const float Dt = 0.25f;

    /// <summary>
    /// The provider and the configure step are applied before LoadScene, so they are in place when
    /// the first manager is created; null means no provider. Each scene builds its own AdsManager,
    /// which lets a test create a second one simply by changing scene.
    /// </summary>
    private static HeadlessHost Host(FakeAds? ads, string firstScene, Action<Engine>? configure = null)
    {
        var host = new HeadlessHost(e =>
        {
            e.Advertising = ads;
            configure?.Invoke(e);
            foreach (var name in new[] { SceneNames.MainMenu, SceneNames.LobbyHall, SceneNames.Level1, SceneNames.Level2 })
                e.Scenes.Register(name, () => new GameObject("AdsManager").AddComponent<AdsManager>());
        });
        host.LoadScene(firstScene);
        return host;
    }

    [Theory]
    [InlineData(SceneNames.LobbyHall)]
    [InlineData(SceneNames.MainMenu)]
    public void Ten_minutes_outside_a_level_show_nothing_and_the_first_check_in_a_level_shows_one(string outside)
    {
        var ads = new FakeAds();
        using var host = Host(ads, outside);
        var manager = AdsManager.instance!;
        host.RunSeconds(600f, Dt);
        Assert.Equal(0, ads.ShowRequests);
        // The counter runs on outside a level, so an advert is already due on entry and only the
        // next check holds it back.
        Assert.True(manager.secondsSinceLastAdShow >= AdsManager.SECONDS_BETWEEN_ADS);

        host.LoadScene(SceneNames.Level1);
        Assert.Same(manager, AdsManager.instance); // the first manager lives on; the level's copy is idle
        host.RunSeconds(9.5f, Dt);
        Assert.Equal(0, ads.Shows); // the check comes every 10 s, not at the door
        host.RunSeconds(1f, Dt);
        Assert.Equal(1, ads.Shows);
        Assert.Equal(0, manager.secondsSinceLastAdShow);
        Assert.Single(ads.Keys); // the idle copy did not initialise the provider again
    }

    [Fact]
    public void Adverts_in_a_level_come_exactly_fifteen_checks_apart()
    {
        var ads = new FakeAds();
        using var host = Host(ads, SceneNames.Level1);
        var showTimes = new List<double>();
        int seen = 0;
        // 1000 s at 0.25 s a frame is 4000 frames. The sixth advert falls at 900 s and a seventh
        // would need 1050 s, hence the count of six.
        for (int frame = 0; frame < 1000 / Dt; frame++)
        {
            host.Step(Dt);
            if (ads.Shows != seen) { seen = ads.Shows; showTimes.Add(host.Engine.Clock.GameTime); }
        }
        Assert.Equal(6, showTimes.Count); // at 150, 300, … 900 s
        Assert.InRange(showTimes[0], 149.9, 150.3);
        for (int i = 1; i < showTimes.Count; i++) Assert.InRange(showTimes[i] - showTimes[i - 1], 149.9, 150.1);
    }

    [Fact]
    public void A_refused_or_unloaded_advert_is_retried_at_the_next_check()
    {
        var ads = new FakeAds { Accepts = false };
        using var host = Host(ads, SceneNames.Level2);
        var manager = AdsManager.instance!;
        // Half a second past the fifteenth check, so exactly one request has been made. The
        // refusal leaves the counter at 150 instead of resetting it, which keeps the advert due at
        // 160.
        host.RunSeconds(150.5f, Dt);
        Assert.Equal(1, ads.ShowRequests);
        Assert.Equal(0, ads.Shows);
        Assert.Equal(150, manager.secondsSinceLastAdShow);

        ads.Loaded = false; // nothing to show: not even asked
        host.RunSeconds(10f, Dt);
        Assert.Equal(1, ads.ShowRequests);
        Assert.Equal(160, manager.secondsSinceLastAdShow);

        ads.Loaded = true;
        ads.Accepts = true;
        host.RunSeconds(10f, Dt);
        Assert.Equal(1, ads.Shows);
        Assert.Equal(0, manager.secondsSinceLastAdShow);
    }

    [Fact]
    public void Without_a_provider_or_its_initialisation_the_checks_never_start()
    {
        using (var host = Host(null, SceneNames.Level1))
        {
            // 200 s is well past the 150 s at which an advert would be due, so a counter still at
            // zero means no check ran at all.
            host.RunSeconds(200f, 0.5f);
            Assert.Equal(0, AdsManager.instance!.secondsSinceLastAdShow);
        }
        var silent = new FakeAds { CompletesInitialization = false };
        using (var host = Host(silent, SceneNames.Level1))
        {
            host.RunSeconds(200f, 0.5f);
            Assert.Equal(0, silent.ShowRequests);
            Assert.Equal(0, AdsManager.instance!.secondsSinceLastAdShow);
        }
    }

    [Fact]
    public void The_application_key_comes_from_the_settings_and_is_never_logged()
    {
        var ads = new FakeAds();
        using (var host = Host(ads, SceneNames.MainMenu))
            Assert.Equal(AdsManager.AppKey, Assert.Single(ads.Keys));
        Assert.Matches("^[0-9a-f]{48}$", AdsManager.AppKey);

        const string configured = "00112233445566778899aabbccddeeff0011223344556677";
        var other = new FakeAds();
        // The preference is written in the configure step, before the scene creates the manager
        // that hands the key to Initialize.
        using (var host = Host(other, SceneNames.MainMenu, e => e.Preferences.SetString(ServiceSettings.AdsAppKeyKey, configured)))
        {
            Assert.Equal(configured, Assert.Single(other.Keys));
            Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains(configured, StringComparison.Ordinal) || l.Contains(AdsManager.AppKey, StringComparison.Ordinal));
        }
    }
}
