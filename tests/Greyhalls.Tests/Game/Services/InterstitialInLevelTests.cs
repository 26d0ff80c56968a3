using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Game.Services;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Services;

/// <summary>The real first level with the game's own providers: the card comes after its time, freezes play and gives it back.</summary>
public sealed class InterstitialInLevelTests
{
    [Fact]
    public void In_the_first_level_the_card_comes_at_150_seconds_holds_the_player_still_and_closes_back_to_play()
    {
        using var host = GameFixture.Game();
        GameServices.Install(host.Engine, interstitialsAllowed: true);
        var ads = (LocalInterstitials)host.Engine.Advertising!;
        ads.closeButtonDelay = 3f;
        host.LoadScene(SceneNames.Level1);
        const float dt = 1f / 30f;

        Assert.True(host.RunUntil(() => SoundManager.instance != null, maxFrames: 10, dt));
        var mixer = SoundManager.instance!.Mixer;
        (float Ambient, float Effects) Levels()
        {
            mixer.GetFloat("AmbientSoundVolume", out float a);
            mixer.GetFloat("SoundEffectsVolume", out float e);
            return (a, e);
        }
        host.RunSeconds(1f, dt);
        var levels = Levels();
        Assert.NotEqual(-80f, levels.Ambient);
        Assert.True(host.RunUntil(() => ads.Shown != null, maxFrames: (int)(160 / dt), dt));
        Assert.InRange(host.Engine.Clock.GameTime, 149.9, 150.2);
        Assert.Equal((-80f, -80f), Levels()); // silent behind the card
        Assert.Equal(SceneNames.Level1, host.Engine.ActiveSceneName);

        var player = GameObject.FindWithTag(Tags.Player)!;
        var where = (player.Transform.Position, player.Transform.Rotation);
        double frozenAt = host.Engine.Clock.GameTime;
        var controller = player.GetComponent<PlayerController>()!;
        // Walking, turning, jumping and crouching against the card change nothing behind it, and an
        // early close is not taken.
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.Input.SetAxis(InputAxes.LookX, 5f);
        host.Input.Tap(InputButtons.Jump);
        host.Input.Tap(InputButtons.Crouch);
        host.Input.Tap(InputButtons.CloseInterstitial);
        host.RunSeconds(2f, dt);
        Assert.False(ads.Shown!.CanClose);
        host.RunSeconds(1.5f, dt);
        Assert.True(ads.Shown!.CanClose);
        Assert.Equal(where, (player.Transform.Position, player.Transform.Rotation));
        Assert.Equal((-80f, -80f), Levels()); // silent behind the card
        Assert.False(controller.IsCrouching());
        Assert.Equal(frozenAt, host.Engine.Clock.GameTime);

        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Input.Tap(InputButtons.CloseInterstitial); // Escape, once the button shows
        host.RunSeconds(1f, dt);
        Assert.Null(ads.Shown);
        Assert.Equal(levels, Levels()); // the sound as the card found it
        Assert.NotEqual(where.Position, player.Transform.Position); // the held walk goes on at once
        Assert.Equal(1, ads.ShowCount);
    }

    [Fact]
    public void The_settings_panel_toggle_turns_the_cards_off_and_on_without_a_restart()
    {
        using var host = GameFixture.Game();
        GameServices.Install(host.Engine, interstitialsAllowed: true);
        var ads = (LocalInterstitials)host.Engine.Advertising!;
        host.LoadScene(SceneNames.Level1);
        host.RunSeconds(1f);
        var toggle = Flow.MainMenuTests.Control<Toggle>("InterstitialsToggle");
        Assert.True(toggle.IsOn); // on by default
        Assert.True(ads.IsInterstitialReady());

        toggle.IsOn = false;
        Assert.Equal(0, host.Engine.Preferences.GetInt(ServiceSettings.InterstitialsKey, 1));
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.ShowInterstitial());
        // Ten minutes on, still none: the checks find nothing loaded.
        host.RunSeconds(600f, 0.1f);
        Assert.Equal(0, ads.ShowCount);

        toggle.IsOn = true;
        Assert.True(host.RunUntil(() => ads.Shown != null, maxFrames: 200, 0.1f)); // the next check shows the card that is due
    }
}
