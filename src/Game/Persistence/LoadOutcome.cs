namespace Greyhalls.Game.Persistence;

/// <summary>Where a loaded record came from.</summary>
public enum LoadOutcome
{
    /// <summary>Read from its save file.</summary>
    Loaded,

    /// <summary>No save file; the record already held was kept.</summary>
    KeptHeld,

    /// <summary>No save file and no record held: the reset values (a first run).</summary>
    Reset,

    /// <summary>The save file could not be read: the reset values.</summary>
    ResetAfterReadFailure,

    /// <summary>The save file is not JSON or not shaped like the record: treated as missing, so the reset values.</summary>
    ResetAfterCorruptFile,
}
