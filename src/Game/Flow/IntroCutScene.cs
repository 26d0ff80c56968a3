using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.Player;
using Greyhalls.Game.World;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The opening of the first level, once per save: the ride down in the broken lift with a coffee,
/// the fall, the doors forced open, the blackout, and waking up on the floor of the halls; then the
/// player gets control and the player record notes that the intro was seen.
/// </summary>
/// <remarks>
/// Starts one frame after scene start, so the lift and the player have found their parts and the
/// player has been placed. It films the sequence with its own camera (<see cref="cutSceneCamera"/>,
/// switched off as the scene is built) while the player's body and every direct child of "Canvas"
/// are switched off. The flag is set in memory only: it reaches the save file with the next save,
/// so quitting before that shows the intro again. All waits are game time, so the pause freezes it.
/// </remarks>
public sealed partial class IntroCutScene : Component
{
    public const string LIFT_ENTER = "LiftEnter";
    public const string INTRO_SCENE = "IntroScene";
    public const string CANVAS = "Canvas";
    public const string FADE_IN_PANEL = "FadeInPanel";
    public const string END_CAMERA_POSITION = "EndCameraPosition";
    public const string COFFEE_CUP = "CoffeeCup";
    public const string POINT_COFFEE_1 = "PointCoffee1";
    public const string POINT_COFFEE_2 = "PointCoffee2";

    /// <summary>The children of "Canvas" the player needs in play; every other one stays as the intro left it, hidden.</summary>
    public static readonly IReadOnlyList<string> PlayContainers = ["ContainerInput", "ContainerInventory", "Crosshair", "ContainerStats"];

    private Lift lift = null!;
    private GameObject player = null!;
    private GameObject canvas = null!;
    // The player's camera: its field of view is the one the intro films with.
    private Camera? mainCamera;
    public GameObject cutSceneCamera = null!;
    private Rigidbody cutSceneCameraRigidbody = null!;
    private Transform endCameraPosition = null!;
    private CameraShaker cameraShaker = null!;
    private CanvasGroup fadeInOutCanvasGroup = null!;
    private Quaternion cutSceneCameraInitialRotation;
    private Quaternion point1Rotation, point2Rotation, point3Rotation;
    private Transform point4Transform = null!, point5Transform = null!, point6Transform = null!, point7Transform = null!;
    private Transform coffeeCupTransform = null!;
    private Rigidbody coffeeCupRigidbody = null!;
    private Quaternion pointCoffeeStartRotation;
    private Vector3 pointCoffeeStartPosition;
    private Transform pointCoffee1 = null!, pointCoffee2 = null!;
    private SettingsManager settingsManager = null!;

    private readonly List<Transform> playCanvases = new();
    private bool playing;
    private SceneChangeController sceneChangeController = null!;

    protected override void Start()
    {
        lift = GameObject.Find(LIFT_ENTER)!.GetComponentInChildren<Lift>()!;
        player = GameObject.FindWithTag(Tags.Player)!;
        canvas = GameObject.Find(CANVAS)!;
        mainCamera = Camera.Main;
        cutSceneCameraRigidbody = cutSceneCamera.GetComponent<Rigidbody>()!;
        cameraShaker = cutSceneCamera.GetComponent<CameraShaker>()!;
        fadeInOutCanvasGroup = GameObject.Find(FADE_IN_PANEL)!.GetComponent<CanvasGroup>()!;
        cutSceneCameraInitialRotation = cutSceneCamera.Transform.Rotation;

        var scene = GameObject.Find(INTRO_SCENE)!.Transform;
        endCameraPosition = scene.Find(END_CAMERA_POSITION)!;
        point1Rotation = scene.Find("Point1")!.Rotation;
        point2Rotation = scene.Find("Point2")!.Rotation;
        point3Rotation = scene.Find("Point3")!.Rotation;
        point4Transform = scene.Find("Point4")!;
        point5Transform = scene.Find("Point5")!;
        point6Transform = scene.Find("Point6")!;
        point7Transform = scene.Find("Point7")!;
        coffeeCupTransform = scene.Find(COFFEE_CUP)!;
        coffeeCupRigidbody = coffeeCupTransform.GameObject.GetComponent<Rigidbody>()!;
        pointCoffeeStartRotation = coffeeCupTransform.Rotation;
        pointCoffeeStartPosition = coffeeCupTransform.Position;
        pointCoffee1 = scene.Find(POINT_COFFEE_1)!;
        pointCoffee2 = scene.Find(POINT_COFFEE_2)!;

        var game = GameObject.FindWithTag(Tags.Game)!;
        settingsManager = game.GetComponent<SettingsManager>()!;
        sceneChangeController = game.GetComponent<SceneChangeController>()!;
        StartCoroutine(ExecuteAfterAllStarts());
    }

    private IEnumerator ExecuteAfterAllStarts()
    {
        yield return null;
        StartCoroutine(PlayCutScene());
    }

    /// <summary>Whether the sequence is running (from hiding the interface to handing over control).</summary>
    public bool IsPlaying => playing;

    /// <summary>
    /// Eases the object from <paramref name="fromRotation"/> to <paramref name="toRotation"/> (and
    /// from where it stands to <paramref name="targetPosition"/>, when given) over
    /// <paramref name="duration"/> seconds of game time, then puts it exactly on the target.
    /// </summary>
    public static IEnumerator RotateAndMoveOverTime(Transform target, Quaternion fromRotation, Quaternion toRotation, Vector3? targetPosition, float duration)
    {
        float elapsed = 0f;
        var start = target.Position;
        while (elapsed < duration)
        {
            float t = Mathx.Clamp01(elapsed / duration);
            float s = t * t * (3f - 2f * t);
            target.Rotation = Rotations.Slerp(fromRotation, toRotation, s);
            if (targetPosition is { } to) target.Position = Vector3.Lerp(start, to, s);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        target.Rotation = toRotation;
        if (targetPosition is { } end) target.Position = end;
    }

    /// <summary>Turns the object to a rotation, leaving it where it is.</summary>
    private static IEnumerator Turn(Transform target, Quaternion to, float duration) =>
        RotateAndMoveOverTime(target, target.Rotation, to, null, duration);

    /// <summary>Glides the object to a point's world rotation and position.</summary>
    private static IEnumerator Glide(Transform target, Transform point, float duration) =>
        RotateAndMoveOverTime(target, target.Rotation, point.Rotation, point.Position, duration);

    protected override void Update()
    {
        // The pause dialog's "save and quit" is answered by the player, who is switched off while the
        // intro plays: leave from here instead. There is nothing to save yet, and the intro plays
        // again next time, as it would after any quit before the next save.
        if (!playing || !InputSystem.GetButtonDown(InputButtons.BackToMainMenu)) return;
        StopAllCoroutines();
        playing = false;
        SoundManager.instance?.PlayMenuButtonSound();
        SoundManager.instance?.StopLiftMovingSound();
        SoundManager.instance?.StopLiftFallingSound();
        GameObject.Find("PauseDialog")?.SetActive(false);
        Time.TimeScale = 1f;
        sceneChangeController.GoToScene(SceneNavigationType.BACK_TO_MAIN_MENU, null);
    }
}
