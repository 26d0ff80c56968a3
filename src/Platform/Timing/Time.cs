using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.Timing;

/// <summary>The clocks of the running engine.</summary>
/// <remarks>
/// <see cref="DeltaTime"/> is the real frame time, capped at <see cref="MaximumDeltaTime"/>, times
/// <see cref="TimeScale"/>. A time scale of 0 freezes game time, game-time waits and physics, while
/// real time and real-time waits go on.
/// </remarks>
public static class Time
{
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Seconds per fixed physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static Clock C => Engine.Current.Clock;

    /// <summary>The frame time in seconds, scaled by the time scale.</summary>
    public static float DeltaTime => C.DeltaTime;

    /// <summary>The real frame time in seconds, not scaled.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Game time since start-up in seconds (stops while the time scale is 0).</summary>
    public static float GameTime => (float)C.GameTime;

    /// <summary>Real time since start-up in seconds.</summary>
    public static float RealtimeSinceStartup => (float)C.RealTime;

    /// <summary>Scale of game time; 0 freezes it, 1 is normal.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0f ? 0f : value;
    }

    /// <summary>Number of frames run since start-up.</summary>
    public static int FrameCount => C.FrameCount;
}

/// <summary>The engine's clock state; advanced once per frame by the engine.</summary>
public sealed class Clock
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }

    /// <summary>
    /// Frame time added up unscaled but capped like <see cref="DeltaTime"/>: game time that does not
    /// stop while the game is frozen (an open inventory, a pause). Input scripts run on it, so that
    /// they walk the same distances on a slow machine and still go on while a panel freezes play.
    /// </summary>
    public double UnscaledGameTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = MathF.Min(realDelta, Time.MaximumDeltaTime) * TimeScale;
        GameTime += DeltaTime;
        UnscaledGameTime += MathF.Min(realDelta, Time.MaximumDeltaTime);
        FrameCount++;
    }
}
