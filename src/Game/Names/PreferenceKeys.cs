namespace Greyhalls.Game.Names;

/// <summary>The keys of the preferences store. Stored files refer to these exact texts.</summary>
public static class PreferenceKeys
{
    public const string LastPlayedSceneName = "LastPlayedSceneName";

    // The settings panel's six, shared by the main menu and the pause menu.
    public const string AmbientVolume = "ambientVolume";
    public const string SoundEffectsVolume = "soundEffectsVolume";
    public const string MouseSensitivity = "mouseSensitivity";
    public const string VisualEffects = "visualEffects";
    public const string RenderingResolution = "renderingResolution";
    public const string TargetFPS = "targetFPS";

    // The desktop's own, beside them.
    public const string WindowMode = "windowMode";
    public const string FieldOfView = "fieldOfView";
    public const string InvertLookY = "invertLookY";
    public const string ReduceFlashing = "reduceFlashing";
    public const string Subtitles = "subtitles";

    /// <summary>The prefix of one action's keyboard binding: "keyBinding." and the action's name.</summary>
    public const string KeyBindingPrefix = "keyBinding.";
}
