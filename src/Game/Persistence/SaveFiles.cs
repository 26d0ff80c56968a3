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

    /// <summary>
    /// The largest save file read. A level with ten thousand items lying about takes about 2 MB;
    /// anything far beyond that is not a save of this game, and reading it could fill the memory.
    /// </summary>
    public const int MAX_SAVE_FILE_BYTES = 16 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the whole file as UTF-8 (a byte-order mark, if any, is skipped).</summary>
    /// <param name="text">The file's text when the result is <see cref="ReadOutcome.Read"/>, otherwise "".</param>
    public static ReadOutcome TryRead(string path, out string text) => TryRead(path, out text, out _);

    /// <inheritdoc cref="TryRead(string, out string)"/>
    /// <param name="problem">Why the file could not be used, for every outcome but Read and Missing.</param>
    public static ReadOutcome TryRead(string path, out string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        text = "";
        // No existence test first: it answers "missing" for a file we may not look at, which
        // would keep stale data instead of reporting the failure. Only regular files are opened,
        // so a FIFO or a device in the file's place can neither hang the start nor fill the memory.
        switch (StoredFile.TryReadAllBytes(path, MAX_SAVE_FILE_BYTES, out byte[] bytes, out problem))
        {
            case StoredFileStatus.Missing:
                return ReadOutcome.Missing;
            case StoredFileStatus.TooLarge:
                return ReadOutcome.Corrupt;
            case StoredFileStatus.NotRegularFile:
            case StoredFileStatus.Failed:
                return ReadOutcome.Failed;
        }

        try
        {
            ReadOnlySpan<byte> content = bytes;
            if (content.StartsWith(Encoding.UTF8.Preamble)) content = content[Encoding.UTF8.Preamble.Length..];
            text = StrictUtf8.GetString(content);
            return ReadOutcome.Read;
        }
        catch (DecoderFallbackException)
        {
            problem = "not UTF-8 text";
            return ReadOutcome.Corrupt;
        }
    }
}
