using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The pause dialog and the settings panel of a playable scene: applies the stored settings when the
/// scene starts, freezes time and silences sound while paused, and lets the player change settings.
/// </summary>
/// <remarks>
/// Opening the settings from the pause dialog lets time and sound run again: the panel is part of
/// play, not of the pause, and closing it returns straight to play. Saving and leaving for the main
/// menu is the pause dialog's "BackToMainMenu" button, which the player controller answers.
/// </remarks>
public sealed class PauseMenuController : SettingsPanelController
{
    public GameObject pauseDialog = null!;

    protected override void Start()
    {
        pauseDialog = GameObject.Find("PauseDialog")!;
        StartSettings();
        HideDialogs();
    }

    /// <summary>Hides both dialogs (an entry point for scene events).</summary>
    public void HideDialogs()
    {
        pauseDialog.SetActive(false);
        settingsDialog.SetActive(false);
    }

    protected override void Update()
    {
        if (Pressed(InputButtons.Pause))
        {
            SoundManager.instance?.PauseAllSound();
            pauseDialog.SetActive(true);
            Time.TimeScale = 0f;
        }
        if (Pressed(InputButtons.ClosePauseDialog))
        {
            SoundManager.instance?.ResumeAllSound(ambientSoundVolume, soundEffectsVolume);
            pauseDialog.SetActive(false);
            Time.TimeScale = 1f;
        }
        if (Pressed(InputButtons.Settings))
        {
            SoundManager.instance?.ResumeAllSound(ambientSoundVolume, soundEffectsVolume);
            pauseDialog.SetActive(false);
            settingsDialog.SetActive(true);
            Time.TimeScale = 1f;
        }
        if (Pressed(InputButtons.CloseSettingsDialog)) settingsDialog.SetActive(false);
    }

    private static bool Pressed(string button)
    {
        if (!InputSystem.GetButtonDown(button)) return false;
        SoundManager.instance?.PlayMenuButtonSound();
        return true;
    }

    /// <summary>Stores the sensitivity and, when there is a player, changes its look speed at once.</summary>
    public override void SetMouseSensitivity(float sensitivity)
    {
        base.SetMouseSensitivity(sensitivity);
        Player()?.SetMouseSensitivity(sensitivity);
    }

    protected override void ApplyLookSettings(float fieldOfView, bool invertLookY)
    {
        var player = Player();
        if (player == null) return;
        player.invertLookY = invertLookY;
        var camera = player.GetComponentInChildren<Camera>();
        if (camera != null) camera.FieldOfView = fieldOfView;
    }

    private static PlayerController? Player() => GameObject.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
}
