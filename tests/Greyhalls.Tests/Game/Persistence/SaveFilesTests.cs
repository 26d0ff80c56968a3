/*
 * Exercises the path, write and read helpers of SaveFiles on real files in a temporary folder. Bad
 * level names throw, while failed reads and writes are reported through the return value, so
 * callers must check it. The write tests also list the folder afterwards, since a replaced file
 * must leave no temporary one next to it.
 */
using System.Text;
using Greyhalls.Game.Persistence;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class SaveFilesTests
{
    [Fact]
    public void PathsJoinTheFolderAndTheFileName()
    {
        string folder = Path.Combine("data", "Greyhalls");

        Assert.Equal(Path.Combine(folder, "PlayerData.json"), SaveFiles.PlayerDataPath(folder));
        Assert.Equal(Path.Combine(folder, "Level1.json"), SaveFiles.LevelDataPath(folder, "Level1"));
        Assert.Equal(Path.Combine(folder, "LobbyHall.json"), SaveFiles.LevelDataPath(folder, "LobbyHall"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../PlayerData")]
    [InlineData("..\\PlayerData")]
    [InlineData("Levels/Level1")]
    [InlineData("/etc/passwd")]
    [InlineData("Level\u00001")]
    public void LevelNamesThatCouldLeaveTheFolderAreRejected(string levelName)
    {
        Assert.Throws<ArgumentException>(() => SaveFiles.LevelDataPath("data", levelName));
    }

    [Fact]
    public void AtomicWriteCreatesThenReplacesAndLeavesNoTemporaryFile()
    {
        using var folder = new TempFolder();
        string path = folder.File("Level1.json");

        Assert.True(SaveFiles.TryWriteAtomic(path, "{\"a\":\"é\"}"));
        // Comparing bytes rather than text also proves that no byte order mark is written.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"a\":\"é\"}"), File.ReadAllBytes(path));

        // A shorter text must not leave the tail of the longer one behind.
        Assert.True(SaveFiles.TryWriteAtomic(path, "{}"));
        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(["Level1.json"], folder.FileNames());
    }

    /// <summary>
    /// The leftover is longer than the new text, so reusing it without truncating would leave a
    /// visible tail. Its name is the target's plus ".tmp".
    /// </summary>
    [Fact]
    public void AtomicWriteOverALeftoverTemporaryFileStillSucceeds()
    {
        using var folder = new TempFolder();
        string path = folder.File("PlayerData.json");
        File.WriteAllText(path + ".tmp", "half a file from a crash, longer than the new text");

        Assert.True(SaveFiles.TryWriteAtomic(path, "{}"));
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal(["PlayerData.json"], folder.FileNames());
    }

    /// <summary>
    /// Three targets must give false: a read-only file, a folder with the file's name, and a path
    /// whose parent does not exist and must not be created. On Unix a rename depends on the
    /// folder's permissions, not the file's, so replacing alone would not respect the read-only
    /// mark.
    /// </summary>
    [Fact]
    public void AtomicWriteFailsWithoutThrowing()
    {
        using var folder = new TempFolder();
        string readOnly = folder.File("Level2.json");
        File.WriteAllText(readOnly, "old");
        File.SetAttributes(readOnly, FileAttributes.ReadOnly);
        Directory.CreateDirectory(folder.File("Level3.json"));

        Assert.False(SaveFiles.TryWriteAtomic(readOnly, "new"));
        Assert.Equal("old", File.ReadAllText(readOnly));
        Assert.False(SaveFiles.TryWriteAtomic(folder.File("Level3.json"), "new"));
        Assert.False(SaveFiles.TryWriteAtomic(Path.Combine(folder.Path, "no such folder", "Level4.json"), "new"));
        Assert.Equal(["Level2.json", "Level3.json"], folder.FileNames());
    }

    /// <summary>
    /// A missing parent folder counts as Missing, just like a missing file, whereas a folder in the
    /// file's place is Failed. The text is empty in both cases, so only the outcome tells them
    /// apart.
    /// </summary>
    [Fact]
    public void ReadTellsMissingFromReadFromFailed()
    {
        using var folder = new TempFolder();
        // The first three bytes are the UTF-8 byte order mark, which must not reach the caller as
        // a character before the brace.
        File.WriteAllBytes(folder.File("bom.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Directory.CreateDirectory(folder.File("folder.json"));

        Assert.Equal(ReadOutcome.Read, SaveFiles.TryRead(folder.File("bom.json"), out string text));
        Assert.Equal("{}", text);
        Assert.Equal(ReadOutcome.Missing, SaveFiles.TryRead(folder.File("none.json"), out text));
        Assert.Equal("", text);
        Assert.Equal(ReadOutcome.Missing, SaveFiles.TryRead(Path.Combine(folder.Path, "none", "x.json"), out _));
        Assert.Equal(ReadOutcome.Failed, SaveFiles.TryRead(folder.File("folder.json"), out text));
        Assert.Equal("", text);
    }
}
