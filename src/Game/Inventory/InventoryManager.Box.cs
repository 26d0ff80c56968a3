using Greyhalls.Game.Names;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Inventory;

public sealed partial class InventoryManager
{
    /// <summary>Takes the aimed-at box into the player's hands: it no longer falls and is remembered as carried.</summary>
    public void PickUpMoveableItem()
    {
        var box = lastOutlinedObject;
        if (box == null) return;
        movableItem = box;
        box.Layer = GameLayers.MovingItem;
        settingsManager.SaveMovableItemGameObjectName(box.Name);
        DeselectObject(false);
        var body = box.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        TakeBoxIntoHands(box);
        var image = pickUpButton.Transform.Find(PICK_UP_IMAGE)?.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = spriteArrowDown;
    }

    /// <summary>Removes the highlight from the aimed-at object and hides its name.</summary>
    public void DeselectObject(bool hidePickUpButton)
    {
        var highlight = lastOutlinedObject?.GetComponent<Highlight>();
        if (highlight != null) highlight.Enabled = false;
        lastOutlinedObject = null;
        if (hidePickUpButton) pickUpButton.SetActive(false);
        outlinedItemInfoPanel.GameObject.SetActive(false);
    }

    // The player's hands carry the box in front of the camera, with its drop preview.
    private void TakeBoxIntoHands(GameObject box) => playerController.PickUpMoveableItem(box);
}
