using System.Collections;
using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Player;

// The hands: the items held in the left and right hand, the flashlight and the pistol, and the hands'
// bobbing while walking.
public sealed partial class PlayerController
{
    private const string PLAYER_FLASHLIGHT = "PlayerFlashlight";
    private const string FLASHLIGHT_SPOT_LIGHT = "FlashlightSpotLight";
    private const string PLAYER_PISTOL = "PlayerPistol";
    private const string FLASHLIGHT_POSITION_LEFT = "FlashlightPositionLeft";
    private const string FLASHLIGHT_POSITION_RIGHT = "FlashlightPositionRight";
    private const string PISTOL_POSITION_LEFT = "PistolPositionLeft";
    private const string PISTOL_POSITION_RIGHT = "PistolPositionRight";
    private const string MOVEABLE_ITEM_POSITION = "MoveableItemPosition";

    // The head-bobbing amplitude as loaded: each shot switches the bobbing between off and this.
    private float initialAmount;

    private string leftHandItem = HandheldItems.NO_ITEM;
    private string rightHandItem = HandheldItems.NO_ITEM;
    private GameObject? playerFlashlight, playerPistol, flashlightSpotLight;
    private GameObject? flashlightPositionLeft, flashlightPositionRight, pistolPositionLeft, pistolPositionRight, movableItemPosition;
    private Quaternion playerFlashlightInitialRotation = Quaternion.Identity;
    private Quaternion playerPistolInitialRotation = Quaternion.Identity;
    private readonly float hiddenHandheldItemYDelta = -0.3f;
    private readonly float handMovementDuration = 0.15f;
    private bool isHandsAnimationRunning;
    private bool handObjectsFound;

    /// <summary>Puts the flashlight or the pistol into a hand, picked up or chosen from the inventory.</summary>
    /// <remarks>
    /// An empty right hand takes it first, then an empty left one; with both full the new item goes
    /// right and the old right item moves left. A carried box keeps the right hand busy, so the item
    /// goes left. Choosing what the deciding hand already holds changes and saves nothing.
    /// </remarks>
    public void takeNewItem(string itemName)
    {
        EnsureHandObjects();
        string prevL = leftHandItem ?? HandheldItems.NO_ITEM, prevR = rightHandItem ?? HandheldItems.NO_ITEM;
        string left = prevL, right = prevR;
        if (!IsCarryingMovableItem())
        {
            if (IsRightHandFree())
            {
                right = itemName;
                if (left == itemName) left = HandheldItems.NO_ITEM;
            }
            else if (IsLeftHandFree())
            {
                left = itemName;
                if (right == itemName) right = HandheldItems.NO_ITEM;
            }
            else
            {
                if (right == itemName) return;
                left = prevR;
                right = itemName;
            }
        }
        else if (IsLeftHandFree())
        {
            left = itemName;
            if (right == itemName) right = HandheldItems.NO_ITEM;
        }
        else
        {
            if (left == itemName) return;
            right = prevL;
            left = itemName;
        }
        SetHands(left, right);
        AnimateHands(prevL, prevR, left, right, false, false);
    }

    /// <summary>Empties the hand holding the flashlight and hides it and its light at once.</summary>
    public void DropFlashlight()
    {
        EnsureHandObjects();
        if (leftHandItem == HandheldItems.FLASHLIGHT) SetHands(HandheldItems.NO_ITEM, rightHandItem);
        else if (rightHandItem == HandheldItems.FLASHLIGHT) SetHands(leftHandItem, HandheldItems.NO_ITEM);
        playerFlashlight?.SetActive(false);
        flashlightSpotLight?.SetActive(false);
    }

    /// <summary>Empties the hand holding the pistol and hides it at once.</summary>
    public void DropPistol()
    {
        EnsureHandObjects();
        if (leftHandItem == HandheldItems.PISTOL) SetHands(HandheldItems.NO_ITEM, rightHandItem);
        else if (rightHandItem == HandheldItems.PISTOL) SetHands(leftHandItem, HandheldItems.NO_ITEM);
        playerPistol?.SetActive(false);
    }

