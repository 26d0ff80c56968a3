namespace Greyhalls.Game.Persistence;

public sealed partial class SettingsManager
{
    // The "nothing in this hand" held-item name; the item code owns the full set of names.
    private const string NO_HAND_ITEM = "";

    // Both records are assigned when the component is created (loaded, kept from the scene or
    // reset), before any component's scene start, so users may treat them as always present.
    // Loading and resetting replace a record as a whole: reach it through these fields at the
    // moment of use and keep neither a record nor one of its lists across frames.
    public LevelData levelData = null!;
    public PlayerData playerData = null!;

    public void ResetLevelData() => levelData = CreateResetLevelData();

    public void ResetPlayerData() => playerData = CreateResetPlayerData();

    /// <summary>Remembers the carried box by name; "" means the player carries none.</summary>
    public void SaveMovableItemGameObjectName(string movableItemGameObjectName) =>
        levelData.movableItemGameObjectName = movableItemGameObjectName;

    /// <summary>The name of the carried box, or null when the player carries none.</summary>
    public string? GetMovableItemGameObjectName()
    {
        string? name = levelData.movableItemGameObjectName;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>
    /// Records whether a switchable scene object is away from its default state. Back at the
    /// default, one occurrence of the name is removed; away from it, the name is appended without a
    /// duplicate check, so callers save only on a completed change of state.
    /// </summary>
    public void SaveGameObjectWithChangedState(string gameObjectName, bool currentState, bool defaultState)
    {
        // A record built by hand may have had the list taken away.
        levelData.gameObjectsWithChangedDefaultState ??= new List<string>();
        if (currentState == defaultState)
        {
            levelData.gameObjectsWithChangedDefaultState.Remove(gameObjectName);
        }
        else
        {
            levelData.gameObjectsWithChangedDefaultState.Add(gameObjectName);
        }
    }

    public bool IsGameObjectDefaultStateChanged(string gameObjectName) =>
        levelData.gameObjectsWithChangedDefaultState?.Contains(gameObjectName) ?? false;

    internal static LevelData CreateResetLevelData() => new()
    {
        lastCheckpoint = new PlayerPositionData(),
        lastPlayerPosition = new PlayerPositionData(),
        gameObjectsWithChangedDefaultState = new List<string>(),
        movedObjects = new List<TransformData>(),
        removedGameObjects = new List<string>(),
        levelInventory = new List<InventoryItemData>(),
        movableItemGameObjectName = "",
        isLevelWasSaved = false,
        levelItems = new List<LevelItemData>(),
        isCrouching = false,
        unlockedObjects = new List<string>(),
        lastBuildLevelItems = new List<LevelItemData>(),
    };

    internal static PlayerData CreateResetPlayerData() => new()
    {
        health = 100,
        stamina = 100f,
        playerInventory = new List<InventoryItemData>(),
        leftHandItem = NO_HAND_ITEM,
        rightHandItem = NO_HAND_ITEM,
        introSceneShowed = false,
        compleatedLevels = new List<string>(),
    };
}
