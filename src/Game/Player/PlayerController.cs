using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Storage;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Player;

/// <summary>
/// The player's first-person body: movement, look, crouch, sprint, jump and stamina, ladders,
/// health and death, and the save-and-exit button.
/// </summary>
/// <remarks>
/// Lives on the scene object tagged "Player", beside its character-motion capsule; the camera pivot
/// (<see cref="cameraPosition"/>) below it holds the main camera. Per frame, in this order: movement
/// (unless a scripted fall runs), look, save-and-exit, the sprint and crouch toggles, and the test
/// for falling out of the world.
/// </remarks>
public sealed partial class PlayerController : Component, ISaveablePlayer
{
    // ---- Movement Settings ----
    public Transform cameraPosition = null!;
    public float playerSpeed = 1.8f;
    public float jumpHeight = 2f;
    public float sprintingStaminaCost = 10f;
    public float jumpingStaminaCost = 19f;
    public float staminaRegenerationSpeed = 7f;

    // ---- Crouch/Sprint Settings ----
    public float crouchSpeedMultiplier = 0.5f;
    public float crouchHeightMultiplier = 0.28f;
    public float sprintSpeedMultiplier = 2f;
    public float climbingSpeedMultiplier = 0.8f;

    // ---- Shooting Settings ----
    /// <summary>Where bullets appear, and their rotation.</summary>
    public Transform? firePoint;
    /// <summary>The bullet template, cloned for each shot; it carries a rigid body.</summary>
    public GameObject? bulletPrefab;
    /// <summary>The impulse a bullet leaves with, along the camera pivot's forward direction.</summary>
    public float bulletForce = 10f;

    // ---- Player Stats Settings ----
    public int health = 100;
    public float stamina = 100f;
    public int secondsFor100HealthDecrease = 300;

    // ---- Head Bobbing Settings ----
    public float bobSpeedMultiplier = 5.5f;
    public float Amount = 0.012f;
    public float smooth = 10f;
    public float HeadAmount = 0.005f;

    public int autoDeathPositionY = -10;
    public float playerAccelerationTime = 0.2f;

    // ---- Set up at scene start and shared by every half of the class ----
    private CharacterController characterController = null!;
    private float horizontalAngleInitial;
    private float originalHeight;
    private float originalStepOffset;
    private float crouchCameraOfsetY;
    private Vector3 originalCameraPosition;
    private Vector3 cameraCrouchingPosition;
    private SceneChangeController sceneChangeController = null!;
    private SettingsManager settingsManager = null!;
    private Camera mainCamera = null!;
    private Action decreaseHealth = null!;

    // ---- Read by the save at an application pause ----
    bool ISaveablePlayer.IsAlive => isAlave;
    int ISaveablePlayer.CurrentHealth => health;
    float ISaveablePlayer.CurrentStamina => stamina;
    float ISaveablePlayer.VerticalAngle => verticalAngle;
    float ISaveablePlayer.HorizontalAngle => horizontalAngle;

    protected override void Start()
    {
        horizontalAngleInitial = Transform.EulerAngles.Y;
        // The look runs in the first frame, before the checkpoint restore reads the heading: start from
        // the scene's own heading so a fresh level does not turn the player to face north.
        horizontalAngle = horizontalAngleInitial;
        movingItemLayerMask = Layers.GetMask(LayerNames.MovingItem);

        var atlas = Engine.Current.Resources.Load<SpriteAtlas>("Icons/UI/SpriteAtlasUI");
        spriteWalk = atlas?.GetSprite("walk");
        spriteSprint = atlas?.GetSprite("sprint");
        spriteStandUp = atlas?.GetSprite("stand_up");
        spriteCrouch = atlas?.GetSprite("crouch");

        crouchButton = GameObject.Find("CrouchButton")?.GetComponent<Button>();
        sprintButton = GameObject.Find("SprintButton")?.GetComponent<Button>();
        FindHandObjects();

        mainCamera = Camera.Main!;
        initialAmount = Amount;

        var game = GameObject.FindWithTag(Tags.Game)!;
        sceneChangeController = game.GetComponent<SceneChangeController>()!;
        settingsManager = game.GetComponent<SettingsManager>()!;

        characterController = GetComponent<CharacterController>()!;
        originalHeight = characterController.Height;
        originalStepOffset = characterController.StepOffset;
        crouchCameraOfsetY = (originalHeight - originalHeight * crouchHeightMultiplier) * 0.5f;
        cameraCrouchingPosition = cameraPosition.LocalPosition - new Vector3(0f, crouchCameraOfsetY, 0f);
        originalCameraPosition = cameraPosition.LocalPosition;

        if (Engine.Current.ActiveSceneName != SceneNames.LobbyHall)
        {
            health = settingsManager.playerData.health;
            stamina = settingsManager.playerData.stamina;
            if (health <= 0) health = 100;
            if (settingsManager.levelData.isCrouching) ToggleCrouch(true);
            float period = secondsFor100HealthDecrease / 100f;
            decreaseHealth = DecreaseHealth;
            InvokeRepeating(decreaseHealth, period, period);
        }

        if (IsMobilePlatform())
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }

