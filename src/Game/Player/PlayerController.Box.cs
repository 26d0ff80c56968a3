namespace Greyhalls.Game.Player;

// The carried box and the preview of where it will be put down.
public sealed partial class PlayerController
{
    // The layer of boxes and other things the player moves: left out of the stand-up test and the
    // box's own placement queries.
    private int movingItemLayerMask;

    partial void UpdateMovableItemYPosition();
}
