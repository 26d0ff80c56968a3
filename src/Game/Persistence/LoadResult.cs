namespace Greyhalls.Game.Persistence;

/// <summary>A loaded record and how it was obtained.</summary>
/// <param name="Record">The record to use; never null.</param>
/// <param name="Outcome">Where it came from.</param>
/// <param name="Path">The save file that was looked at.</param>
/// <param name="Problem">For a reset by a fault, what was wrong with the file, when known; otherwise null.</param>
/// <param name="MovedAsideTo">For a reset by a fault, where the unusable file now lies; null when it could not be moved.</param>
public readonly record struct LoadResult<TRecord>(TRecord Record, LoadOutcome Outcome, string Path, string? Problem, string? MovedAsideTo = null)
    where TRecord : class
{
    /// <summary>True when a file was there but could not be used, which is worth a trace.</summary>
    public bool WasResetByFault =>
        Outcome is LoadOutcome.ResetAfterReadFailure or LoadOutcome.ResetAfterCorruptFile;
}
