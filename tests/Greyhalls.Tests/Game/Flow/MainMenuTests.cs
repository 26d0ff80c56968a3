/*
 * Opens the real main menu on a headless host and works it through its buttons and controls as a
 * player would. Menu prepares the save file, screen height and preferences, loads the scene and
 * lets it settle, and the tests then look at the dialogs, button positions, sound, picture
 * settings and stored files. What was stored is read through a second preferences store or
 * straight from disk, so a value held only in memory does not count. Two tests call the settings
 * panel's pure calculations directly and need no scene.
 */
using Greyhalls.Game.Audio;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Flow;

public sealed class MainMenuTests
{
    /// <summary>
    /// The intro flag is what makes this a started game. Health 40 is there to be recognised, so a
    /// test can tell whether the record was reset.
    /// </summary>
    private const string StartedPlayer = "{\"health\":40,\"stamina\":50,\"introSceneShowed\":true,\"compleatedLevels\":[\"Level1\"]}";

    /// <summary>The real main menu on a screen of the given height, with a player file when one is given.</summary>
    private static HeadlessHost Menu(int screenHeight = 1080, string? playerJson = null, Action<Greyhalls.Platform.Storage.Preferences>? prefs = null)
    {
        // The player file, the screen height and the preferences all have to be in place before
        // the scene loads, because the menu applies them as it starts. The three frames afterwards
        // let that work finish.
        var host = GameFixture.Game();
        if (playerJson != null) File.WriteAllText(Path.Combine(host.DataFolder, SaveFiles.PLAYER_DATA_FILE_NAME), playerJson);
        host.Engine.App.ScreenHeight = screenHeight;
        prefs?.Invoke(host.Engine.Preferences);
        host.LoadScene(SceneNames.MainMenu);
        host.Run(3);
        return host;
    }

    private static MainMenuController Controller => GameObject.FindObjectOfType<MainMenuController>()!;

