using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.Inventory;

// Aiming: what the centre of the view rests on within reach, its outline, its name or a hint, and
// what "PickUp" does to it.
public sealed partial class InventoryManager
{
    public const string DOOR_IS_LOCKED = "Door is locked";
    public const string NEED_TOOLS = "Need some tools to open it";
    public const string ACCESS_CARD_REQUIRED = "Access card required";
    public const string LEVEL_LOCKED = "Level locked";
    public const string ALREADY_HAVE_ITEM = "Already have this item";

    // Every layer but "Ignore Raycast", where the player's own body and camera lie.
    private const int AimLayers = ~(1 << Layers.IgnoreRaycast);

    // The item that did not fit when last picked up: while it is aimed at, the panel says so.
    private GameObject? fullInventoryHintFor;

    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;

    /// <summary>
    /// How long the aiming ray is for a view <paramref name="angle"/> degrees from straight down:
    /// long enough to reach <paramref name="reach"/> horizontally, and no longer than the line to the
    /// floor at that distance when looking steeply down. Looking level or up it is the reach itself.
    /// </summary>
    public static float RayLength(float angle, float reach, float minRayAngle, float maxRayLength)
    {
        if (angle > 88f) return reach;
        return angle > minRayAngle ? reach / MathF.Sin(angle * DegToRad) : maxRayLength;
    }

