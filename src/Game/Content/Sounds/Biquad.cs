namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// Second-order filter (the usual audio-cookbook shapes) in transposed direct form II. Recipes that
/// sweep a filter call a Set method every few samples rather than every sample, since the trig is the
/// expensive part.
/// </summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float frequency, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetLowPass(frequency, q);
        return f;
    }

    public static Biquad HighPass(float frequency, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetHighPass(frequency, q);
        return f;
    }

    /// <summary>Band pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(float frequency, float q)
    {
        var f = new Biquad();
        f.SetBandPass(frequency, q);
        return f;
    }

    public static Biquad Peak(float frequency, float q, float gainDb)
    {
        var f = new Biquad();
        f.SetPeak(frequency, q, gainDb);
        return f;
    }

    public void SetLowPass(float frequency, float q = 0.7071f)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float frequency, float q = 0.7071f)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetBandPass(float frequency, float q)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetPeak(float frequency, float q, float gainDb)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        float a = MathF.Pow(10f, gainDb / 40f);
        Set(1f + alpha * a, -2f * cos, 1f - alpha * a, 1f + alpha / a, -2f * cos, 1f - alpha / a);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static void Prepare(float frequency, float q, out float cos, out float alpha)
    {
        // Keep the centre safely below Nyquist so a sweep that overshoots cannot blow the filter up.
        float f = Math.Clamp(frequency, 10f, Synth.SampleRate * 0.45f);
        float w = Synth.TwoPi * f / Synth.SampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
