namespace Greyhalls.LevelTools;

/// <summary>
/// The random stream of Python's <c>random.Random(seed)</c>, bit for bit: the Mersenne Twister
/// MT19937 seeded by <c>init_by_array</c> with the seed's 32-bit words, and Python's way of
/// turning its outputs into floats, bounded integers, choices and shuffles.
/// </summary>
/// <remarks>
/// The level's halls were first drawn from this stream, so the generator keeps drawing from it:
/// the same seed and the same calls in the same order give the same level, byte for byte.
/// </remarks>
public sealed class PythonRandom
{
    private const int N = 624;
    private const int M = 397;
    private const uint MatrixA = 0x9908b0dfu;
    private const uint UpperMask = 0x80000000u;
    private const uint LowerMask = 0x7fffffffu;

    private readonly uint[] _mt = new uint[N];
    private int _index;

    /// <summary>Seeds as Python does for a non-negative integer: its 32-bit words, least significant first.</summary>
    public PythonRandom(ulong seed)
    {
        uint[] key = (seed >> 32) == 0 ? [(uint)seed] : [(uint)seed, (uint)(seed >> 32)];
        InitByArray(key);
    }

    private void InitGenrand(uint s)
    {
        _mt[0] = s;
        for (_index = 1; _index < N; _index++)
            _mt[_index] = 1812433253u * (_mt[_index - 1] ^ (_mt[_index - 1] >> 30)) + (uint)_index;
    }

    private void InitByArray(uint[] key)
    {
        InitGenrand(19650218u);
        int i = 1, j = 0;
        for (int k = Math.Max(N, key.Length); k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1664525u)) + key[j] + (uint)j;
            i++; j++;
            if (i >= N) { _mt[0] = _mt[N - 1]; i = 1; }
            if (j >= key.Length) j = 0;
        }
        for (int k = N - 1; k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1566083941u)) - (uint)i;
            i++;
            if (i >= N) { _mt[0] = _mt[N - 1]; i = 1; }
        }
        _mt[0] = 0x80000000u; // the first word's top bit set: the state is never all zero
    }

    private static uint Mag(uint y) => (y & 1) == 0 ? 0u : MatrixA;

    /// <summary>The generator's next 32-bit output.</summary>
    public uint NextUInt32()
    {
        if (_index >= N)
        {
            int kk = 0;
            uint y;
            for (; kk < N - M; kk++)
            {
                y = (_mt[kk] & UpperMask) | (_mt[kk + 1] & LowerMask);
                _mt[kk] = _mt[kk + M] ^ (y >> 1) ^ Mag(y);
            }
            for (; kk < N - 1; kk++)
            {
                y = (_mt[kk] & UpperMask) | (_mt[kk + 1] & LowerMask);
                _mt[kk] = _mt[kk + (M - N)] ^ (y >> 1) ^ Mag(y);
            }
            y = (_mt[N - 1] & UpperMask) | (_mt[0] & LowerMask);
            _mt[N - 1] = _mt[M - 1] ^ (y >> 1) ^ Mag(y);
            _index = 0;
        }
        uint v = _mt[_index++];
        v ^= v >> 11;
        v ^= (v << 7) & 0x9d2c5680u;
        v ^= (v << 15) & 0xefc60000u;
        v ^= v >> 18;
        return v;
    }

    /// <summary>A float in [0, 1) from 53 random bits: 27 from one output and 26 from the next.</summary>
    public double Random()
    {
        uint a = NextUInt32() >> 5, b = NextUInt32() >> 6;
        return (a * 67108864.0 + b) * (1.0 / 9007199254740992.0);
    }

    /// <summary>An integer of <paramref name="k"/> random bits (0 to 64); whole outputs fill the low words first.</summary>
    public ulong GetRandBits(int k)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(k, 64);
        if (k == 0) return 0;
        if (k <= 32) return NextUInt32() >> (32 - k);
        ulong low = NextUInt32();
        ulong high = NextUInt32() >> (64 - k);
        return low | (high << 32);
    }

    /// <summary>An integer in [0, n), by rejection: draw bit_length(n) bits until the value is below n.</summary>
    public ulong RandBelow(ulong n)
    {
        if (n == 0) throw new ArgumentOutOfRangeException(nameof(n), "the range is empty");
        int k = 64 - System.Numerics.BitOperations.LeadingZeroCount(n);
        ulong r = GetRandBits(k);
        while (r >= n) r = GetRandBits(k);
        return r;
    }

    /// <summary>An integer in [start, stop).</summary>
    public long RandRange(long start, long stop)
    {
        if (stop <= start) throw new ArgumentException($"empty range [{start}, {stop})");
        return start + (long)RandBelow((ulong)(stop - start));
    }

    /// <summary>An integer in [a, b], both ends included.</summary>
    public long RandInt(long a, long b) => RandRange(a, b + 1);

    /// <summary>A float between a and b: a + (b − a)·random().</summary>
    public double Uniform(double a, double b) => a + (b - a) * Random();

    /// <summary>One element, drawn uniformly.</summary>
    public T Choice<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("cannot choose from an empty sequence", nameof(items));
        return items[(int)RandBelow((ulong)items.Count)];
    }

    /// <summary>Shuffles in place, from the last element down, each swapped with one at or before it.</summary>
    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = (int)RandBelow((ulong)(i + 1));
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