    /// <summary>The angle in degrees between a direction and straight down (0 for a zero direction).</summary>
    public static float AngleFromDown(Vector3 direction)
    {
        float lengths = direction.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(direction, -Vector3.UnitY) / lengths, -1f, 1f);
        return MathF.Acos(cos) * RadToDeg;
    }

    /// <summary>The aiming ray's length this frame, by the player's posture.</summary>
    public float CurrentRayLength(Vector3 direction)
    {
        bool crouching = playerController.IsCrouching();
        return RayLength(AngleFromDown(direction), pickUpObjectsMaxDistance,
            crouching ? minRayAngleCrouching : minRayAngleStanding,
            crouching ? maxRayLengthCrouching : maxRayLengthStanding);
    }

    partial void HandlePickUpObjectsOutline()
    {
        if (movableItem != null) return;
        // A box just set down is still sinking out of the hands for a moment: it is not yet a thing
        // lying in the world to aim at (or to take up again half way down).
        if (playerController.IsCarryingMovableItem()) return;
        // The panel covers the view while it is open: nothing behind it is being looked at.
        if (isOpened) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(Screen.Width / 2, Screen.Height / 2));
        float length = CurrentRayLength(direction);
        if (!PhysicsQueries.Raycast(origin, direction, out var hit, length, AimLayers, QueryTriggerInteraction.Ignore))
        {
            if (lastOutlinedObject != null) DeselectObject(true);
            return;
        }
        var target = hit.GameObject;
        if (lastOutlinedObject != null && lastOutlinedObject != target) DeselectObject(true);
        if (!IsInteractive(target)) return;

        lastOutlinedObject = target;
        var highlight = target.GetComponent<Highlight>();
        if (highlight != null) highlight.Enabled = true;
        pickUpButton.SetActive(true);
        outlinedItemInfoPanel.GameObject.SetActive(true);

        if (target.GetComponent<ItemMarker>() is ItemMarker item) ShowName(target == fullInventoryHintFor ? ALREADY_HAVE_ITEM : item.item.itemName);
        else if (target.GetComponent<MoveableItemMarker>() is MoveableItemMarker box) ShowName(box.itemName);
        else if (target.GetComponent<Door>() is Door door)
        {
            if (door.locked && !HasKeyForDoor(door.doorId, false)) ShowName(DOOR_IS_LOCKED);
            else HideName();
        }
        else if (target.GetComponent<Vent>() is Vent vent)
        {
            if (vent.IsOpened())
            {
                // Nothing more to do with it, but it stays the thing looked at.
                HideName();
                pickUpButton.SetActive(false);
            }
            else if (!HasScrewdriver()) ShowName(NEED_TOOLS);
            else HideName();
        }
        else if (target.GetComponent<Drawer>() != null) HideName();
        else if (target.GetComponent<GateControl>() is GateControl gate)
        {
            if (gate.locked && !HasAccessCard(gate.gateId, false)) ShowName(ACCESS_CARD_REQUIRED);
            else HideName();
        }
        else if (PlayerLift(target) is Lift lift)
        {
            if (lift.isLevelLocked) ShowName(LEVEL_LOCKED);
            else HideName();
        }
        else if (target.GetComponent<ResetLevelPanel>() is ResetLevelPanel panel)
        {
            if (panel.isLevelLocked) ShowName(LEVEL_LOCKED);
            else HideName();
        }
        else HideName(); // the platforms switch
    }

    partial void HandlePickUp()
    {
        if (!InputSystem.GetButtonDown(InputButtons.PickUp)) return;
        if (movableItem != null)
        {
            DropMoveableItem();
            return;
        }
        if (isOpened || playerController.IsCarryingMovableItem()) return;
        var target = lastOutlinedObject;
        if (target == null) return;

        if (target.GetComponent<ItemMarker>() is ItemMarker marker)
        {
            var type = marker.item.itemType;
            PickUpInventoryItem();
            // The hand takes it even when the inventory had no room: it is the one lying here.
            if (type == ItemType.FLASHLIGHT) playerController.takeNewItem(HandheldItems.FLASHLIGHT);
            else if (type == ItemType.PISTOL) playerController.takeNewItem(HandheldItems.PISTOL);
            SoundManager.instance?.PlayGrabInventoryItemSound(playerTransform.Position);
        }
        else if (target.GetComponent<MoveableItemMarker>() != null)
        {
            PickUpMoveableItem();
            SoundManager.instance?.PlayCardboxPickupSound(playerTransform.Position);
        }
        else if (target.GetComponent<Door>() != null) ToogleDoor();
        else if (target.GetComponent<Vent>() != null)
        {
            if (HasScrewdriver()) OpenVent();
        }
        else if (target.GetComponent<Drawer>() is Drawer drawer) drawer.ToggleDrawer();
        else if (target.GetComponent<GateControl>() != null) ToogleGate();
        else if (PlayerLift(target) is Lift lift)
        {
            if (!lift.isLevelLocked) lift.ToggleLift();
        }
        else if (target.GetComponent<ResetLevelPanel>() is ResetLevelPanel panel)
        {
            if (!panel.isLevelLocked) ShowResetLevelDialog(panel.levelNumber);
        }
        else if (target.GetComponent<PlatformsSwitch>() is PlatformsSwitch platformsSwitch) platformsSwitch.TogglePlatforms();
    }

    /// <summary>Takes the aimed-at item into the inventory: all of it, what fits, or (with no room) nothing.</summary>
    public void PickUpInventoryItem()
    {
        var marker = lastOutlinedObject?.GetComponent<ItemMarker>();
        if (marker == null) return;
        int n = marker.amount;
        int rest = AddItem(marker.item, n);
        if (rest >= n)
        {
            // Kept up while this item stays aimed at, rather than for the one frame until the next
            // aim puts its name back.
            fullInventoryHintFor = marker.GameObject;
            ShowName(ALREADY_HAVE_ITEM);
            return;
        }
        SaveInventory();
        if (rest == 0)
        {
            pickUpButton.SetActive(false);
            outlinedItemInfoPanel.GameObject.SetActive(false);
            // Gone from the world at the end of the frame; nothing may act on it before then.
            var highlight = marker.GetComponent<Highlight>();
            if (highlight != null) highlight.Enabled = false;
            lastOutlinedObject = null;
            GameObject.Destroy(marker.GameObject);
        }
        else
        {
            marker.amount = rest;
        }
    }

    private static bool IsInteractive(GameObject target) =>
        target.GetComponent<ItemMarker>() != null
        || target.GetComponent<MoveableItemMarker>() != null
        || target.GetComponent<Door>() != null
        || target.GetComponent<Vent>() != null
        || target.GetComponent<Drawer>() != null
        || target.GetComponent<GateControl>() != null
        || PlayerLift(target) != null
        || target.GetComponent<PlatformsSwitch>() != null
        || target.GetComponent<ResetLevelPanel>() != null;

    // A lift's button counts only while the player works that lift; the exit lift works itself.
    private static Lift? PlayerLift(GameObject target) =>
        target.GetComponent<Lift>() is Lift lift && lift.isControlledByPlayer ? lift : null;

    private void ShowName(string text)
    {
        outlinedObjectNameText.Text = text;
        outlinedItemInfoPanel.GameObject.SetActive(true);
    }

    private void HideName() => outlinedItemInfoPanel.GameObject.SetActive(false);
}
