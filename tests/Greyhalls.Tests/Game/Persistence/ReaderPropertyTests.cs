/*
 * Property tests that generate byte arrays, either arbitrary or made by editing valid files, and
 * feed them to the readers of level saves, player saves and preferences. Each theory runs once per
 * name in Sources; Source turns the name into a generator and Sample runs the test body on each
 * generated array. The text readers must return a record or throw SaveFormatException, while the
 * file loaders must leave the file unchanged or move it aside whole. The file tests reuse one
 * temporary folder for all samples of a run, so each sample empties it first.
 */
using System.Text;
using CsCheck;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Storage;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

/// <summary>
/// Arbitrary bytes and mutated valid files fed to the save and preferences readers: each one either
/// parses or is reported corrupt (and kept aside), and none throws or hangs.
/// </summary>
public sealed class ReaderPropertyTests
{
    // Inputs stay small so that every case is quick; the thread limit below catches a hang.
    private const int MaxBytes = 2048;
    /// <summary>
    /// Bounds a whole Sample run of 800 or 3000 cases, not a single case.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Written by SaveJson.Write, so the seed follows the writer's format by itself. No list is
    /// left empty, which lets edits land inside each kind of nested record.
    /// </summary>
    private static readonly string ValidLevel = SaveJson.Write(new LevelData
    {
        lastCheckpoint = new PlayerPositionData(1.5f, 0.95f, -12f, 10f, 90f),
        lastPlayerPosition = new PlayerPositionData(3f, 1f, 4f, -5f, 270.5f),
        gameObjectsWithChangedDefaultState = ["Door (1)", "Drawer"],
        movedObjects = [new TransformData("Box (1)", 1f, 0.5f, 2f, 0f, 0.70710677f, 0f, 0.70710677f)],
        removedGameObjects = ["Box (2)"],
        levelInventory = [new InventoryItemData("Key_Red", 1)],
        movableItemGameObjectName = "Box (3)",
        levelItems = [new LevelItemData("Apple (1)", "Apple", 2, 1f, 2f, 3f, 0f, 0f, 0f, 1f)],
        isCrouching = true,
        unlockedObjects = ["Gate"],
        lastBuildLevelItems = [new LevelItemData("Apple (1)", "Apple", 1, 1f, 2f, 3f, 0f, 0f, 0f, 1f)],
    });

    private static readonly string ValidPlayer = SaveJson.Write(new PlayerData
    {
        health = 64, stamina = 37.5f, playerInventory = [new InventoryItemData("Flashlight", 1)],
        leftHandItem = "Flashlight", rightHandItem = "", introSceneShowed = true, compleatedLevels = ["Level1"],
    });

    /// <summary>
    /// Holds one entry of each of the types string, float and int. The float's value is quoted text
    /// while the int's is a bare number, so both forms get mutated.
    /// </summary>
    private const string ValidPreferences =
        "{\"LastPlayedSceneName\":{\"type\":\"string\",\"value\":\"Level1\"},\"mouseSensitivity\":{\"type\":\"float\",\"value\":\"5.25\"},"
        + "\"targetFPS\":{\"type\":\"int\",\"value\":60}}";

    // Pieces that break readers in interesting ways when dropped into a valid file.
    private static readonly string[] Tokens =
    [
        "\\ud800", "\\udfff", "\\u0000", "1e39", "-1e39", "1e-50", "2147483648", "-0", "0.5", "1e2", "null", "true", "[]", "{}",
        "[", "]", "{", "}", "\"", ",", ":", "\\", "\"type\":5", "\"value\":[]", "9999999999999999999999", "\u00e9", "\ud83d\ude00",
    ];

    /// <summary>
    /// Both bounds are inclusive, so an empty file is among the inputs.
    /// </summary>
    private static readonly Gen<byte[]> ArbitraryBytes = Gen.Byte.Array[0, MaxBytes];

