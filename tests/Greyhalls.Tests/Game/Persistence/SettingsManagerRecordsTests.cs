/*
 * Fixes the rules of the save records and of SettingsManager's methods on them, purely in memory:
 * the managers are made with new, outside a scene, and no file is touched. Each manager gets its
 * records first, through a reset call or an initializer, because the methods tested work on those
 * records. The tests then change state through the manager and check both its answers and the
 * record's own fields.
 */
using Greyhalls.Game.Persistence;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class SettingsManagerRecordsTests
{
    /// <summary>
    /// Each of the five components is non-zero in some row, so leaving one out of the check would
    /// fail. Negative zero equals zero and counts as null; 1e-45f, the smallest positive float,
    /// does not, so there is no tolerance; NaN equals nothing and is not null either.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> Positions => new()
    {
        { 0f, 0f, 0f, 0f, 0f, true },
        { -0f, -0f, 0f, -0f, 0f, true },
        { 0f, 0f, 0f, 0f, 0.5f, false },
        { 0f, 0f, 0f, -0.5f, 0f, false },
        { 0f, 0f, 1e-45f, 0f, 0f, false },
        { 0f, -2f, 0f, 0f, 0f, false },
        { 3f, 0f, 0f, 0f, 0f, false },
        { float.NaN, 0f, 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void IsNullOnlyForTheAllZeroPosition(float x, float y, float z, float vertical, float horizontal, bool expected)
    {
        Assert.Equal(expected, new PlayerPositionData(x, y, z, vertical, horizontal).IsNull());
    }

    /// <summary>
    /// The double space before the slash and the space at the end belong to the layout. The second
    /// row also covers exponent notation, 1E-07.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f, -3f, 0f, 90f, "(1, 2.5, -3)  / (0, 90) ")]
    [InlineData(0.1f, -1234.5f, 1e-7f, -89f, 720.25f, "(0.1, -1234.5, 1E-07)  / (-89, 720.25) ")]
    public void ToString2UsesTheTraceLayout(float x, float y, float z, float vertical, float horizontal, string expected)
    {
        // The culture belongs to the thread, which may run other tests later, so it is put back
        // even when the assert fails.
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A comma-decimal locale must not leak into the trace.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, new PlayerPositionData(x, y, z, vertical, horizontal).ToString2());
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ResetsGiveFreshRecordsWithTheResetValues()
    {
        var manager = new SettingsManager();
        manager.ResetLevelData();
        manager.ResetPlayerData();
        // Kept to show that the second reset makes a new record; clearing the old one in place
        // would fail NotSame.
        LevelData firstLevel = manager.levelData;
        firstLevel.removedGameObjects.Add("Box");
        manager.playerData.compleatedLevels.Add("Level1");
        manager.playerData.health = 5;

        manager.ResetLevelData();
        manager.ResetPlayerData();

        Assert.NotSame(firstLevel, manager.levelData);
        Assert.Empty(manager.levelData.removedGameObjects);
        // If both positions were one object, changing the checkpoint would also change the
        // player's position.
        Assert.NotSame(manager.levelData.lastCheckpoint, manager.levelData.lastPlayerPosition);
        Assert.True(manager.levelData.lastCheckpoint.IsNull());
        Assert.Equal("", manager.levelData.movableItemGameObjectName);
        PlayerData player = manager.playerData;
        Assert.Equal((100, 100f, "", "", false), (player.health, player.stamina, player.leftHandItem, player.rightHandItem, player.introSceneShowed));
        Assert.Empty(player.compleatedLevels);
        Assert.Empty(player.playerInventory);
    }

    [Fact]
    public void TheCarriedBoxNameIsNoneWhenEmpty()
    {
        var manager = new SettingsManager();
        manager.ResetLevelData();
        // The record stores an empty string, which the getter turns into null.
        Assert.Null(manager.GetMovableItemGameObjectName());

        manager.SaveMovableItemGameObjectName("Box (4)");
        Assert.Equal("Box (4)", manager.GetMovableItemGameObjectName());
        Assert.Equal("Box (4)", manager.levelData.movableItemGameObjectName);

        // Saving an empty name is how the carried box is cleared.
        manager.SaveMovableItemGameObjectName("");
        Assert.Null(manager.GetMovableItemGameObjectName());
    }

    [Fact]
    public void ChangedStatesAppendWithoutCheckAndRemoveOneOccurrence()
    {
        var manager = new SettingsManager();
        manager.ResetLevelData();
        // The list inside the record, not a copy, so the asserts on names also require the manager
        // to change it in place.
        List<string> names = manager.levelData.gameObjectsWithChangedDefaultState;

        manager.SaveGameObjectWithChangedState("Door", currentState: true, defaultState: false);
        manager.SaveGameObjectWithChangedState("Drawer", currentState: true, defaultState: false);
        manager.SaveGameObjectWithChangedState("Door", currentState: true, defaultState: false);
        // What counts is that the state differs from the default, not that it is true: false
        // against a default of true is added as well.
        manager.SaveGameObjectWithChangedState("Platforms", currentState: false, defaultState: true);
        Assert.Equal(["Door", "Drawer", "Door", "Platforms"], names);

        // A state equal to its default removes one entry, the first match: Door, Drawer, Door,
        // Platforms becomes Drawer, Door, Platforms.
        manager.SaveGameObjectWithChangedState("Door", currentState: false, defaultState: false);
        Assert.Equal(["Drawer", "Door", "Platforms"], names);
        // The second Door entry remains, so the door still counts as changed until another
        // removal.
        Assert.True(manager.IsGameObjectDefaultStateChanged("Door"));

        manager.SaveGameObjectWithChangedState("Door", currentState: false, defaultState: false);
        manager.SaveGameObjectWithChangedState("Platforms", currentState: true, defaultState: true);
        // Gate was never added; removing an absent name does nothing.
        manager.SaveGameObjectWithChangedState("Gate", currentState: false, defaultState: false);
        Assert.Equal(["Drawer"], names);
        Assert.False(manager.IsGameObjectDefaultStateChanged("Door"));
        Assert.True(manager.IsGameObjectDefaultStateChanged("Drawer"));
    }

    [Fact]
    public void AnAbsentChangedStateListIsTreatedAsEmpty()
    {
        var manager = new SettingsManager { levelData = new LevelData { gameObjectsWithChangedDefaultState = null! } };
        Assert.False(manager.IsGameObjectDefaultStateChanged("Door"));

        // Set to null again before each call, as an earlier call may have put a list there.
        manager.levelData.gameObjectsWithChangedDefaultState = null!;
        manager.SaveGameObjectWithChangedState("Door", currentState: false, defaultState: false);
        // Even a removal with nothing to remove leaves an empty list in place of null.
        Assert.Empty(manager.levelData.gameObjectsWithChangedDefaultState);

        manager.levelData.gameObjectsWithChangedDefaultState = null!;
        // Adding to an absent list creates it with this one entry.
        manager.SaveGameObjectWithChangedState("Vent", currentState: true, defaultState: false);
        Assert.Equal(["Vent"], manager.levelData.gameObjectsWithChangedDefaultState);
    }
}
