using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The main menu: lays out its buttons by whether a game was ever started, answers them (a new game
/// asks first when there is progress to lose), owns the settings panel and starts the menu's hum.
/// </summary>
/// <remarks>
/// The buttons are on-screen buttons read by name each frame, so the keyboard and the pad reach them
/// the same way as the mouse. Every button plays the menu button sound first. Leaving goes through
/// the scene's <see cref="SceneChangeController"/>, which fades out and blocks the interface.
/// </remarks>
public sealed class MainMenuController : SettingsPanelController
{
    public const string NEW_GAME_MESSAGE = "What a beautiful day...";

    public SceneChangeController sceneChangeController = null!;
    public SettingsManager settingsManager = null!;
    public GameObject newGameDialog = null!;
    public GameObject continueButton = null!;
    public GameObject chooseLevelButton = null!;
    public GameObject settingsButton = null!;
    public GameObject exitButton = null!;

    protected override void Start()
    {
        continueButton = GameObject.Find("ContinueButton")!;
        chooseLevelButton = GameObject.Find("ChooseLevelButton")!;
        settingsButton = GameObject.Find("SettingsButton")!;
        exitButton = GameObject.Find("ExitButton")!;
        newGameDialog = GameObject.Find("NewGameDialog")!;
        var game = GameObject.FindWithTag(Tags.Game)!;
        sceneChangeController = game.GetComponent<SceneChangeController>()!;
        settingsManager = game.GetComponent<SettingsManager>()!;

        StartSettings();

        newGameDialog.SetActive(false);
        settingsDialog.SetActive(false);
        if (!GameStarted) HideContinue();

        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
        SoundManager.instance?.PlayMainMenuAmbienceSound();
    }

    /// <summary>
    /// Whether there is a game to continue (and so progress a new game would wipe): the intro has been
    /// seen. The first level opens with the intro whenever it has not been, so a level played and saved
    /// without it cannot exist; a game quit during the intro, before any save, has nothing to lose.
    /// </summary>
    private bool GameStarted => settingsManager.playerData.introSceneShowed;

    /// <summary>No game to continue: Continue goes and each button below it moves up one place.</summary>
    private void HideContinue()
    {
        continueButton.SetActive(false);
        MoveToHeightOf(exitButton, settingsButton);
        MoveToHeightOf(settingsButton, chooseLevelButton);
        MoveToHeightOf(chooseLevelButton, continueButton);
    }

    private static void MoveToHeightOf(GameObject button, GameObject place)
    {
        var rt = button.GetComponent<RectTransform>();
        var to = place.GetComponent<RectTransform>();
        if (rt != null && to != null)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, to.AnchoredPosition.Y);
            return;
        }
        var p = button.Transform.LocalPosition;
        button.Transform.LocalPosition = new Vector3(p.X, place.Transform.LocalPosition.Y, p.Z);
    }

    protected override void Update()
    {
        if (Pressed(InputButtons.NewGame))
        {
            if (GameStarted) newGameDialog.SetActive(true);
            else sceneChangeController.GoToScene(SceneNavigationType.LEVEL1, NEW_GAME_MESSAGE);
        }
        if (Pressed(InputButtons.Continue)) sceneChangeController.GoToScene(SceneNavigationType.LAST_PLAYED_SCENE, null);
        if (Pressed(InputButtons.ChooseLevel)) sceneChangeController.GoToScene(SceneNavigationType.CHOOSE_LEVEL, null);
        if (Pressed(InputButtons.Settings)) settingsDialog.SetActive(true);
        if (Pressed(InputButtons.Exit)) Application.Quit();
        if (Pressed(InputButtons.CloseSettingsDialog)) settingsDialog.SetActive(false);
        if (Pressed(InputButtons.CloseNewGameDialog)) newGameDialog.SetActive(false);
        if (Pressed(InputButtons.StartNewGameConfirmation))
        {
            settingsManager.StartNewGame();
            newGameDialog.SetActive(false);
            sceneChangeController.GoToScene(SceneNavigationType.LEVEL1, NEW_GAME_MESSAGE);
        }
        // The community button plays its sound and nothing more.
        Pressed(InputButtons.JoinDiscord);
    }

    private static bool Pressed(string button)
    {
        if (!InputSystem.GetButtonDown(button)) return false;
        SoundManager.instance?.PlayMenuButtonSound();
        return true;
    }
}