    /// <summary>
    /// Picks one seed and 1 to 8 edits for it. Generator ranges include their upper bound, hence
    /// the - 1 on both array lengths.
    /// </summary>
    private static Gen<byte[]> Mutated(params string[] seeds) =>
        Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Select(Gen.Int[0, 5], Gen.Int, Gen.Int[0, Tokens.Length - 1], Gen.Byte).Array[1, 8])
            .Select(t => Mutate(Encoding.UTF8.GetBytes(seeds[t.Item1]), t.Item2));

    /// <summary>
    /// Applies the edits in order, each to the result of the one before, so later positions refer
    /// to the already changed bytes. Edits work on bytes, not characters, and can therefore also
    /// produce invalid UTF-8.
    /// </summary>
    private static byte[] Mutate(byte[] seed, (int Op, int At, int Token, byte Value)[] edits)
    {
        var bytes = new List<byte>(seed);
        foreach (var (op, atRaw, token, value) in edits)
        {
            // The cast to uint keeps a negative number from giving a negative index: with 10
            // bytes, -1 becomes 4294967295 and lands on 5. An empty list gets 0, which avoids a
            // division by zero.
            int at = bytes.Count == 0 ? 0 : (int)((uint)atRaw % (uint)bytes.Count);
            switch (op)
            {
                // Only the overwrite needs a guard for an empty list; the other cases accept
                // position 0 with a count of 0.
                case 0: if (bytes.Count > 0) bytes[at] = value; break;
                case 1: bytes.Insert(at, value); break;
                // Removes 1 to 16 bytes, cut to what is left: at position 95 of 100, a value of 15
                // asks for 16 and removes 5.
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + value % 16)); break;
                case 3: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[token])); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                // Repeats a run of up to 32 bytes in place, which can duplicate keys or brackets.
                // GetRange returns a copy, so inserting into the same list is fine.
                default: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, 1 + value % 32))); break;
            }
        }

        // Insertions can push a file past the limit, so the result is cut, possibly in the middle
        // of a character.
        return bytes.Count > MaxBytes ? bytes.GetRange(0, MaxBytes).ToArray() : bytes.ToArray();
    }

    public static TheoryData<string> Sources => new() { "arbitrary", "mutated" };

    /// <summary>
    /// Any name other than "arbitrary" selects mutation, so a new entry in Sources needs its own
    /// branch here.
    /// </summary>
    private static Gen<byte[]> Source(string source, params string[] seeds) => source == "arbitrary" ? ArbitraryBytes : Mutated(seeds);

    /// <summary>
    /// The same text goes to both readers, so a player seed is also tried as a level and the
    /// reverse. Only SaveFormatException counts as a refusal; any other exception, a failed
    /// assertion included, escapes the catch blocks and fails the sample.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void TheSaveTextReadersReturnARecordOrRefuseTheText(string source)
    {
        WithinTime.Run(() =>
        {
            Source(source, ValidLevel, ValidPlayer).Sample(bytes =>
            {
                // Invalid UTF-8 turns into U+FFFD here instead of throwing, so every input reaches
                // the readers.
                string text = Encoding.UTF8.GetString(bytes);
                try
                {
                    LevelData level = SaveJson.ReadLevel(text);
                    Assert.NotNull(level.lastCheckpoint);
                    Assert.NotNull(level.levelItems);
                    // A record that was read writes back to text that reads to the same record.
                    Assert.Equal(SaveJson.Write(level), SaveJson.Write(SaveJson.ReadLevel(SaveJson.Write(level))));
                }
                catch (SaveFormatException)
                {
                }

                try
                {
                    PlayerData player = SaveJson.ReadPlayer(text);
                    Assert.NotNull(player.compleatedLevels);
                    Assert.Equal(SaveJson.Write(player), SaveJson.Write(SaveJson.ReadPlayer(SaveJson.Write(player))));
                }
                catch (SaveFormatException)
                {
                }
            }, iter: 3000, threads: 1, seed: null);
            return 0;
        }, Limit, "the save text readers");
    }

    /// <summary>
    /// Needs threads: 1, because samples that ran side by side in the one folder would delete each
    /// other's files.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void ASaveFileLoadsInRangeOrIsMovedAsideWhole(string source)
    {
        using var folder = new TempFolder();
        WithinTime.Run(() =>
        {
            Source(source, ValidLevel, ValidPlayer).Sample(bytes =>
            {
                foreach (string f in Directory.GetFiles(folder.Path)) File.Delete(f);
                File.WriteAllBytes(folder.File("Level1.json"), bytes);
                File.WriteAllBytes(folder.File("PlayerData.json"), bytes);

                LoadResult<LevelData> level = SaveStore.LoadLevel(folder.Path, "Level1", held: null);
                LoadResult<PlayerData> player = SaveStore.LoadPlayer(folder.Path, held: null);

                CheckKeptOrAside(folder, "Level1.json", bytes, level.Outcome, level.MovedAsideTo);
                CheckKeptOrAside(folder, "PlayerData.json", bytes, player.Outcome, player.MovedAsideTo);
                // Holds for both outcomes: loaded vitals are clamped and a reset record starts
                // full. Health stops at 1, not 0.
                Assert.InRange(player.Record.health, 1, 100);
                Assert.InRange(player.Record.stamina, 0f, 100f);
                Assert.True(float.IsFinite(level.Record.lastPlayerPosition.posX) && float.IsFinite(level.Record.lastCheckpoint.horizontalAngle));
            }, iter: 800, threads: 1, seed: null);
            return 0;
        }, Limit, "loading the save files");
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void APreferencesFileLoadsOrIsMovedAsideWhole(string source)
    {
        using var folder = new TempFolder();
        string path = folder.File(Preferences.FileName);
        WithinTime.Run(() =>
        {
            Source(source, ValidPreferences).Sample(bytes =>
            {
                foreach (string f in Directory.GetFiles(folder.Path)) File.Delete(f);
                File.WriteAllBytes(path, bytes);

                var prefs = new Preferences(folder.Path, new Greyhalls.Platform.App.EngineLog(null, toStandardError: false));

                string[] aside = Directory.GetFiles(folder.Path, Preferences.FileName + CorruptFiles.Marker + "*");
                if (aside.Length == 0)
                {
                    // Opening the store must not rewrite the file, not even to tidy it.
                    Assert.Equal(bytes, File.ReadAllBytes(path));
                    // What was read survives a save and a restart of the store.
                    string scene = prefs.GetString("LastPlayedSceneName", "none");
                    // Adds a key so that the saved file differs from the input, then checks
                    // through a second store that the scene is still the same. If the scene was
                    // missing, both reads give "none".
                    prefs.SetInt("probe", 1);
                    prefs.Save();
                    Assert.Equal(scene, new Preferences(folder.Path).GetString("LastPlayedSceneName", "none"));
                }
                else
                {
                    Assert.Single(aside);
                    Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
                    Assert.False(File.Exists(path));
                    // After a corrupt file the store must start empty rather than keep the entries
                    // read before the fault.
                    Assert.False(prefs.HasKey("LastPlayedSceneName"));
                }
            }, iter: 800, threads: 1, seed: null);
            return 0;
        }, Limit, "loading the preferences");
    }

    /// <summary>
    /// Ties the reported outcome to the state of the disk. Loaded means the file is unchanged and
    /// no aside path is given, even if values in the record were clamped; any other outcome must be
    /// ResetAfterCorruptFile, with the exact bytes at the aside path and nothing under the old
    /// name.
    /// </summary>
    private static void CheckKeptOrAside(TempFolder folder, string name, byte[] bytes, LoadOutcome outcome, string? aside)
    {
        if (outcome == LoadOutcome.Loaded)
        {
            Assert.Equal(bytes, File.ReadAllBytes(folder.File(name)));
            Assert.Null(aside);
            return;
        }

        Assert.Equal(LoadOutcome.ResetAfterCorruptFile, outcome);
        Assert.NotNull(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(folder.File(name)));
    }
}
