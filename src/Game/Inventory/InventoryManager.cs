using System.Collections;
using System.Globalization;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Content.Icons;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.Player;
using Greyhalls.Game.World;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Inventory;

/// <summary>
/// The one inventory of a playable scene: the panel of slots (opening it freezes game time), adding
/// with stacking, slot selection, closing gaps, copying the slots into the save records and back,
/// and the lobby hall's reset-level dialog.
/// </summary>
/// <remarks>
/// Sits on the "ContainerInventory" element and takes the pointer presses that reach it from the
/// slots. At scene start it finds its collaborators by name and tag, takes back a carried box and
/// refills the slots from the records (the player's stacks first, then the level's keys). Per frame
/// it handles the inventory and dialog buttons, then aiming, pick-up, drop and use.
/// </remarks>
public sealed partial class InventoryManager : Component, IPointerDownHandler, IResetLevelDialog
{
    // Scene-object names the panel is found by.
    public const string CONTAINER_INVENTORY = "ContainerInventory";
    public const string BACKGROUND_PANEL = "BackgroundPanel";
    public const string INVENTORY_PANEL = "InventoryPanel";
    public const string ACTIONS_PANEL = "ActionsPanel";
    public const string USE_BUTTON = "UseButton";
    public const string DROP_BUTTON = "DropButton";
    public const string PICK_UP_BUTTON = "PickUpButton";
    public const string PICK_UP_IMAGE = "Image";
    public const string OUTLINED_ITEM_INFO_PANEL = "OutlinedItemInfoPanel";
    public const string RESET_LEVEL_DIALOG = "ResetLevelDialog";

    public GameObject backgroundPanel = null!;
    public GameObject inventoryPanel = null!;
    public GameObject pickUpButton = null!;
    public Button useButton = null!;
    public Button dropButton = null!;
    public float dropSpeed = 1f;
    public Transform outlinedItemInfoPanel = null!;
    public Label outlinedObjectNameText = null!;
    public List<InventorySlot> slots = new();
    public bool isOpened;
    public GameObject? lastOutlinedObject;
    public Transform playerTransform = null!;
    public float pickUpObjectsMaxDistance = 1f;
    public Transform movableItemPosition = null!;
    public GameObject? movableItem;
    public Sprite? spriteHand;
    public Sprite? spriteArrowDown;
    public GameObject containerInventory = null!;
    public GameObject actionsPanel = null!;
    public GameObject? resetLevelDialog;
    public int resetLevelNumber;
    public float minRayAngleStanding;
    public float minRayAngleCrouching;
    public float maxRayLengthStanding;
    public float maxRayLengthCrouching;
    public PlayerController playerController = null!;
    public SettingsManager settingsManager = null!;

    protected override void Start()
    {
        resetLevelDialog = GameObject.Find(RESET_LEVEL_DIALOG);
        containerInventory = GameObject.Find(CONTAINER_INVENTORY)!;
        var container = containerInventory.Transform;
        backgroundPanel = container.Find(BACKGROUND_PANEL)!.GameObject;
        inventoryPanel = container.Find(INVENTORY_PANEL)!.GameObject;
        actionsPanel = container.Find(ACTIONS_PANEL)!.GameObject;
        pickUpButton = GameObject.Find(PICK_UP_BUTTON)!;
        useButton = actionsPanel.Transform.Find(USE_BUTTON)!.GameObject.GetComponent<Button>()!;
        dropButton = actionsPanel.Transform.Find(DROP_BUTTON)!.GameObject.GetComponent<Button>()!;
        outlinedItemInfoPanel = GameObject.Find(OUTLINED_ITEM_INFO_PANEL)!.Transform;

        var atlas = Engine.Current.Resources.Load<SpriteAtlas>(IconAtlas.ResourcePath);
        spriteHand = atlas?.GetSprite(IconNames.Hand);
        spriteArrowDown = atlas?.GetSprite(IconNames.ArrowDown);

        var player = GameObject.FindWithTag(Tags.Player)!;
        playerTransform = player.Transform;
        movableItemPosition = playerTransform.GetChild(0).GetChild(0);
        playerController = player.GetComponent<PlayerController>()!;

        StartCoroutine(ExecuteAfterAllStarts());

        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;

        var grid = inventoryPanel.Transform.GetChild(0).GetChild(0);
        foreach (var cell in grid.Children)
            if (cell.GameObject.GetComponent<InventorySlot>() is InventorySlot slot) slots.Add(slot);

        outlinedObjectNameText = outlinedItemInfoPanel.GetChild(0).GameObject.GetComponentInChildren<Label>(true)!;

        OnEmptySlotSelected();
        resetLevelDialog?.SetActive(false);
        backgroundPanel.SetActive(isOpened);
        inventoryPanel.SetActive(isOpened);
        actionsPanel.SetActive(false);
        pickUpButton.SetActive(false);
        outlinedItemInfoPanel.GameObject.SetActive(false);

        string? carried = settingsManager.GetMovableItemGameObjectName();
        if (carried != null && GameObject.Find(carried) is GameObject box)
        {
            lastOutlinedObject = box;
            pickUpButton.SetActive(true);
            PickUpMoveableItem();
        }

        LoadInventory();
    }