    public bool IsLeftHandFree() => string.IsNullOrEmpty(leftHandItem);

    public bool IsRightHandFree() => string.IsNullOrEmpty(rightHandItem);

    /// <summary>The flashlight's world rotation at scene start; a dropped flashlight is laid down with it.</summary>
    public Quaternion GetPlayerFlashlightInitialRotation() => playerFlashlightInitialRotation;

    /// <summary>The pistol's world rotation at scene start; a dropped pistol is laid down with it.</summary>
    public Quaternion GetPlayerPistolInitialRotation() => playerPistolInitialRotation;

    // Both hands change together and go into the player record at once, so a save at any moment
    // finds what the hands hold.
    private void SetHands(string left, string right)
    {
        leftHandItem = left;
        rightHandItem = right;
        var record = PlayerRecords().playerData;
        record.leftHandItem = left;
        record.rightHandItem = right;
    }

    // The inventory may hand the player a saved box in its own scene start, before this one's.
    private Persistence.SettingsManager PlayerRecords()
    {
        if (settingsManager == null)
            settingsManager = GameObject.FindWithTag(Names.Tags.Game)!.GetComponent<Persistence.SettingsManager>()!;
        return settingsManager;
    }

    private void FindHandObjects() => EnsureHandObjects();

    // Found once, under the player, whether or not they are shown yet; both start hidden and the
    // saved hands raise theirs.
    private void EnsureHandObjects()
    {
        if (handObjectsFound) return;
        handObjectsFound = true;
        playerFlashlight = FindBelow(Transform, PLAYER_FLASHLIGHT);
        flashlightSpotLight = FindBelow(Transform, FLASHLIGHT_SPOT_LIGHT);
        playerPistol = FindBelow(Transform, PLAYER_PISTOL);
        flashlightPositionLeft = FindBelow(Transform, FLASHLIGHT_POSITION_LEFT);
        flashlightPositionRight = FindBelow(Transform, FLASHLIGHT_POSITION_RIGHT);
        pistolPositionLeft = FindBelow(Transform, PISTOL_POSITION_LEFT);
        pistolPositionRight = FindBelow(Transform, PISTOL_POSITION_RIGHT);
        movableItemPosition = FindBelow(Transform, MOVEABLE_ITEM_POSITION);
        if (playerFlashlight != null) playerFlashlightInitialRotation = playerFlashlight.Transform.Rotation;
        if (playerPistol != null) playerPistolInitialRotation = playerPistol.Transform.Rotation;
        playerFlashlight?.SetActive(false);
        flashlightSpotLight?.SetActive(false);
        playerPistol?.SetActive(false);
        // The saved hands, read before anything can change them: a box handed over before this
        // component's scene start must move the saved right-hand item, not overwrite it.
        var record = PlayerRecords().playerData;
        leftHandItem = record.leftHandItem ?? HandheldItems.NO_ITEM;
        rightHandItem = record.rightHandItem ?? HandheldItems.NO_ITEM;
    }

