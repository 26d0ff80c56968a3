using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Inventory;

/// <summary>Makes a scene object a cardboard box the player can carry.</summary>
/// <remarks>
/// The box's name is its key in the level record (moved, removed and carried boxes). A box that
/// falls out of the level is listed as removed and destroyed in the same frame, so it is listed once.
/// </remarks>
public sealed class MoveableItemMarker : Component
{
    public string itemName = "";
    public int itemDestroyPositionY = -10;
    public SettingsManager settingsManager = null!;

    protected override void Start() =>
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;

    protected override void Update()
    {
        if (Transform.Position.Y >= itemDestroyPositionY) return;
        settingsManager.levelData.removedGameObjects.Add(GameObject.Name);
        GameObject.Destroy(GameObject);
    }
}
