using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Flow;

/// <summary>
/// Marks the scene object that stands for the frame-rate cap. It does nothing itself: the cap is the
/// player's "targetFPS" setting, applied by the settings panel's <see cref="SettingsPanelController.ChangeTargetFPS"/>
/// alone, so that there is one place deciding the rate and nothing fights it.
/// </summary>
public sealed class FPSLimiter : Component
{
}
