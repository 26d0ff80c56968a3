/*
 * Gives the records of one save the same stamp and reads them back through SaveStore, so that
 * files from two different saves show up as differing stamps. Stamped makes the records and
 * StampOf loads and compares them. Loading is part of what is tested, because it settles an
 * interrupted save; a folder is therefore judged after a load, not as the stop left it.
 */
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Storage;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

/// <summary>The files of one save moment reach the disk together or not at all.</summary>
public sealed class SaveUnitTests
{
    private static readonly string[] Scenes = ["MainMenu", "LobbyHall", "Level1", "Level2"];

    /// <summary>
    /// Both lists are empty after a reset, so the stamp is their only entry, as Single in StampOf
    /// requires.
    /// </summary>
    private static (LevelData Level, PlayerData Player) Stamped(string stamp)
    {
        LevelData level = CreateResetLevelData();
        level.unlockedObjects.Add(stamp);
        PlayerData player = CreateResetPlayerData();
        player.compleatedLevels.Add(stamp);
        return (level, player);
    }

    private static string StampOf(string folder, string level)
    {
        // With no held record, a missing file yields an empty list and Single throws, so a lost
        // file cannot pass as a match.
        string levelStamp = SaveStore.LoadLevel(folder, level, held: null).Record.unlockedObjects.Single();
        string playerStamp = SaveStore.LoadPlayer(folder, held: null).Record.compleatedLevels.Single();
        Assert.Equal(levelStamp, playerStamp);
        return levelStamp;
    }

    [Fact]
    public void TemporaryFilesOfASaveThatNeverCommittedAreDiscardedAtTheNextLoad()
    {
        using var folder = new TempFolder();
        var (level, player) = Stamped("old");
        SaveStore.SaveAll(folder.Path, level, player, resetAllLevelsData: false, "Level1", Scenes);
        // A kill after the new level file was prepared and before anything was committed.
        var (newLevel, _) = Stamped("new");
        File.WriteAllText(folder.File("Level1.json.tmp"), SaveJson.Write(newLevel));
        // The level's temporary file is complete and this one is cut off mid-string; without a
        // commit, even the complete one must not be used.
        File.WriteAllText(folder.File("PlayerData.json.tmp"), "{\"compleatedLevels\":[\"ne");

        Assert.Equal("old", StampOf(folder.Path, "Level1"));
        // Checked after StampOf, since it is the load that removes the temporary files.
        Assert.Equal(["Level1.json", "PlayerData.json"], folder.FileNames());
    }

    [Fact]
    public void AStopAfterAnyStepOfASaveLeavesTheOldUnitOrTheNewOneAfterTheNextLoad()
    {
        using var folder = new TempFolder();
        using var snapshots = new TempFolder();
        string[] levels = ["LobbyHall", "Level1", "Level2"];
        var (oldLevel, oldPlayer) = Stamped("old");
        SaveStore.SaveAll(folder.Path, oldLevel, oldPlayer, resetAllLevelsData: true, "", Scenes);
        var (newLevel, newPlayer) = Stamped("new");
        var files = levels.Select(l => (l + ".json", SaveJson.Write(newLevel))).Append(("PlayerData.json", SaveJson.Write(newPlayer))).ToList();

        // The folder as a kill right after each step would leave it.
        var states = new List<(string Step, string Folder)>();
        // The callback runs after each step, while the save waits, and copies the folder elsewhere
        // so that a later load can settle each copy without disturbing the save.
        AtomicFileSet.Write(folder.Path, files, (step, name) =>
        {
            string copy = snapshots.File(states.Count.ToString());
            Directory.CreateDirectory(copy);
            foreach (string f in Directory.GetFiles(folder.Path)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            states.Add((step + " " + name, copy));
        });

        // Four files give 4 × 2 + 2 = 10 steps.
        Assert.Equal(files.Count * 2 + 2, states.Count);
        var seen = new List<string>();
        foreach (var (step, state) in states)
        {
            // StampOf matches each level with the player file; Distinct then matches the levels
            // with each other.
            string[] stamps = levels.Select(l => StampOf(state, l)).Distinct().ToArray();
            Assert.True(stamps.Length == 1, $"after {step} the files are from different saves: {string.Join(", ", stamps)}");
            // This listing has to follow the loads above, which clear away what the interrupted
            // save left.
            Assert.Equal(levels.Select(l => l + ".json").Append("PlayerData.json").Order(StringComparer.Ordinal),
                Directory.GetFiles(state).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            seen.Add(stamps[0]);
        }

        // Before the commit record the old save stands; from it on, the new one.
        Assert.Equal(Enumerable.Repeat("old", files.Count).Concat(Enumerable.Repeat("new", files.Count + 2)), seen);
    }

    [Fact]
    public void ASaveWritesNoTemporaryFileOrCommitRecordThatOutlivesIt()
    {
        using var folder = new TempFolder();
        var (level, player) = Stamped("one");
        SaveStore.SaveAll(folder.Path, level, player, resetAllLevelsData: true, "", Scenes);

        // Listed before any load, because a load could tidy up leftovers and hide them.
        Assert.Equal(["Level1.json", "Level2.json", "LobbyHall.json", "PlayerData.json"], folder.FileNames());
        Assert.Equal("one", StampOf(folder.Path, "Level2"));
    }
}
