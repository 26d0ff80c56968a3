namespace Greyhalls.Platform.App;

/// <summary>
/// Standard output and error that can never stop the game: a message to a closed or full stream is
/// dropped, and that stream is not tried again.
/// </summary>
/// <remarks>
/// Started with <c>2&gt;&amp;-</c>, the runtime may have given the free descriptor 2 to a file of its
/// own before the game starts (here: the reading end of a pipe), so writing there fails; with
/// <c>2&gt;/dev/full</c> every write fails.
/// </remarks>
public static class StandardStreams
{
    private static volatile bool errorBroken;
    private static volatile bool outputBroken;

    /// <summary>Writes a line to standard error, unless it has failed before.</summary>
    public static void Error(string line)
    {
        if (errorBroken) return;
        try { Console.Error.WriteLine(line); }
        catch (Exception) { errorBroken = true; }
    }

    /// <summary>Writes a line to standard output, unless it has failed before.</summary>
    public static void Output(string line)
    {
        if (outputBroken) return;
        try { Console.Out.WriteLine(line); }
        catch (Exception) { outputBroken = true; }
    }
}
