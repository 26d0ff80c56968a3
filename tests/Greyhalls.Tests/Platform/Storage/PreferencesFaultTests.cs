/*
 * Puts damaged content, a FIFO, a link to a device or a leftover temporary file into the
 * preferences folder, then opens a Preferences store and checks that it starts. Damaged content is
 * moved to a name with ".corrupt-" in it, so a later save does not overwrite it. Each test has its
 * own temporary folder, because xUnit creates a new instance for every test and disposes it
 * afterwards.
 */
using System.Diagnostics;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Storage;
using Greyhalls.Tests.Game.Persistence;

namespace Greyhalls.Tests.Platform.Storage;

/// <summary>Whatever lies in the preferences file, the store starts, and a bad file is kept aside.</summary>
public sealed class PreferencesFaultTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "greyhalls-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesFaultTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private string FilePath => Path.Combine(folder, Preferences.FileName);

    /// <summary>
    /// The cases look like sound JSON but fail further in: a type that is a number, null or an
    /// array instead of a string, or an escape for half a surrogate pair, in a key or a value,
    /// which cannot be turned into text.
    /// </summary>
    [Theory]
    [InlineData("{\"LastPlayedSceneName\":{\"type\":5,\"value\":\"Level1\"}}")]
    [InlineData("{\"LastPlayedSceneName\":{\"type\":\"string\",\"value\":\"\\ud800\"}}")]
    [InlineData("{\"a\\ud800\":{\"type\":\"int\",\"value\":1}}")]
    [InlineData("{\"LastPlayedSceneName\":{\"type\":null,\"value\":\"Level1\"}}")]
    [InlineData("{\"targetFPS\":{\"type\":[\"int\"],\"value\":60}}")]
    [InlineData("{\"x\":{\"type\":\"float\",\"value\":\"\\udc00\"}}")]
    public void A_file_that_breaks_the_reader_is_moved_aside_and_read_as_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new EngineLog(null, toStandardError: false);

        var prefs = new Preferences(folder, log);

        Assert.False(prefs.HasKey("LastPlayedSceneName"));
        string[] aside = Directory.GetFiles(folder, Preferences.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.False(File.Exists(FilePath));
        // The log names the new file, so whoever lost their settings can find them.
        Assert.Contains(log.Lines, l => l.Contains(Path.GetFileName(aside[0]), StringComparison.Ordinal));
    }

    [Fact]
    public void A_fifo_or_a_link_to_a_device_is_refused_without_hanging()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var p = Process.Start("mkfifo", FilePath)) p.WaitForExit();
        // Reading a FIFO that nobody writes to blocks, so the time limit turns a hang into a
        // failed test.
        var fifo = WithinTime.Run(() => new Preferences(folder), TimeSpan.FromSeconds(20), "reading a FIFO");
        Assert.False(fifo.HasKey("a"));

        // The FIFO has to go first, because the link is created under the same name.
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        // /dev/zero never comes to an end, so a store that read to the end of the file would never
        // finish.
        File.CreateSymbolicLink(FilePath, "/dev/zero");
        var zero = WithinTime.Run(() => new Preferences(folder), TimeSpan.FromSeconds(20), "reading /dev/zero");
        Assert.False(zero.HasKey("a"));
    }

    [Fact]
    public void A_store_saved_after_a_corrupt_file_is_read_back_and_the_old_file_stays_aside()
    {
        // The numeric type makes this file corrupt: opening the store moves it aside, and Save
        // then writes a new one in its place.
        File.WriteAllText(FilePath, "{\"a\":{\"type\":5}}");
        var prefs = new Preferences(folder);
        prefs.SetInt("targetFPS", 30);
        prefs.Save();

        Assert.Equal(30, new Preferences(folder).GetInt("targetFPS"));
        Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".corrupt-*"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_leftover_temporary_file_is_removed_when_the_store_starts()
    {
        // Imitates a write that was cut off before the temporary file could take the real file's
        // name.
        File.WriteAllText(FilePath + AtomicFile.TemporarySuffix, "{\"half");
        _ = new Preferences(folder);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }
}
