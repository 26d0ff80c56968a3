using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.Storage;

/// <summary>Whole-file reads and writes in the persistent data folder.</summary>
public static class DataFiles
{
    /// <summary>The persistent data folder of the running engine.</summary>
    public static string Folder => Engine.Current.Options.DataFolder;

    /// <summary>The folder joined with a file name; a name that would leave the folder is refused.</summary>
    public static string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName == ".." || fileName == "." || Path.IsPathRooted(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        return Path.Combine(Folder, fileName);
    }

    public static bool Exists(string fileName) => File.Exists(PathOf(fileName));

    public static string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName));

    /// <summary>Replaces the file's content atomically (see <see cref="AtomicFile"/>).</summary>
    public static void WriteAllText(string fileName, string text) => AtomicFile.WriteAllText(PathOf(fileName), text);
}
