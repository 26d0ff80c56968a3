using Greyhalls.Game.Names;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The settings a desktop player expects beyond the six of the panel: window mode, field of view,
/// inverted look, fewer flashes, subtitles and the tip cards, each under a key of its own, flushed and applied the same way as
/// the others.
/// </summary>
public abstract partial class SettingsPanelController
{
    public const int WINDOWED = 0;
    public const int BORDERLESS_FULL_SCREEN = 1;
    public const float DEFAULT_FIELD_OF_VIEW = 70f;
    public const float MIN_FIELD_OF_VIEW = 55f;
    public const float MAX_FIELD_OF_VIEW = 100f;

    public string windowModeSettingTag = PreferenceKeys.WindowMode;
    public string fieldOfViewSettingTag = PreferenceKeys.FieldOfView;
    public string invertLookYSettingTag = PreferenceKeys.InvertLookY;
    public string reduceFlashingSettingTag = PreferenceKeys.ReduceFlashing;
    public string subtitlesSettingTag = PreferenceKeys.Subtitles;
    public string interstitialsSettingTag = Services.ServiceSettings.InterstitialsKey;

    private void StartDesktopSettings()
    {
        var p = Prefs;
        int windowMode = p.GetInt(windowModeSettingTag, Application.FullScreen ? BORDERLESS_FULL_SCREEN : WINDOWED);
        float fov = Math.Clamp(p.GetFloat(fieldOfViewSettingTag, DEFAULT_FIELD_OF_VIEW), MIN_FIELD_OF_VIEW, MAX_FIELD_OF_VIEW);
        bool invert = p.GetInt(invertLookYSettingTag, 0) == 1;
        bool reduceFlashing = p.GetInt(reduceFlashingSettingTag, 0) == 1;
        bool subtitles = p.GetInt(subtitlesSettingTag, 0) == 1;
        bool interstitials = p.GetInt(interstitialsSettingTag, 1) != 0;

        // Only a stored choice moves the window: a first start keeps the mode the command line gave.
        if (p.HasKey(windowModeSettingTag)) SetWindowMode(windowMode);
        ApplyLookSettings(fov, invert);
        ApplyFlashingLimit(reduceFlashing);

        BindOptional<Dropdown>("WindowModeDropdown", d => d.OnValueChanged.AddListener(SetWindowMode), d => d.Value = windowMode);
        BindOptional<Slider>("FieldOfViewSlider", s => s.OnValueChanged.AddListener(SetFieldOfView), s => s.Value = fov);
        BindOptional<Toggle>("InvertLookYToggle", t => t.OnValueChanged.AddListener(SetInvertLookY), t => t.IsOn = invert);
        BindOptional<Toggle>("ReduceFlashingToggle", t => t.OnValueChanged.AddListener(SetReduceFlashing), t => t.IsOn = reduceFlashing);
        BindOptional<Toggle>("SubtitlesToggle", t => t.OnValueChanged.AddListener(SetSubtitles), t => t.IsOn = subtitles);
        BindOptional<Toggle>("InterstitialsToggle", t => t.OnValueChanged.AddListener(SetInterstitials), t => t.IsOn = interstitials);
    }

    private void BindOptional<T>(string name, Action<T> bind, Action<T> set) where T : Component
    {
        var control = GameObject.Find(name)?.GetComponent<T>();
        if (control == null) return;
        bind(control);
        set(control);
    }

    public void SetWindowMode(int mode)
    {
        Prefs.SetInt(windowModeSettingTag, mode);
        Flush();
        if (mode is WINDOWED or BORDERLESS_FULL_SCREEN) Application.FullScreen = mode == BORDERLESS_FULL_SCREEN;
    }

    public void SetFieldOfView(float degrees)
    {
        degrees = Math.Clamp(degrees, MIN_FIELD_OF_VIEW, MAX_FIELD_OF_VIEW);
        Prefs.SetFloat(fieldOfViewSettingTag, degrees);
        Flush();
        ApplyLookSettings(degrees, Prefs.GetInt(invertLookYSettingTag, 0) == 1);
    }

    public void SetInvertLookY(bool invert)
    {
        Prefs.SetInt(invertLookYSettingTag, invert ? 1 : 0);
        Flush();
        ApplyLookSettings(Prefs.GetFloat(fieldOfViewSettingTag, DEFAULT_FIELD_OF_VIEW), invert);
    }

    /// <summary>Softens the glitch, the lamp flicker and the danger light (the last two read it as they happen).</summary>
    public void SetReduceFlashing(bool reduce)
    {
        Prefs.SetInt(reduceFlashingSettingTag, reduce ? 1 : 0);
        Flush();
        ApplyFlashingLimit(reduce);
    }

    /// <summary>Captions for voices and the sounds that matter; the caption area reads it as each sound plays.</summary>
    public void SetSubtitles(bool on)
    {
        Prefs.SetInt(subtitlesSettingTag, on ? 1 : 0);
        Flush();
    }

    /// <summary>The tip cards in the levels; the advertising provider reads it at each check.</summary>
    public void SetInterstitials(bool on)
    {
        Prefs.SetInt(interstitialsSettingTag, on ? 1 : 0);
        Flush();
    }

    private void ApplyFlashingLimit(bool reduce)
    {
        var glitch = postProcessVolume?.Profile.Get<Platform.Rendering.AnalogGlitch>();
        if (glitch != null) glitch.MaxStrength = reduce ? ComfortSettings.GLITCH_CAP : 1f;
    }

    /// <summary>Hands the field of view and the look direction to the player; the main menu has none and only stores them.</summary>
    protected virtual void ApplyLookSettings(float fieldOfView, bool invertLookY) { }
}
