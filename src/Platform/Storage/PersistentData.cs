namespace Greyhalls.Platform.Storage;

/// <summary>Chooses the folder where saves, preferences and the log live.</summary>
public static class PersistentData
{
    public const string EnvironmentVariable = "GREYHALLS_DATA_DIR";
    public const string FolderName = "Greyhalls";

    /// <summary>
    /// The data folder, always an absolute path: <paramref name="overrideFolder"/> when given, else
    /// the environment variable, else the platform's place (on Linux <c>$XDG_DATA_HOME/Greyhalls</c>,
    /// falling back to <c>$HOME/.local/share/Greyhalls</c>). Null when there is no usable one.
    /// </summary>
    /// <remarks>
    /// A relative <c>XDG_DATA_HOME</c> is ignored, as its convention says. A relative home would make
    /// the folder depend on the working folder, which the window moves, so that saves would land in a
    /// nested folder the next start does not look in: it is not usable. A home that is absolute but
    /// does not exist (yet) is used as it is; creating the folder then either works or says why.
    /// </remarks>
    /// <param name="environment">Reads an environment variable; the process's environment when null.</param>
    public static string? ResolveFolder(string? overrideFolder = null, Func<string, string?>? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        var own = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.IsPathFullyQualified(appData) ? Path.Combine(appData, FolderName) : null;
        }
        if (OperatingSystem.IsMacOS())
        {
            var mac = Home(env, environment == null);
            return mac == null ? null : Path.Combine(mac, "Library", "Application Support", FolderName);
        }
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, FolderName);
        var home = Home(env, environment == null);
        return home == null ? null : Path.Combine(home, ".local", "share", FolderName);
    }

    private static string? Home(Func<string, string?> env, bool askSystem)
    {
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home) && askSystem)
        {
            // No HOME at all: the user database's home, which the runtime looks up (DoNotVerify: an
            // existence check would turn a missing folder into "", a path relative to the working folder).
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }
        return !string.IsNullOrWhiteSpace(home) && Path.IsPathFullyQualified(home) ? home : null;
    }
}
