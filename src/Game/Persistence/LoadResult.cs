namespace Greyhalls.Game.Persistence;

/// <summary>A loaded record and how it was obtained.</summary>
/// <param name="Record">The record to use; never null.</param>
/// <param name="Outcome">Where it came from.</param>
/// <param name="Path">The save file that was looked at.</param>
/// <param name="Problem">For a reset after a corrupt file, what was wrong with it; otherwise null.</param>
public readonly record struct LoadResult<TRecord>(TRecord Record, LoadOutcome Outcome, string Path, string? Problem)
    where TRecord : class
{
    /// <summary>True when a file was there but could not be used, which is worth a trace.</summary>
    public bool WasResetByFault =>
        Outcome is LoadOutcome.ResetAfterReadFailure or LoadOutcome.ResetAfterCorruptFile;
}
