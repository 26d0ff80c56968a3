namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// One ringing mode of a struck object: a two-pole resonator whose impulse response is a sine at
/// <c>frequency</c> decaying by 1/e every <c>decay</c> seconds, with unit starting amplitude. A few of
/// these fed with a short noise burst make wood knocks, metal clangs and bells.
/// </summary>
internal struct Resonator
{
    private readonly float _c1, _c2, _gain;
    private float _y1, _y2;

    public Resonator(float frequency, float decay)
    {
        float w = Synth.TwoPi * Math.Clamp(frequency, 10f, Synth.SampleRate * 0.45f) / Synth.SampleRate;
        float r = MathF.Exp(-1f / (MathF.Max(decay, 1e-4f) * Synth.SampleRate));
        _c1 = 2f * r * MathF.Cos(w);
        _c2 = -r * r;
        _gain = MathF.Sin(w);
        _y1 = _y2 = 0f;
    }

    public float Process(float x)
    {
        float y = _c1 * _y1 + _c2 * _y2 + _gain * x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
