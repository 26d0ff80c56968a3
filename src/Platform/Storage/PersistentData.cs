namespace Greyhalls.Platform.Storage;

/// <summary>Chooses the folder where saves, preferences and the log live.</summary>
public static class PersistentData
{
    public const string EnvironmentVariable = "GREYHALLS_DATA_DIR";
    public const string FolderName = "Greyhalls";

    /// <summary>
    /// The data folder: <paramref name="overrideFolder"/> when given, else the environment variable,
    /// else the platform's place (on Linux <c>$XDG_DATA_HOME/Greyhalls</c>, falling back to
    /// <c>~/.local/share/Greyhalls</c>).
    /// </summary>
    public static string ResolveFolder(string? overrideFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", FolderName);
        }
        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }
}
