using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Storage;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The settings panel shared by the main menu and the pause menu: the player's settings in the
/// preferences store, how each is applied, and the panel's controls bound to them.
/// </summary>
/// <remarks>
/// Every write is flushed at once, so a setting survives a crash right after it was changed. At
/// scene start the stored values are read and applied, then each control is bound to its operation
/// before it is set to the stored value: a control whose scene default differs from the stored value
/// calls its listener, which stores and applies the value again (harmless, and the same path as a
/// player's change). Values outside a dropdown's choices are stored but change nothing else.
/// </remarks>
public abstract partial class SettingsPanelController : Component
{
    public const float DEFAULT_VOLUME = 0.8f;
    public const float DEFAULT_MOUSE_SENSITIVITY = 5f;
    public const int DEFAULT_RENDERING_RESOLUTION = 0;
    public const int DEFAULT_TARGET_FPS = 0;

    /// <summary>The oldest system level on which the effects are off by default (a phone's).</summary>
    public const int LAST_SDK_LEVEL_WITHOUT_EFFECTS = 25;

    public string ambientVolumeSettingTag = PreferenceKeys.AmbientVolume;
    public string soundEffectsVolumeSettingTag = PreferenceKeys.SoundEffectsVolume;
    public string mouseSensitivitySettingTag = PreferenceKeys.MouseSensitivity;
    public string visualEffectsSettingTag = PreferenceKeys.VisualEffects;
    public string renderingResolutionSettingTag = PreferenceKeys.RenderingResolution;
    public string targetFPSSettingTag = PreferenceKeys.TargetFPS;

    public GameObject settingsDialog = null!;
    public Slider ambientVolumeSlider = null!;
    public Slider soundEffectsVolumeSlider = null!;
    public float ambientSoundVolume = DEFAULT_VOLUME;
    public float soundEffectsVolume = DEFAULT_VOLUME;

    public PostProcessVolume? postProcessVolume;
    public Bloom? bloom;
    public Tonemapping? tonemapping;
    public RenderPipelineSettings renderPipelineSettings = null!;

    private static Preferences Prefs => Greyhalls.Platform.Hosting.Engine.Current.Preferences;

    /// <summary>
    /// Whether the effects are on when nothing is stored: off only on a phone of system level 25 or
    /// older, whose GPU cannot afford them; a level that cannot be read counts as a capable one.
    /// </summary>
    public static bool VisualEffectsDefault(RuntimePlatform platform, int? androidSdkLevel) =>
        platform != RuntimePlatform.Android || androidSdkLevel is not int level || level > LAST_SDK_LEVEL_WITHOUT_EFFECTS;

    /// <summary>The render scale of a resolution choice on a screen of the given height, or null for a choice that is not known.</summary>
    public static float? RenderScaleFor(int choise, int screenHeight) => choise switch
    {
        0 => MathF.Min(720f / Math.Max(screenHeight, 1), 1f),
        1 => MathF.Min(1080f / Math.Max(screenHeight, 1), 1f),
        2 => 1f,
        _ => null,
    };

    /// <summary>The frame rate of a frame-rate choice (−1: the platform's own), or null for a choice that is not known.</summary>
    public static int? FrameRateFor(int choise) => choise switch
    {
        0 => 35,
        1 => 60,
        2 => -1,
        _ => null,
    };

