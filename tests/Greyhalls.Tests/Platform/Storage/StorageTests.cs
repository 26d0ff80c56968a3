/*
 * Checks storage against real files: preferences saved and read back, corrupt preferences,
 * whole-file replacement by AtomicFile, the choice of the data folder and the refusal of
 * unsuitable file names. Tests that write files use a temporary folder made in the constructor and
 * deleted in Dispose. Opening a second Preferences on that folder plays the part of a restart. The
 * data folder is resolved once through a made-up lookup and once from the machine's real
 * environment.
 */
using Greyhalls.Platform.Storage;

namespace Greyhalls.Tests.Platform.Storage;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "greyhalls-prefs-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Preferences_survive_a_restart_of_the_store_and_keep_their_kinds()
    {
        var p = new Preferences(folder);
        p.SetInt("targetFPS", 60);
        // 5.25 is exact in binary, so the value read back can be compared without a tolerance.
        p.SetFloat("mouseSensitivity", 5.25f);
        // The quotes need escaping in the file, and the ü comes back only if writing and reading
        // agree on the encoding.
        p.SetString("LastPlayedSceneName", "Level1 \"quoted\" ü");
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
        p.Save();

        // A new instance has only the file to go by, so the values below show what Save wrote and
        // not what p still held in memory.
        var q = new Preferences(folder);
        Assert.Equal(60, q.GetInt("targetFPS"));
        Assert.Equal(5.25f, q.GetFloat("mouseSensitivity"));
        Assert.Equal("Level1 \"quoted\" ü", q.GetString("LastPlayedSceneName"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal(7, q.GetInt("mouseSensitivity", 7)); // a float key read as int gives the default
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, an empty file, and an int entry
    /// whose value is text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("{\"a\":{\"type\":\"int\",\"value\":\"x\"}}")]
    public void A_corrupt_preferences_file_reads_as_empty(string content)
    {
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), content);
        var p = new Preferences(folder);
        Assert.False(p.HasKey("a"));
        // The key is missing, so the caller's default comes back. The store stays usable: the next
        // lines save over the bad file and read the value again.
        Assert.Equal(3, p.GetInt("a", 3));
        p.SetInt("a", 1);
        p.Save();
        Assert.Equal(1, new Preferences(folder).GetInt("a"));
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary()
    {
        string path = Path.Combine(folder, "save.json");
        // The old content is far longer than the new, so writing over it without cutting it off
        // would leave a tail of x's behind the "{}".
        File.WriteAllText(path, new string('x', 10_000));
        AtomicFile.WriteAllText(path, "{}");
        Assert.Equal("{}", File.ReadAllText(path));
        // The target must be the only file left; a second one would be the temporary.
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The documented order, --data-dir, GREYHALLS_DATA_DIR, XDG_DATA_HOME, HOME/.local/share, read
    /// from a made-up environment, so that the machine's own (a developer's GREYHALLS_DATA_DIR) cannot
    /// change the answer. Null: no usable folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/x-data", "/env/data", "/xdg", "/home/p", "/tmp/x-data")]
    [InlineData(null, "/env/data", "/xdg", "/home/p", "/env/data")]
    [InlineData(null, "  ", "/xdg", "/home/p", "/xdg/Greyhalls")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/Greyhalls")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/Greyhalls")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/Greyhalls")]
    // A home that does not exist stays absolute: saves must not follow the working folder.
    [InlineData(null, null, null, "/no/such/home", "/no/such/home/.local/share/Greyhalls")]
    [InlineData(null, null, null, "relative/home", null)]
    [InlineData(null, null, null, null, null)]
    public void Data_folder_is_chosen_in_the_documented_order_and_is_always_absolute(string? flag, string? own, string? xdg, string? home, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the XDG and HOME rules are Linux's
        var env = new Dictionary<string, string?> { [PersistentData.EnvironmentVariable] = own, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Names outside the dictionary give null, just like unset variables, so the answer depends
        // on the row alone.
        string? folder = PersistentData.ResolveFolder(flag, name => env.GetValueOrDefault(name));
        // For example, own = "  " counts as unset, so "/xdg" is used with the game folder added:
        // "/xdg/Greyhalls". The flag and the game's own variable are taken as they are, with
        // nothing added. A relative XDG path is passed over in favour of the home folder, and a
        // relative home leaves null.
        Assert.Equal(expected, folder);
        if (folder != null) Assert.True(Path.IsPathFullyQualified(folder), folder);
    }

    [Fact]
    public void Data_folder_from_the_real_environment_ends_in_the_game_folder_or_the_variable()
    {
        string? own = Environment.GetEnvironmentVariable(PersistentData.EnvironmentVariable);
        string? folder = PersistentData.ResolveFolder(null);
        Assert.NotNull(folder);
        // The variable names the whole folder, without FolderName added, so the expected answer
        // depends on whether this machine sets it.
        if (string.IsNullOrWhiteSpace(own)) Assert.EndsWith(PersistentData.FolderName, folder);
        else Assert.Equal(Path.GetFullPath(own), folder);
        Assert.Equal(Path.GetFullPath("/tmp/x-data"), PersistentData.ResolveFolder("/tmp/x-data")); // the flag beats it
    }

    /// <summary>
    /// A name must be a single file name: besides climbing out and absolute paths, a plain
    /// subfolder such as "a/b.json" is refused too.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("a/b.json")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    public void Data_file_names_cannot_leave_the_folder(string name)
    {
        using var host = new Greyhalls.Platform.Hosting.HeadlessHost();
        Assert.Throws<ArgumentException>(() => DataFiles.PathOf(name));
    }
}