        RestoreHands();
        StartCoroutine(ExecuteAfterAllStarts());
    }

    private IEnumerator ExecuteAfterAllStarts()
    {
        yield return null;
        if (Engine.Current.ActiveSceneName == SceneNames.LobbyHall)
        {
            settingsManager.levelData.isCrouching = false;
            string last = Engine.Current.Preferences.GetString(SceneChangeController.LAST_PLAYED_SCENE_KEY, SceneNames.Level1);
            if (LobbySpawn(last) is (string spawnName, float yaw))
            {
                var spawn = GameObject.Find(spawnName);
                if (spawn != null)
                {
                    Transform.Position = spawn.Transform.Position;
                    horizontalAngle = yaw;
                }
            }
        }
        else
        {
            settingsManager.LoadLastCheckpoint(Transform, out verticalAngle, out horizontalAngle);
        }
    }

    /// <summary>Where the lobby hall puts a player coming back from a level: by that level's lift, facing out of it.</summary>
    internal static (string Spawn, float Yaw)? LobbySpawn(string lastPlayedScene) => lastPlayedScene switch
    {
        SceneNames.Level1 => ("PlayerSpawnPosition1", 90f),
        SceneNames.Level2 => ("PlayerSpawnPosition1", -90f),
        SceneNames.Level3 => ("PlayerSpawnPosition2", 90f),
        SceneNames.Level4 => ("PlayerSpawnPosition2", -90f),
        SceneNames.Level5 => ("PlayerSpawnPosition3", 90f),
        SceneNames.Level6 => ("PlayerSpawnPosition3", -90f),
        SceneNames.Level7 => ("PlayerSpawnPosition4", 90f),
        SceneNames.Level8 => ("PlayerSpawnPosition4", -90f),
        _ => null,
    };

    protected override void Update()
    {
        // Frozen (the pause menu, the open inventory, a card): the keys still reach the game, and
        // a jump, a shot or a toggle taken now would cost stamina or health and act on resuming.
        // Only the pause menu's save-and-quit works on the player then.
        if (Platform.Timing.Time.TimeScale > 0f)
        {
            // A panel that holds the pointer while the game runs on (the settings opened from the
            // pause) is worked with the movement keys too: the body falls and settles, but takes
            // no orders until it is closed.
            takesOrders = !Platform.Hosting.Engine.Current.UI.IsModalPanelOpen;
            if (!isFallingDown) HandleMovement();
            if (takesOrders)
            {
                HandleMouseLook();
                HandleShooting();
                if (Platform.Input.InputSystem.GetButtonDown(InputButtons.Sprint)) ToggleSprint();
                if (Platform.Input.InputSystem.GetButtonDown(InputButtons.Crouch)) ToggleCrouch(false);
            }
            UpdateMovableItemYPosition();
        }
        HandleSaveAndExit();
        if (isAlave && Transform.Position.Y < autoDeathPositionY) OnPlayerDeath();
    }

    private void HandleSaveAndExit()
    {
        if (!isAlave || !Platform.Input.InputSystem.GetButtonDown(InputButtons.BackToMainMenu)) return;
        SoundManager.instance?.PlayMenuButtonSound();
        var pause = GameObject.Find("PauseDialog");
        if (pause != null && pause.ActiveSelf) pause.SetActive(false);
        Platform.Timing.Time.TimeScale = 1f;
        settingsManager.OnSaveGameAndExit(health, stamina, Transform.Position, verticalAngle, horizontalAngle);
        sceneChangeController.GoToScene(SceneNavigationType.BACK_TO_MAIN_MENU, null);
    }

    public bool IsMobilePlatform() => Application.IsMobilePlatform;

    public float GetStandingHeight() => originalHeight;

    public float GetCrouchingHeight() => originalHeight * crouchHeightMultiplier;

    public bool IsCrouching() => isCrouching;

    public float GetVerticalAngle() => verticalAngle;

    public float GetHorizontalAngle() => horizontalAngle;

    /// <summary>The player's heading (yaw) applied after the given rotation.</summary>
    public Quaternion ApplyPlayerRotation(Quaternion rotation) => Rotations.AngleAxis(horizontalAngle, Vector3.UnitY) * rotation;

    public void EnableGravity() => useGravity = true;

    public void DisableGravity() => useGravity = false;

    public void SetMouseSensitivity(float sensitivity) => mouseSensitivity = sensitivity;

    /// <summary>The intro has been shown: full health and the heading the scene gave the body.</summary>
    public void OnCutSceneShowed()
    {
        health = 100;
        horizontalAngle = horizontalAngleInitial;
        Application.Log("ZVEK: horizontalAngle " + horizontalAngleInitial.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Read by tests and the stats bars.
    internal float Stamina => stamina;
    internal bool IsSprinting => isSprinting;
    internal bool IsClimbing { get => isClimbing; set => isClimbing = value; }
    internal float VerticalSpeed => verticalSpeed;
    internal CharacterController Capsule => characterController;
}