    private static GameObject? FindBelow(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child.GameObject;
            if (FindBelow(child, name) is GameObject found) return found;
        }
        return null;
    }

    // The saved hands rise from empty ones at scene start.
    private void RestoreHands()
    {
        EnsureHandObjects();
        AnimateHands(HandheldItems.NO_ITEM, HandheldItems.NO_ITEM, leftHandItem, rightHandItem, false, false);
    }

    /// <summary>Lowers what each hand held and raises what it holds now; a hand that keeps its item stays still.</summary>
    /// <remarks>
    /// An item that comes over from the other hand waits for that hand's lowering before it rises.
    /// With <paramref name="dropMovableItem"/> the right hand lowers the carried box and puts it down
    /// at the preview; with <paramref name="pickupMovableItem"/> it lowers its item and raises the box.
    /// </remarks>
    public void AnimateHands(string previousLeftHandItem, string previousRightHandItem, string leftHandItem, string rightHandItem,
        bool dropMovableItem, bool pickupMovableItem)
    {
        EnsureHandObjects();
        string prevL = previousLeftHandItem ?? "", prevR = previousRightHandItem ?? "";
        string l = leftHandItem ?? "", r = rightHandItem ?? "";
        var lowered = new Vector3(0f, -MathF.Abs(hiddenHandheldItemYDelta), 0f);

        if (l != prevL)
        {
            isHandsAnimationRunning = true;
            if (prevL.Length > 0 || l == prevR)
            {
                var (obj, start) = prevL switch
                {
                    HandheldItems.FLASHLIGHT => (playerFlashlight, flashlightPositionLeft),
                    HandheldItems.PISTOL => (playerPistol, pistolPositionLeft),
                    _ => ((GameObject?)null, (GameObject?)null),
                };
                if (prevL == HandheldItems.FLASHLIGHT) flashlightSpotLight?.SetActive(false);
                var from = start?.Transform.LocalPosition ?? Vector3.Zero;
                StartCoroutine(MoveHandDown(obj, from, start != null ? from + lowered : Vector3.Zero, handMovementDuration, true, l, false));
            }
            else MoveHandUp(true, l);
        }

        if (r == prevR && !dropMovableItem && !pickupMovableItem) return;
        isHandsAnimationRunning = true;
        if (prevR.Length == 0 && !dropMovableItem && r != prevL)
        {
            MoveHandUp(false, r);
            return;
        }
        GameObject? down = null, anchor = null;
        if (IsCarryingMovableItem() && !pickupMovableItem) (down, anchor) = (movableItem, movableItemPosition);
        else if (prevR == HandheldItems.FLASHLIGHT)
        {
            (down, anchor) = (playerFlashlight, flashlightPositionRight);
            flashlightSpotLight?.SetActive(false);
        }
        else if (prevR == HandheldItems.PISTOL) (down, anchor) = (playerPistol, pistolPositionRight);
        var top = anchor?.Transform.LocalPosition ?? Vector3.Zero;
        StartCoroutine(MoveHandDown(down, top, anchor != null ? top + lowered : Vector3.Zero, handMovementDuration, false, r, dropMovableItem));
    }

    /// <summary>Slides a hand's object between two local positions over the duration (or waits as long with none).</summary>
    private static IEnumerable<object?> Slide(GameObject? obj, Vector3 startPos, Vector3 endPos, float duration)
    {
        if (obj == null)
        {
            yield return Wait.ForSeconds(duration);
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < duration)
        {
            obj.Transform.LocalPosition = Mathx.Lerp(startPos, endPos, elapsed / duration);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        obj.Transform.LocalPosition = endPos;
    }

    /// <summary>Lowers one hand's object (or waits as long with none), puts a dropped box down, then raises the next.</summary>
    public IEnumerator MoveHandDown(GameObject? obj, Vector3 startPos, Vector3 endPos, float duration, bool isLeftHand, string nextHandItem, bool dropMovableItem)
    {
        foreach (var step in Slide(obj, startPos, endPos, duration)) yield return step;
        if (dropMovableItem) PutMovableItemDown();
        MoveHandUp(isLeftHand, nextHandItem);
    }

    /// <summary>Chooses what the hand raises (the carried box first, in the right hand) and starts raising it.</summary>
    public void MoveHandUp(bool isLeftHand, string nextHandItem)
    {
        var lowered = new Vector3(0f, -MathF.Abs(hiddenHandheldItemYDelta), 0f);
        GameObject? obj = null, anchor = null;
        bool light = false;
        if (!isLeftHand && IsCarryingMovableItem() && movableItem != null)
        {
            ShowMovableItemWireframe(movableItem);
            obj = movableItem;
            anchor = movableItemPosition;
            if (anchor != null) obj.Transform.LocalRotation = anchor.Transform.LocalRotation;
        }
        else if (nextHandItem == HandheldItems.FLASHLIGHT)
        {
            obj = playerFlashlight;
            anchor = isLeftHand ? flashlightPositionLeft : flashlightPositionRight;
            light = true;
        }
        else if (nextHandItem == HandheldItems.PISTOL)
        {
            obj = playerPistol;
            anchor = isLeftHand ? pistolPositionLeft : pistolPositionRight;
        }
        if (obj == null || anchor == null)
        {
            StartCoroutine(MoveHandUp(null, Vector3.Zero, Vector3.Zero, handMovementDuration, false));
            return;
        }
        obj.SetActive(true);
        var top = anchor.Transform.LocalPosition;
        StartCoroutine(MoveHandUp(obj, top + lowered, top, handMovementDuration, light));
    }

    /// <summary>Raises one object into place (or waits as long with none), then lets the hands bob again.</summary>
    public IEnumerator MoveHandUp(GameObject? obj, Vector3 startPos, Vector3 endPos, float duration, bool turnOnFlashlight)
    {
        foreach (var step in Slide(obj, startPos, endPos, duration)) yield return step;
        // Shared by both hands: whichever raising ends first lets the bobbing go on.
        isHandsAnimationRunning = false;
        if (turnOnFlashlight) flashlightSpotLight?.SetActive(true);
    }

    private void StartHandsBobbing(float speed)
    {
        if (isHandsAnimationRunning) return;
        float amplitude, rate;
        if (isSprinting && isCrouching) { amplitude = HeadAmount / 3f; rate = 0.75f; }
        else if (isSprinting) { amplitude = HeadAmount * 1.5f; rate = 0.75f; }
        else if (isCrouching) { amplitude = HeadAmount / 3f; rate = 1.3f; }
        else { amplitude = HeadAmount; rate = 1f; }
        float phi = bobSpeedMultiplier * rate * Time.GameTime * speed;
        var offset = new Vector3(MathF.Cos(phi / 2f) * amplitude * 1.6f, MathF.Sin(phi) * amplitude * 2.7f, 0f)
            * Mathx.Clamp01(smooth * Time.DeltaTime);
        if (IsCarryingMovableItem() && movableItem != null) movableItem.Transform.LocalPosition += offset;
        if (playerPistol != null && (leftHandItem == HandheldItems.PISTOL || rightHandItem == HandheldItems.PISTOL))
            playerPistol.Transform.LocalPosition += offset;
        if (playerFlashlight != null && (leftHandItem == HandheldItems.FLASHLIGHT || rightHandItem == HandheldItems.FLASHLIGHT))
            playerFlashlight.Transform.LocalPosition += offset;
    }

    private void StopHandBobbing()
    {
        if (isHandsAnimationRunning) return;
        float s = Mathx.Clamp01(smooth * Time.DeltaTime);
        bool carrying = IsCarryingMovableItem();
        if (carrying) Settle(movableItem, movableItemPosition, s);
        if (leftHandItem == HandheldItems.FLASHLIGHT) Settle(playerFlashlight, flashlightPositionLeft, s);
        else if (leftHandItem == HandheldItems.PISTOL) Settle(playerPistol, pistolPositionLeft, s);
        if (carrying) return;
        if (rightHandItem == HandheldItems.FLASHLIGHT) Settle(playerFlashlight, flashlightPositionRight, s);
        else if (rightHandItem == HandheldItems.PISTOL) Settle(playerPistol, pistolPositionRight, s);
    }

    private static void Settle(GameObject? obj, GameObject? anchor, float fraction)
    {
        if (obj == null || anchor == null) return;
        obj.Transform.LocalPosition = Vector3.Lerp(obj.Transform.LocalPosition, anchor.Transform.LocalPosition, fraction);
    }

    // Read by tests.
    internal string LeftHandItem => leftHandItem;
    internal string RightHandItem => rightHandItem;
    internal bool IsHandsAnimationRunning => isHandsAnimationRunning;
}
