namespace Greyhalls.Game.Persistence;

/// <summary>The files one save wrote and the ones it had to skip, each in the order tried.</summary>
public sealed class SaveResult
{
    public SaveResult(IReadOnlyList<string> written, IReadOnlyList<string> skipped)
    {
        Written = written;
        Skipped = skipped;
    }

    public IReadOnlyList<string> Written { get; }

    public IReadOnlyList<string> Skipped { get; }
}
