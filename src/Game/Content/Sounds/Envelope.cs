using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Amplitude shapes as functions of time in seconds.</summary>
internal static class Envelope
{
    /// <summary>Exponential decay starting at <paramref name="start"/>: 1 at the start, 1/e after <paramref name="tau"/>.</summary>
    public static float Decay(float t, float start, float tau) =>
        t < start ? 0f : MathF.Exp(-(t - start) / tau);

    /// <summary>Linear rise over <paramref name="attack"/> then exponential decay; a short attack avoids clicks on impacts.</summary>
    public static float Hit(float t, float start, float attack, float tau)
    {
        float u = t - start;
        if (u < 0f) return 0f;
        if (u < attack) return u / attack;
        return MathF.Exp(-(u - attack) / tau);
    }

    /// <summary>A raised-cosine bump from <paramref name="start"/> lasting <paramref name="length"/>.</summary>
    public static float Bump(float t, float start, float length)
    {
        float u = (t - start) / length;
        if (u <= 0f || u >= 1f) return 0f;
        return 0.5f - 0.5f * MathF.Cos(Synth.TwoPi * u);
    }

    /// <summary>Smooth rise over <paramref name="attack"/>, hold, smooth fall over <paramref name="release"/> ending at <paramref name="end"/>.</summary>
    public static float Gate(float t, float start, float attack, float end, float release)
    {
        if (t <= start || t >= end) return 0f;
        float up = attack > 0f ? Synth.SmoothStep((t - start) / attack) : 1f;
        float down = release > 0f ? Synth.SmoothStep((end - t) / release) : 1f;
        return MathF.Min(up, down);
    }

    /// <summary>
    /// Piecewise-linear curve through (time, value) pairs given flat as t0, v0, t1, v1, ...; held at the
    /// end values outside the range. Used for pitch contours and gestures.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Curve(float t, ReadOnlySpan<float> points)
    {
        if (t <= points[0]) return points[1];
        for (int i = 2; i < points.Length; i += 2)
        {
            if (t <= points[i])
            {
                float t0 = points[i - 2], v0 = points[i - 1];
                float u = (t - t0) / (points[i] - t0);
                return v0 + (points[i + 1] - v0) * u;
            }
        }
        return points[^1];
    }
}
