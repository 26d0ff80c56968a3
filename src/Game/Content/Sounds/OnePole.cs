namespace Greyhalls.Game.Content.Sounds;

/// <summary>First-order low pass: the cheap, gentle smoothing used for muffling and control signals.</summary>
internal struct OnePole
{
    private float _a;
    private float _z;

    public OnePole(float cutoff) : this() => SetCutoff(cutoff);

    public void SetCutoff(float cutoff) =>
        _a = 1f - MathF.Exp(-Synth.TwoPi * Math.Clamp(cutoff, 1f, Synth.SampleRate * 0.45f) / Synth.SampleRate);

    public float LowPass(float x) => _z += _a * (x - _z);

    /// <summary>What the low pass removes: a first-order high pass sharing the same state.</summary>
    public float HighPass(float x) => x - LowPass(x);
}
