namespace Greyhalls.Game.Persistence;

/// <summary>What <see cref="SaveFiles.TryRead(string, out string)"/> found.</summary>
public enum ReadOutcome
{
    /// <summary>There is no file at the path (nor its folder).</summary>
    Missing,

    /// <summary>The whole text was read.</summary>
    Read,

    /// <summary>
    /// Something is there but could not be read: access denied, a device error, or not a regular
    /// file at all (a folder, a FIFO, a device).
    /// </summary>
    Failed,

    /// <summary>A regular file that is no save file of this game: larger than any save, or not UTF-8 text.</summary>
    Corrupt,
}
