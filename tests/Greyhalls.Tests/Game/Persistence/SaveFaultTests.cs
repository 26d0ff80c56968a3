/*
 * Puts damaged, odd or out-of-range save files into a temporary folder and checks what SaveStore
 * makes of them. Content that cannot be accepted gives a reset record and, for ordinary corrupt
 * files, a copy moved aside. Numbers that parse but lie out of range still count as loaded: vitals
 * are clamped, and a position is treated as not saved. The last test covers the writing side,
 * where SaveJson.Write must not store a partly valid position.
 */
using System.Diagnostics;
using Greyhalls.Game.Persistence;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

/// <summary>Save files that are damaged, hostile or out of range never stop the game from loading.</summary>
public sealed class SaveFaultTests
{
    /// <summary>
    /// Most keys are left out on purpose, as missing keys are not an error.
    /// </summary>
    private const string ValidLevel = "{\"isCrouching\":true,\"unlockedObjects\":[\"Gate\"]}";

    // Text that is JSON but breaks the reader in ways a plain format check does not catch.
    public static TheoryData<string, string> HostileContents => new()
    {
        { "Level1.json", "{\"movableItemGameObjectName\":\"\\ud800\"}" },
        { "Level1.json", "{\"unlockedObjects\":[\"Gate\",\"\\udfff\"]}" },
        { "Level1.json", "{\"levelItems\":[{\"gameObjectName\":\"a\\ud800b\"}]}" },
        { "Level1.json", "{\"isCrouching\":true,\"\\ud800\":1}" },
        { "PlayerData.json", "{\"leftHandItem\":\"\\ud83d\"}" },
        { "PlayerData.json", "{\"playerInventory\":[{\"scriptableObjectName\":\"\\ud800\",\"amount\":1}]}" },
        { "PlayerData.json", "{\"compleatedLevels\":[\"\\ud800\"]}" },
    };

    [Theory]
    [MemberData(nameof(HostileContents))]
    public void AnUnpairedSurrogateEscapeMakesTheFileCorruptInsteadOfThrowing(string file, string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(file), content);

        LoadOutcome outcome = file == "Level1.json"
            ? SaveStore.LoadLevel(folder.Path, "Level1", held: null).Outcome
            : SaveStore.LoadPlayer(folder.Path, held: null).Outcome;

