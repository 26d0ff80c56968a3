namespace Greyhalls.Game.Content.Sounds;

/// <summary>Shared constants and buffer helpers of the clip recipes.</summary>
/// <remarks>
/// Every clip is rendered once, at start-up, so the tiered JIT never sees the render loops often
/// enough to optimise them and runs them in its quick first tier (measured about three times slower on
/// one core). Methods with per-sample loops are therefore marked for full optimisation up front.
/// </remarks>
internal static class Synth
{
    /// <summary>Every generated clip is mono at this rate: plenty for effects, and half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    public const float Dt = 1f / SampleRate;

    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    public static float Time(int index) => index * Dt;

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Semitones(float fromA4) => 440f * MathF.Pow(2f, fromA4 / 12f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    /// <summary>Hermite ease, used for fades and gestures that must start and stop without a corner.</summary>
    public static float SmoothStep(float x)
    {
        x = Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
