namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// Small seeded generator for noise and random choices inside recipes. Each recipe owns its seeds, so
/// a clip is identical on every run and never disturbs the game's shared random sequence.
/// </summary>
internal struct NoiseSource
{
    private ulong _state;

    public NoiseSource(uint seed)
    {
        // SplitMix64 turns neighbouring seeds into unrelated states.
        _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        Next();
    }

    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [−1, 1).</summary>
    public float Signed() => Unit() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Unit();
}
