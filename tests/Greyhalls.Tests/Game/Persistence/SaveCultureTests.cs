/*
 * Switches to the de-DE culture, saves a level, a player and one preference, and checks both the
 * text on disk and the values read back. The expected strings pin the save files exactly,
 * including key order, lack of whitespace and number format. The culture is ambient state that
 * other code on the same thread would see, so the test puts it back in a finally block.
 */
using System.Globalization;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Storage;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

/// <summary>Saves read and write the same text whatever the user's locale, also where the decimal mark is a comma.</summary>
public sealed class SaveCultureTests
{
    /// <summary>
    /// Fields the test leaves alone appear here with their reset values, such as [] and false.
    /// Whole floats keep a fraction (90.0) while the integer amount is a bare 3. Adding, renaming
    /// or reordering a saved field means changing this text too.
    /// </summary>
    private const string ExpectedLevel =
        "{\"lastCheckpoint\":{\"posX\":2.5,\"posY\":-3.25,\"posZ\":1234.5,\"verticalAngle\":0.1,\"horizontalAngle\":90.0},"
        + "\"lastPlayerPosition\":{\"posX\":-0.5,\"posY\":1.0,\"posZ\":0.0,\"verticalAngle\":-12.75,\"horizontalAngle\":360.0},"
        + "\"gameObjectsWithChangedDefaultState\":[\"Door (1)\"],"
        + "\"movedObjects\":[{\"gameObjectName\":\"Box (1)\",\"posX\":1.5,\"posY\":0.25,\"posZ\":-7.75,\"rotX\":0.0,\"rotY\":0.70710677,\"rotZ\":0.0,\"rotW\":0.70710677}],"
        + "\"removedGameObjects\":[],\"levelInventory\":[],\"movableItemGameObjectName\":\"\",\"isLevelWasSaved\":false,"
        + "\"levelItems\":[{\"gameObjectName\":\"Apple (2)\",\"scriptableObjectName\":\"Apple\",\"amount\":3,\"posX\":10.125,\"posY\":0.5,\"posZ\":-2.0,\"rotX\":0.0,\"rotY\":0.0,\"rotZ\":0.0,\"rotW\":1.0}],"
        + "\"isCrouching\":true,\"unlockedObjects\":[],\"lastBuildLevelItems\":[]}";

    private const string ExpectedPlayer =
        "{\"health\":57,\"stamina\":12.5,\"playerInventory\":[{\"scriptableObjectName\":\"Flashlight\",\"amount\":1}],"
        + "\"leftHandItem\":\"Flashlight\",\"rightHandItem\":\"\",\"introSceneShowed\":true,\"compleatedLevels\":[\"Level1\"]}";

    [Fact]
    public void ASaveUnderACommaDecimalCultureIsWrittenAndReadWithDecimalPoints()
    {
        // Read before the try block, so that finally has the right value even if creating the new
        // culture throws.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("2,5", 2.5f.ToString()); // the culture really writes a comma here

            using var folder = new TempFolder();
            // Starting from the reset records gives lists that can be added to directly.
            LevelData level = CreateResetLevelData();
            level.lastCheckpoint = new PlayerPositionData(2.5f, -3.25f, 1234.5f, 0.1f, 90f);
            level.lastPlayerPosition = new PlayerPositionData(-0.5f, 1f, 0f, -12.75f, 360f);
            level.gameObjectsWithChangedDefaultState.Add("Door (1)");
            level.movedObjects.Add(new TransformData("Box (1)", 1.5f, 0.25f, -7.75f, 0f, 0.70710677f, 0f, 0.70710677f));
            level.levelItems.Add(new LevelItemData("Apple (2)", "Apple", 3, 10.125f, 0.5f, -2f, 0f, 0f, 0f, 1f));
            level.isCrouching = true;
            PlayerData player = CreateResetPlayerData();
            player.health = 57;
            player.stamina = 12.5f;
            player.playerInventory.Add(new InventoryItemData("Flashlight", 1));
            player.leftHandItem = "Flashlight";
            player.introSceneShowed = true;
            player.compleatedLevels.Add("Level1");

            // One call writes both the level file, named after the level, and PlayerData.json.
            SaveStore.SaveAll(folder.Path, level, player, resetAllLevelsData: false, "Level1", []);

            Assert.Equal(ExpectedLevel, File.ReadAllText(folder.File("Level1.json")));
            Assert.Equal(ExpectedPlayer, File.ReadAllText(folder.File("PlayerData.json")));
            LevelData levelBack = SaveStore.LoadLevel(folder.Path, "Level1", held: null).Record;
            PlayerData playerBack = SaveStore.LoadPlayer(folder.Path, held: null).Record;
            // Exact comparison works even for 0.1f, because the written text is precise enough to
            // give back the same float.
            Assert.Equal((2.5f, -3.25f, 1234.5f, 0.1f), (levelBack.lastCheckpoint.posX, levelBack.lastCheckpoint.posY, levelBack.lastCheckpoint.posZ, levelBack.lastCheckpoint.verticalAngle));
            Assert.Equal(10.125f, levelBack.levelItems.Single().posX);
            Assert.Equal((57, 12.5f), (playerBack.health, playerBack.stamina));
            // The debug text must ignore the culture as well. Its double space before the slash
            // and its trailing space are part of the expected value.
            Assert.Equal("(2.5, -3.25, 1234.5)  / (0.1, 90) ", levelBack.lastCheckpoint.ToString2());

            var prefs = new Preferences(folder.Path);
            prefs.SetFloat("mouseSensitivity", 0.75f);
            prefs.Save();
            // Preferences store a float as quoted text, so the quotes belong to the check; a
            // culture-dependent write would give "0,75".
            Assert.Contains("\"0.75\"", File.ReadAllText(folder.File(Preferences.FileName)));
            // A new store has to read the file, whereas the first one could answer from memory.
            Assert.Equal(0.75f, new Preferences(folder.Path).GetFloat("mouseSensitivity"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