        Assert.Equal(LoadOutcome.ResetAfterCorruptFile, outcome);
    }

    /// <summary>
    /// Each of the six rounds writes a different text, which makes it possible to tell which copies
    /// survived.
    /// </summary>
    [Fact]
    public void ACorruptFileIsMovedAsideWithItsContentAndOnlyTheNewestFewAreKept()
    {
        using var folder = new TempFolder();
        for (int i = 0; i < 6; i++)
        {
            File.WriteAllText(folder.File("Level1.json"), "{broken " + i);
            LoadResult<LevelData> result = SaveStore.LoadLevel(folder.Path, "Level1", held: null);
            Assert.Equal(LoadOutcome.ResetAfterCorruptFile, result.Outcome);
            Assert.False(File.Exists(folder.File("Level1.json")), "the corrupt file was left in place to be overwritten");
        }

        string[] aside = folder.FileNames().Where(n => n.StartsWith("Level1.json.corrupt-", StringComparison.Ordinal)).ToArray();
        Assert.InRange(aside.Length, 1, 3);
        // The moved-aside copies must be the only files left, so neither the original nor a
        // temporary file remains.
        Assert.Equal(aside.Length, folder.FileNames().Length);
        // The newest one holds the last broken text, and it is the one the result names.
        Assert.Equal("{broken 5", File.ReadAllText(folder.File(aside[^1])));
    }

    [Fact]
    public void AFileThatIsFineIsNotMovedAside()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Level1.json"), ValidLevel);

        Assert.Equal(LoadOutcome.Loaded, SaveStore.LoadLevel(folder.Path, "Level1", held: null).Outcome);
        Assert.Equal(["Level1.json"], folder.FileNames());
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until a writer appears, and /dev/zero never reaches an
    /// end, so a plain read would hang or grow without bound. Windows has neither, hence the early
    /// return.
    /// </summary>
    [Fact]
    public void AFifoOrADeviceInPlaceOfASaveFileIsRefusedWithoutHangingOrFillingMemory()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        Run("mkfifo", folder.File("Level1.json"));
        File.CreateSymbolicLink(folder.File("PlayerData.json"), "/dev/zero");

        // Both loads run under the time limit, so a blocked read fails the test instead of
        // stalling the whole run.
        var (level, player) = WithinTime.Run(
            () => (SaveStore.LoadLevel(folder.Path, "Level1", held: null), SaveStore.LoadPlayer(folder.Path, held: null)),
            TimeSpan.FromSeconds(20), "reading a FIFO or /dev/zero");
        Assert.True(level.WasResetByFault);
        Assert.True(player.WasResetByFault);
        Assert.Equal(100, player.Record.health);
    }

    [Fact]
    public void AnOversizedFileIsRefusedAsCorruptEvenWhenItIsValidJson()
    {
        using var folder = new TempFolder();
        // 40 MiB of whitespace around a valid record: no save of this game comes near that size.
        using (var w = new StreamWriter(folder.File("PlayerData.json")))
        {
            w.Write("{\"health\":50}");
            // 40 << 20 is 41,943,040 spaces, one byte each in UTF-8. JSON allows trailing
            // whitespace, so only the size can be the reason for the refusal.
            w.Write(new string(' ', 40 << 20));
        }

        LoadResult<PlayerData> player = SaveStore.LoadPlayer(folder.Path, held: null);

        Assert.Equal(LoadOutcome.ResetAfterCorruptFile, player.Outcome);
        // 100 is the reset value; 50 would mean that the record had been parsed after all.
        Assert.Equal(100, player.Record.health);
    }

    /// <summary>
    /// Each row gives the file text, then the expected health and stamina. Health is held to 1..100
    /// and stamina to 0..100, so 2147483647 becomes 100 and -1e30 becomes 0.
    /// </summary>
    public static TheoryData<string, int, float> SavedVitals => new()
    {
        { "{\"health\":2147483647,\"stamina\":-1e30}", 100, 0f },
        { "{\"health\":-5,\"stamina\":1e30}", 1, 100f },
        { "{\"health\":0,\"stamina\":100.0}", 1, 100f },
        { "{\"health\":1,\"stamina\":0.0}", 1, 0f },
        { "{\"health\":42,\"stamina\":12.5}", 42, 12.5f },
        // Left out by an older build or a hand edit: full, not 0 (which the clamp would make 1,
        // and the drain would kill within seconds).
        { "{}", 100, 100f },
        { "{\"introSceneShowed\":true,\"playerInventory\":[]}", 100, 100f },
        { "{\"stamina\":30.0}", 100, 30f },
        { "{\"health\":40}", 40, 100f },
    };

    [Theory]
    [MemberData(nameof(SavedVitals))]
    public void HealthAndStaminaAreClampedAtLoadAndMissingOnesAreFull(string content, int health, float stamina)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("PlayerData.json"), content);

        LoadResult<PlayerData> player = SaveStore.LoadPlayer(folder.Path, held: null);

        // Out-of-range or missing vitals are corrected in the record and must not make the file
        // count as corrupt.
        Assert.Equal(LoadOutcome.Loaded, player.Outcome);
        Assert.Equal((health, stamina), (player.Record.health, player.Record.stamina));
    }

    /// <summary>
    /// 1e39 is beyond the largest float, about 3.4e38. One such field discards its whole position,
    /// although the other four are usable, while isCrouching from the same file is kept.
    /// </summary>
    [Fact]
    public void APositionBeyondTheFloatRangeCountsAsNotSavedAndTheRestOfTheFileLoads()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Level1.json"),
            "{\"isCrouching\":true,\"lastPlayerPosition\":{\"posX\":1e39,\"posY\":2,\"posZ\":3,\"verticalAngle\":4,\"horizontalAngle\":5},"
            + "\"lastCheckpoint\":{\"posX\":1,\"posY\":2,\"posZ\":3,\"verticalAngle\":0,\"horizontalAngle\":-1e40}}");

        LoadResult<LevelData> level = SaveStore.LoadLevel(folder.Path, "Level1", held: null);

        Assert.Equal(LoadOutcome.Loaded, level.Outcome);
        Assert.True(level.Record.isCrouching);
        Assert.True(level.Record.lastPlayerPosition.IsNull());
        Assert.True(level.Record.lastCheckpoint.IsNull());
    }

    /// <summary>
    /// All five fields are written as zero, the form that reads back as a position for which IsNull
    /// is true.
    /// </summary>
    [Fact]
    public void APositionWithANonFiniteFieldIsWrittenAsNotSaved()
    {
        // One field zeroed on its own would move the player to a place that was never saved.
        var level = new LevelData { lastPlayerPosition = new PlayerPositionData(float.NaN, 5f, 3f, 10f, 20f) };

        string json = SaveJson.Write(level);

        Assert.Contains("\"lastPlayerPosition\":{\"posX\":0.0,\"posY\":0.0,\"posZ\":0.0,\"verticalAngle\":0.0,\"horizontalAngle\":0.0}", json);
    }

    /// <summary>
    /// Runs a program directly, without a shell, so a path with spaces needs no quoting. The exit
    /// code check makes a failed mkfifo show up here rather than as a confusing load result later.
    /// </summary>
    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