    /// <summary>A control of the settings panel, shown or not.</summary>
    internal static T Control<T>(string name) where T : Component =>
        GameObject.FindObjectsOfType<T>(includeInactive: true).Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Works for shown buttons only, since the lookup by name does not find hidden ones.
    /// </summary>
    private static float Y(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    private static float StoredInFile(HeadlessHost host, string key)
    {
        // What a restart would read: a second store over the same folder.
        var again = new Greyhalls.Platform.Storage.Preferences(host.DataFolder);
        // A key may hold a float or an integer, so the integer is handed in as the fallback of the
        // float read. A missing key gives NaN, which no expected value equals.
        return again.HasKey(key) ? again.GetFloat(key, again.GetInt(key, -99)) : float.NaN;
    }

    [Fact]
    public void Every_dialog_of_the_menu_hides_the_menu_behind_its_panel()
    {
        using var host = Menu();
        // Dialogs start closed, so inactive ones must be searched too. Those without an image on a
        // child named Panel drop out.
        var dialogs = GameObject.FindObjectsOfType<ModalPanel>(includeInactive: true)
            .Select(m => m.Transform.Find("Panel")?.GameObject.GetComponent<Image>())
            .Where(i => i != null).ToList();
        // Guards the check below, which would pass on an empty list.
        Assert.Contains(dialogs, i => i!.Transform.Parent!.GameObject.Name == "SettingsDialog");
        Assert.All(dialogs, i => Assert.True(i!.Color.W == 1f, $"{i.Transform.Parent!.GameObject.Name}'s panel lets the menu show through ({i.Color.W})"));
    }

    [Fact]
    public void A_fresh_install_stores_the_defaults_applies_them_and_hides_continue_moving_the_buttons_up()
    {
        using var host = Menu(screenHeight: 1080);
        var p = host.Engine.Preferences;
        Assert.Equal((0.8f, 0.8f, 5f), (p.GetFloat(PreferenceKeys.AmbientVolume), p.GetFloat(PreferenceKeys.SoundEffectsVolume), p.GetFloat(PreferenceKeys.MouseSensitivity)));
        Assert.Equal(5f, StoredInFile(host, PreferenceKeys.MouseSensitivity)); // written back and flushed
        Assert.Equal(720f / 1080f, RenderPipelineSettings.Current.RenderScale, 4);
        Assert.Equal(35, host.Engine.App.TargetFrameRate);
        var volume = GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!;
        Assert.True(volume.Profile.Get<Bloom>()!.Active && volume.Profile.Get<Tonemapping>()!.Active);
        Assert.True(Control<Toggle>("VisualEffectsToggle").IsOn);
        Assert.Null(GameObject.Find("NewGameDialog"));
        Assert.Null(GameObject.Find("SettingsDialog"));

        Assert.Null(GameObject.Find("ContinueButton"));
        var c = Controller;
        // Reached through the controller because the hidden button cannot be found by name. It
        // keeps its position while hidden, which marks the place the next button has to take.
        float continueY = c.continueButton.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        Assert.Equal(continueY, Y("ChooseLevelButton"));
        Assert.True(Y("NewGameButton") > continueY);
        Assert.True(Y("ChooseLevelButton") > Y("SettingsButton") && Y("SettingsButton") > Y("ExitButton"));
        Assert.Equal(Y("ChooseLevelButton") - Y("SettingsButton"), Y("SettingsButton") - Y("ExitButton"), 3); // no gap left behind
        Assert.Contains(SoundManager.instance!.AudioSources, s => s.IsPlaying && s.Loop && s.Clip!.Name == "Sound/ambience_main_menu");
    }

    [Fact]
    public void A_started_game_keeps_continue_in_its_place()
    {
        using var host = Menu(playerJson: StartedPlayer);
        Assert.NotNull(GameObject.Find("ContinueButton"));
        // A larger Y is higher on the screen, so the order from the top is new game, continue,
        // choose level.
        Assert.True(Y("NewGameButton") > Y("ContinueButton") && Y("ContinueButton") > Y("ChooseLevelButton"));
    }

    [Fact]
    public void Only_the_intro_seen_makes_a_started_game_not_a_level_entered_before()
    {
        // Left during the intro: the level was entered, but the intro was never seen and nothing saved.
        using var host = Menu(prefs: p => p.SetString(PreferenceKeys.LastPlayedSceneName, SceneNames.Level1));
        Assert.Null(GameObject.Find("ContinueButton"));
        // With no intro seen there is nothing to lose, so new game leads to the level without
        // asking, even though a last level is stored.
        host.Input.Tap(InputButtons.NewGame);
        host.Run(2);
        Assert.Null(GameObject.Find("NewGameDialog"));
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.Level1, 600));
    }

    /// <summary>
    /// The scale is the chosen height over the screen height, cut to 1. Choice 0 stands for 720 and
    /// choice 1 for 1080: 1080 / 1440 gives 0.75, while 720 / 600 would be 1.2 and stays 1.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 1f)]
    [InlineData(1, 720, 1f)]
    [InlineData(0, 600, 1f)]
    [InlineData(0, 1080, 720f / 1080f)]
    [InlineData(1, 1080, 1f)]
    [InlineData(1, 1440, 0.75f)]
    [InlineData(2, 2160, 1f)]
    public void Resolution_choices_scale_the_view_down_to_their_height_never_up(int choice, int screenHeight, float scale) =>
        Assert.Equal(scale, SettingsPanelController.RenderScaleFor(choice, screenHeight)!.Value, 4);

    [Fact]
    public void Values_out_of_range_are_cut_or_stored_without_effect()
    {
        using var host = Menu(screenHeight: 1080);
        var c = Controller;
        // A volume above 1 is cut before it is stored, so both the file and the controller hold 1.
        c.SetAmbientSoundVolume(1.3f);
        c.SetSoundEffectsVolume(1.3f);
        Assert.Equal((1f, 1f), (StoredInFile(host, PreferenceKeys.AmbientVolume), StoredInFile(host, PreferenceKeys.SoundEffectsVolume)));
        Assert.Equal(1f, c.ambientSoundVolume);

        // Choices outside the list are handled differently from volumes: 7 and 9 are stored as
        // they are, but the scale and the frame rate stay at what the defaults gave.
        c.ChangeRanderingResolution(7);
        c.ChangeTargetFPS(9);
        Assert.Equal((7f, 9f), (StoredInFile(host, PreferenceKeys.RenderingResolution), StoredInFile(host, PreferenceKeys.TargetFPS)));
        Assert.Equal(720f / 1080f, RenderPipelineSettings.Current.RenderScale, 4);
        Assert.Equal(35, host.Engine.App.TargetFrameRate);
    }

    [Fact]
    public void Stored_values_unlike_the_controls_defaults_reach_the_controls_the_sound_and_the_picture()
    {
        // The stored values differ from the defaults, so a control or setting left untouched at
        // start shows up as a failure.
        using var host = Menu(screenHeight: 1080, prefs: p =>
        {
            p.SetFloat(PreferenceKeys.AmbientVolume, 0.25f);
            p.SetFloat(PreferenceKeys.SoundEffectsVolume, 0.5f);
            p.SetFloat(PreferenceKeys.MouseSensitivity, 9f);
            p.SetInt(PreferenceKeys.VisualEffects, 0);
            p.SetInt(PreferenceKeys.RenderingResolution, 2);
            p.SetInt(PreferenceKeys.TargetFPS, 1);
        });
        Assert.Equal(0.25f, Control<Slider>("AmbientSoundSlider").Value);
        Assert.Equal(0.5f, Control<Slider>("SoundEffectsSlider").Value);
        Assert.Equal(9f, Control<Slider>("MouseSensitivitySlider").Value);
        Assert.False(Control<Toggle>("VisualEffectsToggle").IsOn);
        Assert.Equal(2, Control<Dropdown>("ResolutionDropdown").Value);
        Assert.Equal(1, Control<Dropdown>("TargetFPSDropdown").Value);

        var volume = GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!;
        Assert.False(volume.Profile.Get<Bloom>()!.Active || volume.Profile.Get<Tonemapping>()!.Active);
        // Choice 2 is taller than this 1080 screen, so the view is drawn at full scale and not
        // enlarged.
        Assert.Equal(1f, RenderPipelineSettings.Current.RenderScale);
        Assert.Equal(60, host.Engine.App.TargetFrameRate);
        var mixer = SoundManager.instance!.Mixer;
        mixer.GetFloat("AmbientSoundVolume", out float a);
        mixer.GetFloat("SoundEffectsVolume", out float e);
        // The mixer works in decibels, 20 times the base 10 logarithm of the slider value: 0.25
        // gives about -12.04 and 0.5 about -6.02.
        Assert.Equal(20f * MathF.Log10(0.25f), a, 3);
        Assert.Equal(20f * MathF.Log10(0.5f), e, 3);
        Assert.Equal(0f, StoredInFile(host, PreferenceKeys.VisualEffects)); // stored by the toggle's listener too
    }

    [Fact]
    public void A_player_moving_a_control_stores_it_at_once()
    {
        using var host = Menu();
        // Setting a control's value fires its listeners, which store and apply the change without
        // a separate save step.
        Control<Slider>("SoundEffectsSlider").Value = 0.3f;
        Control<Toggle>("VisualEffectsToggle").IsOn = false;
        Assert.Equal(0.3f, StoredInFile(host, PreferenceKeys.SoundEffectsVolume), 4);
        Assert.Equal(0f, StoredInFile(host, PreferenceKeys.VisualEffects));
        Assert.False(GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!.Profile.Get<Bloom>()!.Active);
    }

    [Fact]
    public void New_game_on_a_fresh_install_goes_straight_to_the_first_level_without_touching_the_saves()
    {
        using var host = Menu();
        string levelFile = Path.Combine(host.DataFolder, "Level1.json");
        // The content serves as a marker: if starting the game rewrote or deleted the level file,
        // the comparison at the end would fail.
        File.WriteAllText(levelFile, "{\"isCrouching\":true}");
        host.Input.Tap(InputButtons.NewGame);
        host.Run(3);
        Assert.Null(GameObject.Find("NewGameDialog"));
        // The message shows only during the fade, so it has to be read before the run that waits
        // for the level.
        Assert.True(host.RunUntil(() => GameObject.Find("FadeInPanel/InfoMessage") != null, 120));
        Assert.Equal(MainMenuController.NEW_GAME_MESSAGE, GameObject.Find("FadeInPanel/InfoMessage")!.GetComponent<Label>()!.Text);
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.Level1, 600));
        Assert.Equal("{\"isCrouching\":true}", File.ReadAllText(levelFile));
    }

    [Fact]
    public void With_a_game_started_new_game_asks_and_only_the_confirmation_resets_the_records()
    {
        using var host = Menu(playerJson: StartedPlayer);
        var settings = Controller.settingsManager;
        host.Input.Tap(InputButtons.NewGame);
        host.Run(2);
        Assert.NotNull(GameObject.Find("NewGameDialog"));
        // Opening the dialog must leave the record alone, and so must closing it, as the health of
        // 40 shows below.
        Assert.True(settings.playerData.introSceneShowed);
        host.Input.Tap(InputButtons.CloseNewGameDialog);
        host.Run(2);
        Assert.Null(GameObject.Find("NewGameDialog"));
        Assert.Equal(40, settings.playerData.health);
        Assert.Equal(SceneNames.MainMenu, host.Engine.ActiveSceneName);

        host.Input.Tap(InputButtons.NewGame);
        host.Run(2);
        host.Input.Tap(InputButtons.StartNewGameConfirmation);
        host.Run(2);
        Assert.Null(GameObject.Find("NewGameDialog"));
        // Read from disk, so the reset is known to be written before the level loads and not just
        // made in memory.
        var written = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(host.DataFolder, SaveFiles.PLAYER_DATA_FILE_NAME)));
        Assert.False(written.introSceneShowed);
        Assert.Empty(written.compleatedLevels);
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.Level1, 600));
    }

    [Theory]
    [InlineData(InputButtons.Settings, "SettingsDialog", InputButtons.CloseSettingsDialog)]
    [InlineData(InputButtons.NewGame, "NewGameDialog", InputButtons.CloseNewGameDialog)]
    public void Each_dialog_opens_and_closes_with_its_buttons_and_the_button_sound(string open, string dialog, string close)
    {
        // A started game is needed here because new game opens its dialog only then.
        using var host = Menu(playerJson: StartedPlayer);
        var output = (Greyhalls.Platform.Audio.SilentAudioOutput)host.Engine.Audio.Output;
        // Compares the count of started sounds before and after the tap. The last sound alone
        // would not do, as it could stem from the press before.
        void Press(string button)
        {
            int before = output.StartedCount;
            host.Input.Tap(button);
            host.Run(2);
            Assert.True(output.StartedCount > before, button + " made no sound");
            Assert.Equal("Sound/menu_button", output.LastStarted!.Value.Clip.Name);
        }
        Press(open);
        Assert.NotNull(GameObject.Find(dialog));
        Press(close);
        Assert.Null(GameObject.Find(dialog));
        // This button makes its sound but does nothing else: the menu stays and no address is
        // opened.
        Press(InputButtons.JoinDiscord);
        Assert.Equal(SceneNames.MainMenu, host.Engine.ActiveSceneName);
        Assert.Empty(host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void Exit_quits_and_continue_returns_to_the_last_level()
    {
        // Each half gets its own host, disposed before the next starts, because the first one ends
        // with a request to quit.
        using (var host = Menu(playerJson: StartedPlayer))
        {
            host.Input.Tap(InputButtons.Exit);
            host.Run(2);
            Assert.True(host.Engine.App.QuitRequested);
        }
        // The last level is set to one other than the first, so continuing there cannot be
        // mistaken for a new game.
        using (var host = Menu(playerJson: StartedPlayer, prefs: p => p.SetString(PreferenceKeys.LastPlayedSceneName, SceneNames.LobbyHall)))
        {
            host.Input.Tap(InputButtons.Continue);
            Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.LobbyHall, 600));
        }
    }

    /// <summary>
    /// Only Android with a known level below 26 starts with the effects off. An unknown level
    /// counts as new enough, and on other platforms the number is ignored, as the 20 on Windows
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(Greyhalls.Platform.App.RuntimePlatform.LinuxPlayer, null, true)]
    [InlineData(Greyhalls.Platform.App.RuntimePlatform.WindowsPlayer, 20, true)]
    [InlineData(Greyhalls.Platform.App.RuntimePlatform.Android, 25, false)]
    [InlineData(Greyhalls.Platform.App.RuntimePlatform.Android, 26, true)]
    [InlineData(Greyhalls.Platform.App.RuntimePlatform.Android, null, true)]
    public void Visual_effects_are_off_by_default_only_on_old_phones(Greyhalls.Platform.App.RuntimePlatform platform, int? sdk, bool on) =>
        Assert.Equal(on, SettingsPanelController.VisualEffectsDefault(platform, sdk));
}
