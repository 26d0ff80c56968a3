using System.Collections;
using System.Globalization;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The one way from scene to scene: fades in at scene start; on leaving, fades out, names the
/// destination, shows the loading progress, and switches once the message has had its time.
/// </summary>
/// <remarks>
/// Remembers the last level entered under "LastPlayedSceneName" so that "Continue" can return
/// there. A second request while leaving is ignored: two loads racing for the screen would show
/// one message and land in the other scene.
/// </remarks>
public sealed class SceneChangeController : Component, ISceneChangeState
{
    public const string LAST_PLAYED_SCENE_KEY = PreferenceKeys.LastPlayedSceneName;
    private const string DEFAULT_LEVEL = SceneNames.Level1;

    public CanvasGroup fadeInPanel = null!;
    public EventSystem? eventSystem;
    public Label infoMessageText = null!;
    public Label loadingProgressText = null!;
    public float sceneFadeInFadeOutDuration = 0.5f;
    public float infoMessageShowTime = 1.5f;

    private bool leaving;

    /// <summary>True from a leave request until the next scene takes over.</summary>
    public bool IsLeaving => leaving;

    protected override void Start()
    {
        var panel = GameObject.Find("FadeInPanel")!;
        fadeInPanel = panel.GetComponent<CanvasGroup>()!;
        infoMessageText = panel.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        loadingProgressText = panel.Transform.GetChild(1).GameObject.GetComponent<Label>()!;
        eventSystem ??= GameObject.FindObjectOfType<EventSystem>();
        fadeInPanel.Alpha = 1f;
        // Every scene begins with time running, whatever froze it in the scene before (an inventory
        // opened in the very frame the player died would otherwise start the restarted level frozen,
        // behind a fade that never lifts).
        Time.TimeScale = 1f;
        StartCoroutine(FadeInScene(sceneFadeInFadeOutDuration));
    }

    public IEnumerator FadeInScene(float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            fadeInPanel.Alpha = 1f - Mathx.Clamp01(t / duration);
            t += Time.DeltaTime;
            yield return null;
        }
        fadeInPanel.Alpha = 0f;
    }

    /// <summary>Leaves toward <paramref name="type"/>; the override replaces the destination's message.</summary>
    public void GoToScene(SceneNavigationType type, string? messageTextOverride)
    {
        SoundManager.instance?.StopAmbienceSound();
        if (leaving) return;
        leaving = true;
        StartCoroutine(GoToSceneCorutine(type, messageTextOverride));
    }

    /// <summary>The scene and message of a destination; a remembered name the game does not have falls back to the first level.</summary>
    internal static (string Scene, string Message, bool Remember) Destination(SceneNavigationType type, string activeScene, string lastPlayed, SceneRegistry scenes)
    {
        return type switch
        {
            SceneNavigationType.BACK_TO_MAIN_MENU => (SceneNames.MainMenu, "Welcome back to reality...", false),
            SceneNavigationType.RESTART_CURRENT_SCENE => (activeScene, "You have lost your mind...", false),
            SceneNavigationType.LAST_PLAYED_SCENE => (scenes.Contains(lastPlayed) ? lastPlayed : DEFAULT_LEVEL, "You have clipped into the greyhalls...", false),
            SceneNavigationType.CHOOSE_LEVEL => (SceneNames.LobbyHall, "", false),
            >= SceneNavigationType.LEVEL1 and <= SceneNavigationType.LEVEL8 => Level((int)type - 3),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a destination"),
        };

        static (string, string, bool) Level(int n)
        {
            string s = n.ToString(CultureInfo.InvariantCulture);
            return (SceneNames.Level(n), "Welcome to Level " + s + "...", true);
        }
    }

    /// <summary>"{0:0}%" of the load, where the engine's 0.9 (loaded, waiting to activate) reads as 100.</summary>
    internal static string ProgressText(float progress) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}%", progress / 0.9f * 100f);

    // The fade out and the message's time are counted in real time (capped as a frame's game time is):
    // a leave asked for while time stands still (an open inventory) would otherwise never end.
    private static float LeaveStep => MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);

    private IEnumerator GoToSceneCorutine(SceneNavigationType type, string? messageTextOverride)
    {
        if (eventSystem != null) eventSystem.Enabled = false;
        float t = 0f;
        while (t < sceneFadeInFadeOutDuration)
        {
            fadeInPanel.Alpha = Mathx.Clamp01(t / sceneFadeInFadeOutDuration);
            t += LeaveStep;
            yield return null;
        }
        fadeInPanel.Alpha = 1f;

        var engine = Engine.Current;
        var prefs = engine.Preferences;
        var (scene, message, remember) = Destination(type, engine.ActiveSceneName, prefs.GetString(LAST_PLAYED_SCENE_KEY, DEFAULT_LEVEL), engine.Scenes);
        infoMessageText.Text = message;
        if (remember) prefs.SetString(LAST_PLAYED_SCENE_KEY, scene);
        if (messageTextOverride != null) infoMessageText.Text = messageTextOverride;

        loadingProgressText.Text = "0%";
        loadingProgressText.GameObject.SetActive(true);
        infoMessageText.GameObject.SetActive(true);

        t = 0f;
        var load = engine.LoadSceneAsync(scene);
        load.AllowSceneActivation = false;
        while (!load.IsDone && t < infoMessageShowTime)
        {
            loadingProgressText.Text = ProgressText(load.Progress);
            t += LeaveStep;
            yield return null;
        }
        load.AllowSceneActivation = true;
        infoMessageText.GameObject.SetActive(false);
        loadingProgressText.GameObject.SetActive(false);
        if (eventSystem != null) eventSystem.Enabled = true;
    }
}
