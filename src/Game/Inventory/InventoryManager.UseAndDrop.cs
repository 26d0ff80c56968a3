using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Spawning;
using Greyhalls.Game.World;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Inventory;

// Using and dropping the selected item, and what keys, access cards and the screwdriver open.
public sealed partial class InventoryManager
{
    /// <summary>Seconds between two +1 steps of healing.</summary>
    public const float HEAL_STEP_SECONDS = 0.03f;

    partial void HandleItemUse()
    {
        if (!InputSystem.GetButtonDown(InputButtons.UseItem)) return;
        var slot = GetSelectedSlot();
        if (slot?.GetSlotContent() is not Item item) return;
        switch (item.itemType)
        {
            case ItemType.FOOD:
                slot.DecreaseAmount();
                if (slot.GetSlotContent() == null)
                {
                    slot.ClearSlot();
                    ReArrangeSlots();
                }
                StartCoroutine(IncreaseHealthCorutine(item is FoodItem food ? food.healAmount : 0));
                SoundManager.instance?.PlayDrinkWaterSound(playerTransform.Position);
                if (isOpened) ToogleInventory(false);
                SaveInventory();
                break;
            case ItemType.FLASHLIGHT:
                playerController.takeNewItem(HandheldItems.FLASHLIGHT);
                if (isOpened) ToogleInventory(true);
                break;
            case ItemType.PISTOL:
                playerController.takeNewItem(HandheldItems.PISTOL);
                if (isOpened) ToogleInventory(true);
                break;
            case ItemType.DUCK:
                SoundManager.instance?.PlayDuckSound(playerTransform.Position);
                break;
        }
    }

    /// <summary>Heals <paramref name="healAmount"/> points, one at a time, 0.03 s of game time apart.</summary>
    public IEnumerator IncreaseHealthCorutine(int healAmount)
    {
        float interval = healAmount * 3f / 100f / healAmount;
        for (int i = 0; i < healAmount; i++)
        {
            playerController.IncreaseHealth(1);
            yield return Wait.ForSeconds(interval);
        }
    }

    // With the panel open, drop throws out the selected stack. Closed, nothing is selected (closing
    // clears the choice), so it drops what the player holds instead, the way a drop key is expected
    // to work in play: the carried box is set down as with pick-up, else the stack of the item in
    // the right hand, else the one in the left.
    partial void HandleItemDrop()
    {
        if (!InputSystem.GetButtonDown(InputButtons.DropItem)) return;
        if (!isOpened && movableItem != null)
        {
            DropMoveableItem();
            return;
        }
        var slot = isOpened ? GetSelectedSlot() : HeldItemSlot();
        Application.LogWarning(TRACE + "selectedSlot " + (slot == null ? "" : slot.GameObject.Name));
        if (slot == null) return;
        Application.LogWarning(TRACE + "drop 1");
        if (slot.GetSlotContent() is not Item item) return;

        var type = item.itemType;
        var startRotation = type == ItemType.PISTOL ? playerController.GetPlayerPistolInitialRotation()
            : type == ItemType.FLASHLIGHT ? playerController.GetPlayerFlashlightInitialRotation()
            : Quaternion.Identity;
        Application.LogWarning(TRACE + "drop 2");

        var clone = GameObject.Instantiate(item.itemTemplate, Vector3.Zero, startRotation);
        Application.LogWarning(TRACE + "drop 3");
        clone.Transform.LocalRotation = playerController.ApplyPlayerRotation(startRotation);
        Application.LogWarning(TRACE + "drop 4 " + Missing(clone) + Missing(playerTransform) + Missing(playerController));

        var position = SpawnHelper.SpawnItem(playerTransform, clone, playerController);
        Application.LogWarning(TRACE + "drop 5 " + Truth(false));
        Application.LogWarning(TRACE + "drop 5 " + SpawnHelper.Text(position));
        if (position == SpawnHelper.NoPlace)
        {
            // Nowhere free around the player: thrown to the world's origin it would be lost inside a
            // wall or under the floor. It stays in its slot (and in the hand) instead.
            GameObject.Destroy(clone);
            SoundManager.instance?.PlayDropRefusedSound(playerTransform.Position);
            Application.LogWarning(TRACE + "drop refused: no free place around the player");
            return;
        }

        // Out of the hand only now that it has somewhere to go.
        if (type == ItemType.PISTOL) playerController.DropPistol();
        else if (type == ItemType.FLASHLIGHT) playerController.DropFlashlight();

        SpawnHelper.FixObjectPosition(clone, position);
        Application.LogWarning(TRACE + "drop 6");
        var spin = Rand.OnUnitSphere * Rand.Range(5f, 15f);
        Application.LogWarning(TRACE + "drop 7");
        var body = clone.GetComponent<Rigidbody>();
        if (body != null) body.AngularVelocity = spin;
        var forward = playerTransform.Forward;
        var throwDirection = forward.Length() > 1e-5f ? Vector3.Normalize(forward) : Vector3.Zero;
        if (body != null) body.Velocity = dropSpeed * throwDirection;
        Application.LogWarning(TRACE + "drop 8");
        var marker = clone.GetComponent<ItemMarker>();
        if (marker != null) marker.amount = slot.GetAmount();
        Application.LogWarning(TRACE + "drop 9");
        slot.ClearSlot();
        Application.LogWarning(TRACE + "drop 10");
        ReArrangeSlots();
        Application.LogWarning(TRACE + "drop 11");
        OnEmptySlotSelected();
        Application.LogWarning(TRACE + "drop 12");
        if (isOpened) ToogleInventory(true);
        Application.LogWarning(TRACE + "drop 13");
        SaveInventory();
        Application.LogWarning(TRACE + "drop 14");
    }

