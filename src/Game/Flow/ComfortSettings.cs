using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Game.Flow;

/// <summary>
/// How the game softens its flashes for players sensitive to flashing pictures, and whether the
/// player asked for it ("reduceFlashing" in the preferences, off by default).
/// </summary>
/// <remarks>Read as the effects happen, so a change in the settings panel holds from the next flicker on.</remarks>
public static class ComfortSettings
{
    /// <summary>The most any glitch parameter reaches while flashing is reduced.</summary>
    public const float GLITCH_CAP = 0.15f;

    /// <summary>A flickering lamp never sags below this share of its own brightness while flashing is reduced.</summary>
    public const float LAMP_FLICKER_FLOOR = 0.65f;

    /// <summary>How much of the danger light's red grading is applied while flashing is reduced.</summary>
    public const float DANGER_LIGHT_STRENGTH = 0.45f;

    public static bool IsFlashingReduced => Engine.Current.Preferences.GetInt(PreferenceKeys.ReduceFlashing, 0) == 1;
}