    /// <summary>Reads, applies and binds every setting; the derived menus call it first thing at scene start.</summary>
    protected void StartSettings()
    {
        var volumeObject = GameObject.FindWithTag(Tags.GlobalVolume);
        postProcessVolume = volumeObject?.GetComponent<PostProcessVolume>();
        bloom = postProcessVolume?.Profile.Get<Bloom>();
        tonemapping = postProcessVolume?.Profile.Get<Tonemapping>();
        renderPipelineSettings = RenderPipelineSettings.Current;
        settingsDialog = GameObject.Find("SettingsDialog")!;

        // No phone's system level can be read here: the desktop always has the effects on by default.
        int visualEffectsDefault = VisualEffectsDefault(Application.Platform, null) ? 1 : 0;
        float ambient = Prefs.GetFloat(ambientVolumeSettingTag, DEFAULT_VOLUME);
        float effects = Prefs.GetFloat(soundEffectsVolumeSettingTag, DEFAULT_VOLUME);
        float sensitivity = Prefs.GetFloat(mouseSensitivitySettingTag, DEFAULT_MOUSE_SENSITIVITY);
        int visualEffects = Prefs.GetInt(visualEffectsSettingTag, visualEffectsDefault);
        int resolution = Prefs.GetInt(renderingResolutionSettingTag, DEFAULT_RENDERING_RESOLUTION);
        int fps = Prefs.GetInt(targetFPSSettingTag, DEFAULT_TARGET_FPS);

        SetAmbientSoundVolume(ambient);
        SetSoundEffectsVolume(effects);
        SetMouseSensitivity(sensitivity);
        ChangeRanderingResolution(resolution);
        ChangeTargetFPS(fps);

        ambientVolumeSlider = Bind<Slider>("AmbientSoundSlider", s => s.OnValueChanged.AddListener(SetAmbientSoundVolume), s => s.Value = ambientSoundVolume);
        soundEffectsVolumeSlider = Bind<Slider>("SoundEffectsSlider", s => s.OnValueChanged.AddListener(SetSoundEffectsVolume), s => s.Value = soundEffectsVolume);
        Bind<Slider>("MouseSensitivitySlider", s => s.OnValueChanged.AddListener(SetMouseSensitivity), s => s.Value = sensitivity);
        Bind<Toggle>("VisualEffectsToggle", t => t.OnValueChanged.AddListener(OnOffVisualEffects), t => t.IsOn = visualEffects == 1);
        // The toggle's listener runs only when its scene default differs from the stored value; the
        // effects must follow the stored value either way, or a scene whose volume starts with them on
        // would ignore a player who switched them off.
        SetEffectsActive(visualEffects == 1);
        Bind<Dropdown>("ResolutionDropdown", d => d.OnValueChanged.AddListener(ChangeRanderingResolution), d => d.Value = resolution);
        Bind<Dropdown>("TargetFPSDropdown", d => d.OnValueChanged.AddListener(ChangeTargetFPS), d => d.Value = fps);

        StartDesktopSettings();
    }

    private T Bind<T>(string name, Action<T> bind, Action<T> set) where T : Component
    {
        var control = GameObject.Find(name)?.GetComponent<T>()
            ?? throw new InvalidOperationException($"{Name}: the settings panel has no {typeof(T).Name} \"{name}\".");
        bind(control);
        set(control);
        return control;
    }

    private void Flush() => Prefs.Save();

    public void SetAmbientSoundVolume(float volume)
    {
        volume = MathF.Min(volume, 1f);
        ambientSoundVolume = volume;
        Prefs.SetFloat(ambientVolumeSettingTag, volume);
        Flush();
        SoundManager.instance?.SetAmbientSoundVolume(volume);
    }

    public void SetSoundEffectsVolume(float volume)
    {
        volume = MathF.Min(volume, 1f);
        soundEffectsVolume = volume;
        Prefs.SetFloat(soundEffectsVolumeSettingTag, volume);
        Flush();
        SoundManager.instance?.SetSoundEffectsVolume(volume);
    }

    /// <summary>Stores the look sensitivity; the pause menu also hands it to the player at once.</summary>
    public virtual void SetMouseSensitivity(float sensitivity)
    {
        Prefs.SetFloat(mouseSensitivitySettingTag, sensitivity);
        Flush();
    }

    public void OnOffVisualEffects(bool enabled)
    {
        Prefs.SetInt(visualEffectsSettingTag, enabled ? 1 : 0);
        Flush();
        SetEffectsActive(enabled);
    }

    private void SetEffectsActive(bool enabled)
    {
        bloom?.SetActive(enabled);
        tonemapping?.SetActive(enabled);
    }

    public void ChangeRanderingResolution(int choise)
    {
        Prefs.SetInt(renderingResolutionSettingTag, choise);
        Flush();
        if (RenderScaleFor(choise, Screen.Height) is float scale) renderPipelineSettings.RenderScale = scale;
    }

    public void ChangeTargetFPS(int choise)
    {
        Prefs.SetInt(targetFPSSettingTag, choise);
        Flush();
        if (FrameRateFor(choise) is int rate) Application.TargetFrameRate = rate;
    }
}
