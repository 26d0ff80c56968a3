using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Inventory;

/// <summary>Makes a scene object a collectable item lying in the world.</summary>
/// <remarks>
/// The object's name identifies the marker in the level's saved items, so markers placed in a level
/// have unique names. An item that falls out of the world is destroyed and simply missing from the
/// next save of the level's items.
/// </remarks>
public sealed class ItemMarker : Component
{
    public Item item = null!;
    public int amount = 1;
    public int itemDestroyPositionY = -10;

    protected override void Update()
    {
        if (Transform.Position.Y < itemDestroyPositionY) GameObject.Destroy(GameObject);
    }
}
