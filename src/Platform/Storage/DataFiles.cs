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

    /// <summary>The largest data file <see cref="ReadAllText"/> reads.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Reads a regular file of at most <see cref="MaxFileBytes"/> bytes as UTF-8.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It is not a regular file (a FIFO or a device would hang or never end), it is too large, or it cannot be read.</exception>
    public static string ReadAllText(string fileName)
    {
        string path = PathOf(fileName);
        return StoredFile.TryReadAllBytes(path, MaxFileBytes, out byte[] bytes, out string? problem) switch
        {
            StoredFileStatus.Read => new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8).ReadToEnd(),
            StoredFileStatus.Missing => throw new FileNotFoundException($"{path} does not exist.", path),
            _ => throw new IOException($"{path} cannot be read: {problem}"),
        };
    }

    /// <summary>Replaces the file's content atomically (see <see cref="AtomicFile"/>).</summary>
    public static void WriteAllText(string fileName, string text) => AtomicFile.WriteAllText(PathOf(fileName), text);
}
