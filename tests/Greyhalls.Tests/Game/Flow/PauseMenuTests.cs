/*
 * Plays the first level in a headless host to check the pause and settings dialogs and the
 * settings that reach the player, the mixer and the window. A test builds its host, taps buttons
 * or sets controls, runs frames, and then reads the outcome. The helpers for the player, the mixer
 * and the dialogs take no host: they look things up in the loaded scene, so a level must be loaded
 * before they are used. Tests about stored settings write the preferences before the scene loads,
 * or read them back through a second object over the same folder.
 */
using Greyhalls.Game.Audio;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Flow;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The prefs callback runs before LoadScene, so the stored values are already there when the
    /// level's components start. The five frames give those components time to start and apply
    /// them. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Level(Action<Greyhalls.Platform.Storage.Preferences>? prefs = null)
    {
        var host = GameFixture.Game().IntroSeen();
        prefs?.Invoke(host.Engine.Preferences);
        host.LoadScene(SceneNames.Level1);
        host.Run(5);
        return host;
    }

    private static PlayerController Player => GameObject.FindWithTag(Tags.Player)!.GetComponent<PlayerController>()!;

    /// <summary>
    /// Both values are in decibels, where -80 stands for silence in these tests.
    /// </summary>
    private static (float Ambient, float Effects) Mixer()
    {
        var m = SoundManager.instance!.Mixer;
        m.GetFloat("AmbientSoundVolume", out float a);
        m.GetFloat("SoundEffectsVolume", out float e);
        return (a, e);
    }

    /// <summary>
    /// The frame after the tap lets the game react, so a caller can assert straight away.
    /// </summary>
    private static void Press(HeadlessHost host, string button)
    {
        host.Input.Tap(button);
        host.Step();
    }

    /// <summary>
    /// Relies on Find returning null for a dialog that is hidden.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) != null;

    [Fact]
    public void Pause_freezes_and_silences_settings_brings_both_back_and_closing_them_returns_to_play()
    {
        using var host = Level(p => p.SetFloat(PreferenceKeys.AmbientVolume, 0.5f));
        // Taken before the first pause, as the reference that the sound must return to.
        var playing = Mixer();
        // A stored volume of 0.5 becomes 20 * log10(0.5), about -6.02 dB.
        Assert.Equal(20f * MathF.Log10(0.5f), playing.Ambient, 3);
        Assert.False(Shown("PauseDialog") || Shown("SettingsDialog"));

        // (button, pause dialog shown, settings shown, time scale, silenced)
        (string Button, bool Pause, bool Settings, float Scale, bool Silent)[] steps =
        [
            (InputButtons.Pause, true, false, 0f, true),
            (InputButtons.ClosePauseDialog, false, false, 1f, false),
            (InputButtons.Pause, true, false, 0f, true),
            (InputButtons.Settings, false, true, 1f, false),
            (InputButtons.CloseSettingsDialog, false, false, 1f, false),
        ];
        // The rows share one host and each starts from the state the row before left, so their
        // order matters: Settings is pressed while the pause dialog is open, and it swaps the
        // dialogs and sets time and sound going again.
        foreach (var s in steps)
        {
            Press(host, s.Button);
            Assert.True((s.Pause, s.Settings, s.Scale) == (Shown("PauseDialog"), Shown("SettingsDialog"), Time.TimeScale), $"after {s.Button}");
            Assert.Equal(s.Silent ? (-80f, -80f) : playing, Mixer());
        }
    }

    [Fact]
    public void The_pointer_comes_free_over_resume_and_a_click_there_goes_back_to_play()
    {
        using var host = Level();
        Assert.Null(host.Engine.UI.FreedPointerPoint); // in play nothing asks for the pointer
        Press(host, InputButtons.Pause);
        var home = host.Engine.UI.FreedPointerPoint;
        Assert.NotNull(home);
        string[] buttons = ["ResumeButton", "SettingsButton", "BackToMainMenuButton"];
        // Hit-tests the freed point against all three buttons. Expecting exactly one name also
        // catches overlapping buttons, not only a misplaced point.
        var under = buttons.Where(b => GameObject.Find(b)!.GetComponent<RectTransform>()!.ContainsScreenPoint(home.Value)).ToArray();
        Assert.Equal(["ResumeButton"], under);

        // Goes through a pointer source instead of a button tap, so the hit test and the click are
        // exercised too. Press and release fall in different frames, so the interface can see the
        // button go down and then up.
        var pointer = new Greyhalls.Tests.Platform.UI.TestPointer();
        host.Engine.Input.AddSource(pointer);
        pointer.Press(home.Value);
        host.Step();
        pointer.Release();
        host.Run(2);
        Assert.False(Shown("PauseDialog"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Game_time_stands_still_while_paused()
    {
        using var host = Level();
        Press(host, InputButtons.Pause);
        double t = host.Engine.Clock.GameTime;
        host.Run(30);
        // Exact equality on purpose: thirty paused frames may not add even a tiny amount to the
        // game clock.
        Assert.Equal(t, host.Engine.Clock.GameTime);
        Press(host, InputButtons.ClosePauseDialog);
        host.Run(30);
        Assert.True(host.Engine.Clock.GameTime > t);
    }

    /// <summary>
    /// Gives the turn made in a single frame. The axis goes back to 0 afterwards, or later frames
    /// would keep turning the player and spoil the next measurement.
    /// </summary>
    private static float TurnOf(HeadlessHost host, float lookX)
    {
        float before = Player.GetHorizontalAngle();
        host.Input.SetAxis(InputAxes.LookX, lookX);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        return Player.GetHorizontalAngle() - before;
    }

    [Fact]
    public void The_sensitivity_slider_changes_the_look_speed_at_once_and_is_stored()
    {
        using var host = Level();
        // With the axis at 1, one frame turns the player by the sensitivity itself: 5 by default,
        // then 12 once the slider moves, with no reload between.
        Assert.Equal(5f, TurnOf(host, 1f), 3);
        MainMenuTests.Control<Slider>("MouseSensitivitySlider").Value = 12f;
        Assert.Equal(12f, TurnOf(host, 1f), 3);
        // A new Preferences over the same folder has to read what was stored, so a value held only
        // in the host's memory would not pass.
        Assert.Equal(12f, new Greyhalls.Platform.Storage.Preferences(host.DataFolder).GetFloat(PreferenceKeys.MouseSensitivity));
    }

    [Fact]
    public void Stored_look_and_view_settings_reach_the_player_when_the_level_starts()
    {
        using var host = Level(p =>
        {
            p.SetFloat(PreferenceKeys.MouseSensitivity, 2f);
            p.SetFloat(PreferenceKeys.FieldOfView, 90f);
            p.SetInt(PreferenceKeys.InvertLookY, 1);
            p.SetInt(PreferenceKeys.VisualEffects, 0);
        });
        Assert.Equal(2f, TurnOf(host, 1f), 3);
        Assert.Equal(90f, Player.GetComponentInChildren<Camera>()!.FieldOfView);
        float pitch = Player.GetVerticalAngle();
        host.Input.SetAxis(InputAxes.LookY, 1f); // pushed up: an inverted look turns down
        host.Step();
        host.Input.SetAxis(InputAxes.LookY, 0f);
        // Sensitivity 2 with the axis at 1 moves the pitch by 2. The angle grows as the view goes
        // down, hence the plus sign for an inverted look.
        Assert.Equal(pitch + 2f, Player.GetVerticalAngle(), 3);
        var volume = GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!;
        Assert.False(volume.Profile.Get<Bloom>()!.Active);
    }

    [Fact]
    public void Save_and_quit_from_the_pause_dialog_saves_restores_time_and_goes_to_the_main_menu()
    {
        using var host = Level();
        string levelFile = Path.Combine(host.DataFolder, "Level1.json");
        Press(host, InputButtons.Pause);
        Press(host, InputButtons.BackToMainMenu);
        Assert.False(Shown("PauseDialog"));
        Assert.Equal(1f, Time.TimeScale);
        // The save is read before the scene change is awaited, so it has to be on disk by the end
        // of the frame that handled the button.
        Assert.Contains("lastPlayerPosition", File.ReadAllText(levelFile));
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.MainMenu, 600));
        Assert.NotEqual((-80f, -80f), Mixer()); // the menu's own settings bring the sound back
    }

    [Fact]
    public void Desktop_settings_chosen_in_the_main_menu_are_applied_in_a_level_after_a_restart()
    {
        // A folder of its own, shared by the two hosts below: it carries the settings over the
        // restart.
        string folder = Path.Combine(Path.GetTempPath(), "greyhalls-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder, which is
            // what makes this a restart.
            using (var menu = GameFixture.Game(folder))
            {
                menu.LoadScene(SceneNames.MainMenu);
                menu.Run(3);
                Assert.False(menu.Engine.App.FullScreen);
                MainMenuTests.Control<Dropdown>("WindowModeDropdown").Value = SettingsPanelController.BORDERLESS_FULL_SCREEN;
                MainMenuTests.Control<Slider>("FieldOfViewSlider").Value = 85f;
                MainMenuTests.Control<Toggle>("InvertLookYToggle").IsOn = true;
                Assert.True(menu.Engine.App.FullScreen);
            }
            // Disposed on leaving the try block, before the finally clause deletes the folder
            // under it.
            using var level = GameFixture.Game(folder).IntroSeen();
            level.LoadScene(SceneNames.Level1);
            level.Run(5);
            Assert.True(level.Engine.App.FullScreen);
            Assert.Equal(85f, Player.GetComponentInChildren<Camera>()!.FieldOfView);
            Assert.True(Player.invertLookY);
            // The level's own settings panel must show the stored choice as well, not just the
            // window obey it.
            Assert.Equal(SettingsPanelController.BORDERLESS_FULL_SCREEN, MainMenuTests.Control<Dropdown>("WindowModeDropdown").Value);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
