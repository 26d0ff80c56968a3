namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// Phase-accumulating oscillator whose frequency may change every sample (glides, vibrato, motor
/// spin-up). Saw and square use a polynomial band-limited step so bright tones do not alias into hiss
/// at this low sample rate.
/// </summary>
internal struct Oscillator
{
    private float _phase;
    private float _step;

    public Oscillator(float startPhase = 0f)
    {
        _phase = startPhase - MathF.Floor(startPhase);
        _step = 0f;
    }

    /// <summary>Advances one sample at <paramref name="frequency"/> and returns the phase (0..1) before the step.</summary>
    private float Advance(float frequency)
    {
        float p = _phase;
        _step = MathF.Abs(frequency) * Synth.Dt;
        _phase += _step;
        _phase -= MathF.Floor(_phase);
        return p;
    }

    public float Sine(float frequency) => MathF.Sin(Synth.TwoPi * Advance(frequency));

    public float Saw(float frequency)
    {
        float p = Advance(frequency);
        return 2f * p - 1f - Blep(p, _step);
    }

    public float Square(float frequency, float duty = 0.5f)
    {
        float p = Advance(frequency);
        float q = p + (1f - duty);
        q -= MathF.Floor(q);
        float v = p < duty ? 1f : -1f;
        return v + Blep(p, _step) - Blep(q, _step);
    }

    public float Triangle(float frequency)
    {
        float p = Advance(frequency);
        return 1f - 4f * MathF.Abs(p - 0.5f);
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
