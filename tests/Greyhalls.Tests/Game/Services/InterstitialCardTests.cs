/*
 * Checks the game's own interstitial provider, LocalInterstitials, and the card it puts up. A test
 * initialises the provider, calls ShowInterstitial, and then watches the time scale, the modal
 * state and the close button while the host steps. Showing a card stops game time, and both ways
 * of ending it, the button and a scene change, must set the scale back to 1. The last test covers
 * GameServices.Install, which chooses the providers an engine gets.
 */
using Greyhalls.Game.Names;
using Greyhalls.Game.Services;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Services;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Services;

public sealed class InterstitialCardTests
{
    /// <summary>
    /// The scenes hold only an event system, so a frozen clock or an open modal panel can come only
    /// from the card.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(e =>
        {
            foreach (var name in new[] { SceneNames.Level1, SceneNames.LobbyHall })
                e.Scenes.Register(name, () => UiFactory.CreateEventSystem());
        });
        host.LoadScene(SceneNames.Level1);
        return host;
    }

    [Fact]
    public void A_card_freezes_the_game_offers_its_close_button_after_the_delay_and_gives_the_game_back()
    {
        using var host = Host();
        var ads = new LocalInterstitials { closeButtonDelay = 4f };
        bool completed = false;
        ads.InitializationCompleted += (_, _) => completed = true;
        Assert.False(ads.IsInterstitialReady()); // nothing loads before initialisation
        ads.Initialize(AdsManager.AppKey, AdFormat.Interstitial);
        Assert.True(completed);
        Assert.True(ads.IsInterstitialReady());

        // Gives the game clock a value above zero before the card freezes it.
        host.RunSeconds(1f);
        double gameTime = host.Engine.Clock.GameTime;
        Assert.True(ads.ShowInterstitial());
        var card = ads.Shown!;
        Assert.False(ads.IsInterstitialReady()); // one card at a time
        Assert.False(ads.ShowInterstitial());
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Engine.UI.IsModalPanelOpen); // the cursor is freed for the button

        // The delay runs on although the time scale is 0. After 3.5 of its 4 s, 0.5 s is left,
        // which the label rounds up to 1.
        host.RunSeconds(3.5f);
        Assert.False(card.CanClose);
        Assert.False(host.Engine.UI.IsOnScreenButtonAvailable(InputButtons.CloseInterstitial)); // Escape still pauses
        Assert.Equal("You can close this in 1 s", GameObject.Find("InterstitialCountdown")!.GetComponent<Label>()!.Text);
        host.RunSeconds(1f);
        Assert.True(card.CanClose);
        Assert.True(host.Engine.UI.IsOnScreenButtonAvailable(InputButtons.CloseInterstitial)); // now Escape closes the card
        Assert.Equal(gameTime, host.Engine.Clock.GameTime); // nothing moved while it was up

        GameObject.Find(InterstitialCard.CloseButtonName)!.GetComponent<Button>()!.OnClick.Invoke();
        // One step after the click is enough for the card to be gone and the game clock to move
        // again.
        host.Step();
        Assert.Null(GameObject.Find(InterstitialCard.ObjectName));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(host.Engine.UI.IsModalPanelOpen);
        Assert.True(host.Engine.Clock.GameTime > gameTime);

        Assert.True(ads.ShowInterstitial());
        Assert.NotEqual(card.Tip, ads.Shown!.Tip); // tips come in turn
        // The call refused while the first card was up is not counted, so two accepted shows give
        // 2.
        Assert.Equal(2, ads.ShowCount);
    }

    [Fact]
    public void A_scene_change_under_a_card_does_not_leave_the_next_scene_frozen()
    {
        using var host = Host();
        var ads = new LocalInterstitials();
        ads.Initialize(AdsManager.AppKey, AdFormat.Interstitial);
        Assert.True(ads.ShowInterstitial());
        // The card is never closed here; the scene change alone has to remove it, restore the time
        // scale and let the provider offer another.
        host.LoadScene(SceneNames.LobbyHall);
        Assert.Null(GameObject.Find(InterstitialCard.ObjectName));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void The_installed_providers_follow_the_setting_and_the_run()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        GameServices.Install(e, interstitialsAllowed: true);
        Assert.IsType<LocalInterstitials>(e.Advertising);
        Assert.Equal(Path.Combine(host.DataFolder, LocalAnalytics.FileName), Assert.IsType<LocalAnalytics>(e.Analytics).FilePath);
        // Installing again replaces what is there: with interstitials not allowed, the earlier
        // provider is taken out and Advertising becomes null.
        GameServices.Install(e, interstitialsAllowed: false);
        Assert.Null(e.Advertising);
        // The setting is read at each check: switched off, the provider has nothing loaded.
        GameServices.Install(e, interstitialsAllowed: true);
        // The same provider object is kept across both changes of the preference, so readiness has
        // to follow the setting without a new Install or Initialize.
        var ads = e.Advertising!;
        ads.Initialize(AdsManager.AppKey, AdFormat.Interstitial);
        e.Preferences.SetInt(ServiceSettings.InterstitialsKey, 0);
        Assert.False(ads.IsInterstitialReady());
        e.Preferences.SetInt(ServiceSettings.InterstitialsKey, 1);
        Assert.True(ads.IsInterstitialReady());
        Assert.NotNull(e.Analytics);
    }
}