    /// <summary>The slot of what the right hand holds, else of what the left holds; none with empty hands.</summary>
    private InventorySlot? HeldItemSlot() =>
        SlotOfHandItem(playerController.RightHandItem) ?? SlotOfHandItem(playerController.LeftHandItem);

    private InventorySlot? SlotOfHandItem(string? handItem)
    {
        ItemType? type = handItem switch
        {
            HandheldItems.FLASHLIGHT => ItemType.FLASHLIGHT,
            HandheldItems.PISTOL => ItemType.PISTOL,
            _ => null,
        };
        if (type == null) return null;
        foreach (var slot in slots)
            if (slot.GetSlotContent() is Item item && item.itemType == type) return slot;
        return null;
    }

    private static string Truth(bool value) => value ? "True" : "False";

    // Traced as the log has always read them, though nothing here can be missing by now.
    private static string Missing(object? o) => Truth(o is null);

    /// <summary>Opens, closes or (with its key, which is used up) unlocks the aimed-at door.</summary>
    public void ToogleDoor()
    {
        var door = lastOutlinedObject?.GetComponent<Door>();
        if (door == null) return;
        if (!door.locked) door.ToggleDoor();
        else if (HasKeyForDoor(door.doorId, true)) StartCoroutine(UnlockDoorAndOpen(door));
        else SoundManager.instance?.PlayDoorIsLockedSound(door.Transform.Position);
    }

    /// <summary>Unlocks the door for good (saved with the level), then opens it after the key has turned.</summary>
    public IEnumerator UnlockDoorAndOpen(Door door)
    {
        door.locked = false;
        settingsManager.SaveUnlockedState(door.GameObject.Name);
        SoundManager.instance?.PlayDoorUnlockSound(door.Transform.Position);
        yield return Wait.ForSeconds(0.4f);
        door.ToggleDoor();
    }

    /// <summary>Raises or lowers the aimed-at gate; a locked one needs its access card, which is used up, and opens at once.</summary>
    public void ToogleGate()
    {
        var gate = lastOutlinedObject?.GetComponent<GateControl>();
        if (gate == null) return;
        if (gate.locked)
        {
            if (!HasAccessCard(gate.gateId, true))
            {
                SoundManager.instance?.PlayGateIsLockedSound(gate.Transform.Position);
                return;
            }
            gate.locked = false;
            settingsManager.SaveUnlockedState(gate.GameObject.Name);
        }
        gate.ToggleGate();
    }

    /// <summary>Knocks the aimed-at vent cover off its screws: it falls away under physics.</summary>
    public void OpenVent()
    {
        var cover = lastOutlinedObject;
        var vent = cover?.GetComponent<Vent>();
        if (cover == null || vent == null) return;
        vent.SetOpened(true);
        SoundManager.instance?.PlayVentOpenSound(cover.Transform.Position);
        var body = cover.GetComponent<Rigidbody>();
        if (body == null) return;
        body.IsKinematic = false;
        var up = cover.Transform.Up * 3f;
        if (Rand.Value < 0.5f) up = -up;
        body.AddForce(up, ForceMode.Impulse);
        body.AddForce(cover.Transform.Right * 0.9f, ForceMode.Impulse);
        // And away from the wall: a cover that fell straight down its face landed in the seam of
        // wall and floor, was squeezed into the wall and dropped out of the level through it.
        body.AddForce(cover.Transform.Forward * VentCoverPushOff, ForceMode.Impulse);
    }

    /// <summary>The impulse that takes a knocked-off vent cover away from its wall as it falls.</summary>
    public const float VentCoverPushOff = 0.4f;

    /// <summary>Whether a key for the door is carried; with <paramref name="removeKey"/> the first such key's slot is emptied.</summary>
    public bool HasKeyForDoor(string doorId, bool removeKey) => FindKey(doorId, removeKey);

    /// <summary>Whether an access card for the gate is carried; with <paramref name="removeAccessCard"/> the first such card's slot is emptied.</summary>
    public bool HasAccessCard(string gateId, bool removeAccessCard) => FindKey(gateId, removeAccessCard);

    /// <summary>Whether any slot holds a screwdriver (it is never used up).</summary>
    public bool HasScrewdriver()
    {
        foreach (var slot in slots)
            if (slot.GetSlotContent() is ScrewdriverItem) return true;
        return false;
    }

    // Keys and cards alike: the first slot whose key item names the id. The emptied slot stays a gap
    // until the next rearrangement.
    private bool FindKey(string id, bool remove)
    {
        foreach (var slot in slots)
        {
            if (slot.GetSlotContent() is not KeyItem key || !string.Equals(key.doorId, id, StringComparison.Ordinal)) continue;
            if (remove)
            {
                slot.ClearSlot();
                OnEmptySlotSelected();
                SaveInventory();
            }
            return true;
        }
        return false;
    }
}
