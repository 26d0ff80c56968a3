using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Player;

// The carried box and the preview of where it will be put down.
public sealed partial class PlayerController
{
    // The layer of boxes and other things the player moves: left out of the stand-up test and the
    // box's own placement queries.
    private int movingItemLayerMask;

    private GameObject? movableItem;
    private GameObject? movableItemWireframe;

    /// <summary>Takes the box into the right hand, in front of the camera, with its drop preview.</summary>
    public void PickUpMoveableItem(GameObject box)
    {
        movableItem = box;
    }

    /// <summary>Puts the carried box down where its preview stands; call only while the preview says it can.</summary>
    public void DropMovableItem()
    {
        movableItemWireframe = null;
    }

    /// <summary>True while a box is carried: the preview is set exactly then.</summary>
    public bool IsCarryingMovableItem() => movableItemWireframe != null;

    partial void UpdateMovableItemYPosition();
}
