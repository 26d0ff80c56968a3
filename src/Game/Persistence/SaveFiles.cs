using System.Text;
using Greyhalls.Platform.Storage;

namespace Greyhalls.Game.Persistence;

/// <summary>Paths of the save files and whole-file reads and writes that never throw for I/O.</summary>
public static class SaveFiles
{
    public const string PLAYER_DATA_FILE_NAME = "PlayerData.json";
    public const string LEVEL_DATA_FILE_EXTENSION = ".json";

    public static string PlayerDataPath(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return Path.Combine(folder, PLAYER_DATA_FILE_NAME);
    }

    /// <summary>The level save file of a scene: the folder joined with the scene name and ".json".</summary>
    /// <exception cref="ArgumentException">
    /// The name is empty or could reach outside the folder. Scene names are fixed by the build, so
    /// such a name is a fault in the caller, not bad input to recover from.
    /// </exception>
    public static string LevelDataPath(string folder, string levelName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(levelName);
        if (levelName.Length == 0
            || levelName.Contains("..", StringComparison.Ordinal)
            || levelName.IndexOfAny(['/', '\\']) >= 0
            || levelName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || Path.IsPathRooted(levelName))
        {
            throw new ArgumentException($"\"{levelName}\" is not a usable level name.", nameof(levelName));
        }

        return Path.Combine(folder, levelName + LEVEL_DATA_FILE_EXTENSION);
    }

    /// <summary>
    /// Replaces the file's whole content with the text as UTF-8 without a byte-order mark, so that
    /// a crash or power loss leaves either the old file or the new one, never a mix.
    /// </summary>
    /// <returns>False when the file could not be written; the old content, if any, is then intact.</returns>
    public static bool TryWriteAtomic(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Reads the whole file as UTF-8 (a byte-order mark, if any, is skipped).</summary>
    /// <param name="text">The file's text when the result is <see cref="ReadOutcome.Read"/>, otherwise "".</param>
    public static ReadOutcome TryRead(string path, out string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        text = "";
        try
        {
            // No existence test first: it answers "missing" for a file we may not look at, which
            // would keep stale data instead of reporting the failure.
            text = File.ReadAllText(path, Encoding.UTF8);
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadOutcome.Failed;
        }
    }

}
