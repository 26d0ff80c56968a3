namespace Greyhalls.Game.Content.Sounds;

/// <summary>Pink and brown noise, the softer beds under rumbles, air and rooms.</summary>
internal struct ColouredNoise
{
    private NoiseSource _white;
    private float _b0, _b1, _b2, _brown;

    public ColouredNoise(uint seed)
    {
        _white = new NoiseSource(seed);
        _b0 = _b1 = _b2 = _brown = 0f;
    }

    public float White() => _white.Signed();

    /// <summary>Roughly −3 dB per octave (three-pole approximation), peak about ±1.</summary>
    public float Pink()
    {
        float w = _white.Signed();
        _b0 = 0.99765f * _b0 + w * 0.0990460f;
        _b1 = 0.96300f * _b1 + w * 0.2965164f;
        _b2 = 0.57000f * _b2 + w * 1.0526913f;
        return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.25f;
    }

    /// <summary>Roughly −6 dB per octave: a leaky integral of white noise, about 0.3 RMS.</summary>
    public float Brown()
    {
        _brown = _brown * 0.995f + _white.Signed() * 0.1f;
        return _brown * 0.5f;
    }
}
