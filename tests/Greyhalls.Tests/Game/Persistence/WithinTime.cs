namespace Greyhalls.Tests.Game.Persistence;

/// <summary>Runs work that must not hang (a read that could block on a FIFO, say) on its own thread.</summary>
internal static class WithinTime
{
    /// <summary>The work's result; fails the test when it has not returned within the limit.</summary>
    /// <remarks>A background thread, so a read that does hang cannot keep the test run alive.</remarks>
    public static T Run<T>(Func<T> work, TimeSpan limit, string what)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(limit), what + " did not return within " + limit.TotalSeconds + " s");
        if (failure != null) throw new InvalidOperationException(what + " threw", failure);
        return result;
    }
}
