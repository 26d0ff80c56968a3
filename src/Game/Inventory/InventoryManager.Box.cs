using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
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

    /// <summary>
    /// Puts the carried box down where its preview stands, and lets it fall and be saved where it
    /// lies; with the preview red (something in the way) the box stays in the hands.
    /// </summary>
    public void DropMoveableItem()
    {
        var box = movableItem;
        if (box == null || wireframeCubeDrawer == null || !wireframeCubeDrawer.CanDropBox()) return;
        playerController.DropMovableItem();
        box.Layer = Layers.Default;
        settingsManager.SaveMovableItemGameObjectName("");
        var body = box.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        movableItem = null;
        pickUpButton.SetActive(false);
        var image = pickUpButton.Transform.Find(PICK_UP_IMAGE)?.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = spriteHand;
        SoundManager.instance?.PlayCardboxDropSound(playerTransform.Position);
    }

    /// <summary>Removes the highlight from the aimed-at object and hides its name.</summary>
    public void DeselectObject(bool hidePickUpButton)
    {
        var highlight = lastOutlinedObject?.GetComponent<Highlight>();
        if (highlight != null) highlight.Enabled = false;
        lastOutlinedObject = null;
        fullInventoryHintFor = null;
        if (hidePickUpButton) pickUpButton.SetActive(false);
        outlinedItemInfoPanel.GameObject.SetActive(false);
    }

    /// <summary>The carried box's drop preview, whose verdict says whether the box may be put down.</summary>
    public WireframeCubeDrawer? wireframeCubeDrawer;

    // The player's hands carry the box in front of the camera, with its drop preview.
    private void TakeBoxIntoHands(GameObject box)
    {
        var preview = GameObject.FindWithTag(Tags.CarboardBoxWireframe);
        playerController.PickUpMoveableItem(box);
        wireframeCubeDrawer = preview?.GetComponent<WireframeCubeDrawer>();
    }
}