    /// <summary>One frame after scene start, when the player's heights are known: the aiming limits.</summary>
    private IEnumerator ExecuteAfterAllStarts()
    {
        yield return null;
        (maxRayLengthStanding, minRayAngleStanding) = AimLimits(playerController.GetStandingHeight(), pickUpObjectsMaxDistance);
        (maxRayLengthCrouching, minRayAngleCrouching) = AimLimits(playerController.GetCrouchingHeight(), pickUpObjectsMaxDistance);
    }

    /// <summary>
    /// The line from a posture's height <paramref name="h"/> down to the floor at horizontal distance
    /// <paramref name="d"/>: its length, and its angle in degrees from straight down.
    /// </summary>
    public static (float MaxRayLength, float MinRayAngle) AimLimits(float h, float d)
    {
        float length = MathF.Sqrt(h * h + d * d);
        return (length, MathF.Acos(h / length) * 57.29578f);
    }

    protected override void Update()
    {
        // Another panel over play (the pause menu, the settings, a card, a dialog) has the keys: the
        // inventory neither opens over it (closing would set the frozen game going behind it) nor
        // works on the world behind it.
        bool otherPanelUp = !isOpened && (Time.TimeScale <= 0f || Platform.Hosting.Engine.Current.UI.IsModalPanelOpen);
        if (!otherPanelUp && (InputSystem.GetButtonDown(InputButtons.Inventory) || InputSystem.GetButtonDown(InputButtons.InventoryClose))) ToogleInventory(true);
        if (InputSystem.GetButtonDown(InputButtons.CloseResetLevelDialog))
        {
            SoundManager.instance?.PlayMenuButtonSound();
            resetLevelDialog?.SetActive(false);
        }
        if (InputSystem.GetButtonDown(InputButtons.ResetLevelProgress))
        {
            SoundManager.instance?.PlayMenuButtonSound();
            settingsManager.ResetLevelProgress(resetLevelNumber);
            resetLevelDialog?.SetActive(false);
        }
        HandleSlotNavigation();
        if (otherPanelUp) return;
        HandlePickUpObjectsOutline();
        HandlePickUp();
        HandleItemDrop();
        HandleItemUse();
    }

    /// <summary>Opens a closed inventory (freezing game time) or closes an open one (deselecting its slot).</summary>
    public void ToogleInventory(bool withSound)
    {
        isOpened = !isOpened;
        backgroundPanel.SetActive(isOpened);
        inventoryPanel.SetActive(isOpened);
        actionsPanel.SetActive(false);
        if (isOpened)
        {
            Time.TimeScale = 0f;
            if (withSound) SoundManager.instance?.PlayInventoryOpenSound(playerTransform.Position);
            Application.Log(TRACE + "Inventory opened at game time " + GameTimeText() + ": " + ContentsText());
        }
        else
        {
            GetSelectedSlot()?.SetSelected(false);
            ShowSelectedDetails(null);
            Application.Log(TRACE + "Inventory closed at game time " + GameTimeText());
            Time.TimeScale = 1f;
            if (withSound) SoundManager.instance?.PlayInventoryCloseSound(playerTransform.Position);
        }
    }

    // Traces of what the panel shows, for reading a player's log next to their saves.
    private static string GameTimeText() => Time.GameTime.ToString("0.000", CultureInfo.InvariantCulture);

    private string ContentsText()
    {
        var parts = new List<string>();
        foreach (var slot in slots)
            if (slot.GetSlotContent() is Item item) parts.Add(item.name + " " + slot.GetAmount().ToString(CultureInfo.InvariantCulture));
        return parts.Count == 0 ? "(empty)" : string.Join(", ", parts);
    }

    // Aiming and pick-up, and the use and drop of items, are the inventory's other halves.
    partial void HandlePickUpObjectsOutline();

    partial void HandlePickUp();

    partial void HandleItemDrop();

    partial void HandleItemUse();
}
