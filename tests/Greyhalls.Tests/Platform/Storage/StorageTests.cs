using Greyhalls.Platform.Storage;

namespace Greyhalls.Tests.Platform.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "greyhalls-prefs-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Preferences_survive_a_restart_of_the_store_and_keep_their_kinds()
    {
        var p = new Preferences(folder);
        p.SetInt("targetFPS", 60);
        p.SetFloat("mouseSensitivity", 5.25f);
        p.SetString("LastPlayedSceneName", "Level1 \"quoted\" ü");
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
        p.Save();

        var q = new Preferences(folder);
        Assert.Equal(60, q.GetInt("targetFPS"));
        Assert.Equal(5.25f, q.GetFloat("mouseSensitivity"));
        Assert.Equal("Level1 \"quoted\" ü", q.GetString("LastPlayedSceneName"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal(7, q.GetInt("mouseSensitivity", 7)); // a float key read as int gives the default
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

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
        Assert.Equal(3, p.GetInt("a", 3));
        p.SetInt("a", 1);
        p.Save();
        Assert.Equal(1, new Preferences(folder).GetInt("a"));
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary()
    {
        string path = Path.Combine(folder, "save.json");
        File.WriteAllText(path, new string('x', 10_000));
        AtomicFile.WriteAllText(path, "{}");
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void Data_folder_override_beats_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x-data"), PersistentData.ResolveFolder("/tmp/x-data"));
        Assert.EndsWith(PersistentData.FolderName, PersistentData.ResolveFolder(null));
    }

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
