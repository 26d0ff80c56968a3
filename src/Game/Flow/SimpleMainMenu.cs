using Greyhalls.Game.Audio;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Flow;

/// <summary>
/// A plain main menu: continue where the player left off, start a new game in the first level,
/// visit the lobby hall, or quit.
/// </summary>
/// <remarks>
/// Buttons are found by name on the menu canvas; each leaves through the scene's
/// <see cref="SceneChangeController"/>, so every way out fades and names its destination.
/// </remarks>
public sealed class SimpleMainMenu : Component
{
    private SceneChangeController sceneChangeController = null!;
    private SettingsManager settingsManager = null!;

    protected override void Start()
    {
        var game = GameObject.FindWithTag(Tags.Game)!;
        sceneChangeController = game.GetComponent<SceneChangeController>()!;
        settingsManager = game.GetComponent<SettingsManager>()!;
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
        Wire("ContinueButton", () => sceneChangeController.GoToScene(SceneNavigationType.LAST_PLAYED_SCENE, null));
        Wire("NewGameButton", () =>
        {
            settingsManager.StartNewGame();
            sceneChangeController.GoToScene(SceneNavigationType.LEVEL1, "What a beautiful day...");
        });
        Wire("ChooseLevelButton", () => sceneChangeController.GoToScene(SceneNavigationType.CHOOSE_LEVEL, null));
        Wire("QuitButton", Application.Quit);
        SoundManager.instance?.PlayMainMenuAmbienceSound();
    }

    private void Wire(string name, Action action)
    {
        var button = GameObject.Find(name)?.GetComponent<Button>();
        button?.OnClick.AddListener(() =>
        {
            SoundManager.instance?.PlayMenuButtonSound();
            action();
        });
    }
}
