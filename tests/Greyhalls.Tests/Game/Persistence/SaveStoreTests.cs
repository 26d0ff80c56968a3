/*
 * Calls SaveStore's static save and load methods directly on a temporary folder, without a running
 * game. A save takes one level record, one player record and a scene list, and its SaveResult
 * lists the written and the skipped paths; a load returns a record with an outcome that tells a
 * read file, a kept record, a plain reset and the two fault resets apart. Each test has its own
 * TempFolder, so nothing on disk carries over. The reset records come from SettingsManager through
 * the static using.
 */
using Greyhalls.Game.Persistence;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class SaveStoreTests
{
    /// <summary>
    /// Ten scenes with the main menu first, so Skip(1) gives the nine levels that get a file. The
    /// order matters, because the written paths are expected to follow it.
    /// </summary>
    private static readonly string[] GameScenes =
        ["MainMenu", "LobbyHall", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8"];

    [Fact]
    public void ResettingAllLevelsWritesEverySceneButTheMainMenuThenThePlayer()
    {
        using var folder = new TempFolder();
        LevelData level = CreateResetLevelData();
        // A mark that a plain reset record lacks, so the level files can be seen to hold the
        // record passed in.
        level.unlockedObjects.Add("Gate");

        SaveResult result = SaveStore.SaveAll(folder.Path, level, CreateResetPlayerData(), resetAllLevelsData: true, "Level3", GameScenes);

        string[] expectedOrder = GameScenes.Skip(1).Select(s => folder.File(s + ".json")).Append(folder.File("PlayerData.json")).ToArray();
        Assert.Equal(expectedOrder, result.Written);
        Assert.Empty(result.Skipped);
        // Compares the whole folder content, so a leftover temporary file would fail here too.
        // FileNames sorts ordinally, hence the same sort on the expected side.
        Assert.Equal(GameScenes.Skip(1).Select(s => s + ".json").Append("PlayerData.json").Order(StringComparer.Ordinal), folder.FileNames());
        string levelText = SaveJson.Write(level);
        Assert.All(GameScenes.Skip(1), scene => Assert.Equal(levelText, File.ReadAllText(folder.File(scene + ".json"))));
        Assert.Equal(SaveJson.Write(CreateResetPlayerData()), File.ReadAllText(folder.File("PlayerData.json")));
    }

    [Fact]
    public void SceneListEntriesAreTakenByFileNameWithoutExtension()
    {
        using var folder = new TempFolder();
        // Two entries with folder and extension and one bare name. The main menu has to be
        // recognised after stripping as well, or a MainMenu.json would appear.
        string[] scenes = [Path.Combine("Scenes", "MainMenu.scene"), Path.Combine("Scenes", "LobbyHall.scene"), "Level1"];

        SaveStore.SaveAll(folder.Path, CreateResetLevelData(), CreateResetPlayerData(), resetAllLevelsData: true, "", scenes);

        Assert.Equal(["Level1.json", "LobbyHall.json", "PlayerData.json"], folder.FileNames());
    }

    [Fact]
    public void AnUnwritableLevelFileIsSkippedAndTheRestIsWritten()
    {
        using var folder = new TempFolder();
        string blocked = folder.File("Level2.json");
        File.WriteAllText(blocked, "old");
        // The read-only attribute is what makes the save pass this file over; TempFolder clears it
        // again before deleting the folder.
        File.SetAttributes(blocked, FileAttributes.ReadOnly);
        LevelData level = CreateResetLevelData();
        level.isCrouching = true;

        SaveResult result = SaveStore.SaveAll(folder.Path, level, CreateResetPlayerData(), resetAllLevelsData: true, "Level1", GameScenes);

        Assert.Equal([blocked], result.Skipped);
        // Nine levels less the blocked one, plus the player file.
        Assert.Equal(9, result.Written.Count);
        Assert.Equal("old", File.ReadAllText(blocked));
        // Level3 comes after the blocked Level2 in the list, so this shows that the save carried
        // on past it.
        Assert.True(SaveJson.ReadLevel(File.ReadAllText(folder.File("Level3.json"))).isCrouching);
        Assert.Equal(folder.File("PlayerData.json"), result.Written[^1]);
        Assert.Equal(100, SaveJson.ReadPlayer(File.ReadAllText(folder.File("PlayerData.json"))).health);
    }

    [Fact]
    public void ASingleLevelSaveWritesThatLevelAndThePlayerIntoANewFolder()
    {
        using var folder = new TempFolder();
        // This subfolder does not exist yet; the save has to create it.
        string dataFolder = Path.Combine(folder.Path, "Greyhalls");
        PlayerData player = CreateResetPlayerData();
        player.health = 37;

        SaveResult result = SaveStore.SaveAll(dataFolder, CreateResetLevelData(), player, resetAllLevelsData: false, "Level1", GameScenes);

        Assert.Equal([Path.Combine(dataFolder, "Level1.json"), Path.Combine(dataFolder, "PlayerData.json")], result.Written);
        // With resetAllLevelsData false, only the named level is written, although the full scene
        // list is passed.
        Assert.Equal(["Level1.json", "PlayerData.json"], Directory.GetFiles(dataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // 37 differs from the reset value of 100, so a load that fell back to a reset would show.
        Assert.Equal(37, SaveStore.LoadPlayer(dataFolder, held: null).Record.health);
    }

    [Fact]
    public void LoadingReadsKeepsOrResetsByWhatIsOnDisk()
    {
        using var folder = new TempFolder();
        // Crouching is true here and false in a reset record, which tells the two apart below.
        var held = new LevelData { isCrouching = true };

        // No file: a record already held is kept, otherwise the reset values are used.
        LoadResult<LevelData> kept = SaveStore.LoadLevel(folder.Path, "Level1", held);
        Assert.Equal(LoadOutcome.KeptHeld, kept.Outcome);
        Assert.Same(held, kept.Record);
        LoadResult<PlayerData> fresh = SaveStore.LoadPlayer(folder.Path, held: null);
        Assert.Equal((LoadOutcome.Reset, 100, 100f), (fresh.Outcome, fresh.Record.health, fresh.Record.stamina));
        // Having no file is a normal start and does not count as a fault.
        Assert.False(fresh.WasResetByFault);

        File.WriteAllText(folder.File("Level1.json"), "{\"removedGameObjects\":[\"Box\"]}");
        LoadResult<LevelData> loaded = SaveStore.LoadLevel(folder.Path, "Level1", held);
        Assert.Equal(LoadOutcome.Loaded, loaded.Outcome);
        Assert.Equal(["Box"], loaded.Record.removedGameObjects);
        // The file does not mention crouching, so the value is the default and not the held true:
        // a loaded record replaces the held one, with no merging.
        Assert.False(loaded.Record.isCrouching);
        Assert.Equal(folder.File("Level1.json"), loaded.Path);
    }

    /// <summary>
    /// The cases are an object cut short, well-formed JSON whose root is an array, and a run of NUL
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{\"lastCheckpoint\":{\"posX\":1.0,")]
    [InlineData("[]")]
    [InlineData("\u0000\u0000\u0000")]
    public void ACorruptFileResetsItsRecordAndSaysWhy(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Level1.json"), content);
        File.WriteAllText(folder.File("PlayerData.json"), content);

        // Unlike with a missing file, the held record must be dropped here and not kept.
        LoadResult<LevelData> level = SaveStore.LoadLevel(folder.Path, "Level1", new LevelData { isCrouching = true });
        LoadResult<PlayerData> player = SaveStore.LoadPlayer(folder.Path, new PlayerData { health = 3 });

        Assert.Equal(LoadOutcome.ResetAfterCorruptFile, level.Outcome);
        Assert.True(level.WasResetByFault);
        Assert.False(string.IsNullOrEmpty(level.Problem));
        Assert.False(level.Record.isCrouching);
        Assert.Equal((LoadOutcome.ResetAfterCorruptFile, 100), (player.Outcome, player.Record.health));
    }

    [Fact]
    public void AnUnreadableFileResetsItsRecord()
    {
        using var folder = new TempFolder();
        // A directory with the file's name makes the read fail without relying on permissions. It
        // must not pass for a missing file, or the held records would be kept.
        Directory.CreateDirectory(folder.File("Level1.json"));
        Directory.CreateDirectory(folder.File("PlayerData.json"));

        LoadResult<LevelData> level = SaveStore.LoadLevel(folder.Path, "Level1", new LevelData { isCrouching = true });
        LoadResult<PlayerData> player = SaveStore.LoadPlayer(folder.Path, new PlayerData { health = 3 });

        Assert.Equal((LoadOutcome.ResetAfterReadFailure, false), (level.Outcome, level.Record.isCrouching));
        Assert.Equal((LoadOutcome.ResetAfterReadFailure, 100), (player.Outcome, player.Record.health));
        Assert.True(player.WasResetByFault);
    }
}
