namespace Greyhalls.Platform.Timing;

/// <summary>
/// What a timed routine yields to wait: seconds of game time, seconds of real time, or a condition.
/// </summary>
/// <remarks>
/// Yielding <c>null</c> waits one frame. Game-time waits freeze while the time scale is 0;
/// real-time waits do not. The wait starts when the routine yields it.
/// </remarks>
public sealed class Wait
{
    internal enum WaitKind { GameSeconds, RealSeconds, Until, While }

    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Waits the given seconds of game (scaled) time.</summary>

    /// <summary>Waits the given seconds of game (scaled) time.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Waits the given seconds of real time, regardless of the time scale.</summary>
    public static Wait ForSecondsRealtime(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Waits until the condition holds (checked once a frame, after the updates).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);

    /// <summary>Waits while the condition holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0f, condition);
}
