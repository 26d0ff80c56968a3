namespace Greyhalls.Game.Content.Textures;

/// <summary>
/// Seeded gradient and value noise on an integer lattice that repeats with a chosen period, so
/// that a texture sampled over exactly one period wraps without a seam.
/// </summary>
internal readonly struct PeriodicNoise
{
    private static readonly float[] GradX = new float[16];
    private static readonly float[] GradY = new float[16];

    private readonly uint seed;

    static PeriodicNoise()
    {
        for (int i = 0; i < 16; i++)
        {
            double a = (i + 0.5) * Math.PI * 2.0 / 16.0;
            GradX[i] = (float)Math.Cos(a);
            GradY[i] = (float)Math.Sin(a);
        }
    }

    public PeriodicNoise(uint seed) => this.seed = seed;

    public uint Hash(int x, int y)
    {
        uint h = seed ^ ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u);
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>Per-lattice-point white noise in [0, 1).</summary>
    public float White(int x, int y) => (Hash(x, y) >> 8) * (1f / (1 << 24));

    /// <summary>Gradient noise, roughly in −1..1; x and y in lattice units, repeating every px and py.</summary>
    public float Gradient(float x, float y, int px, int py)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int ix0 = Wrap(x0, px), ix1 = Wrap(x0 + 1, px);
        int iy0 = Wrap(y0, py), iy1 = Wrap(y0 + 1, py);
        float n00 = Dot(ix0, iy0, fx, fy);
        float n10 = Dot(ix1, iy0, fx - 1f, fy);
        float n01 = Dot(ix0, iy1, fx, fy - 1f);
        float n11 = Dot(ix1, iy1, fx - 1f, fy - 1f);
        float u = Fade(fx), v = Fade(fy);
        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.41421356f;
    }

    /// <summary>Smoothly interpolated value noise in [0, 1), repeating every px and py lattice units.</summary>
    public float Value(float x, float y, int px, int py)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float u = Fade(x - x0), v = Fade(y - y0);
        int ix0 = Wrap(x0, px), ix1 = Wrap(x0 + 1, px);
        int iy0 = Wrap(y0, py), iy1 = Wrap(y0 + 1, py);
        float a = White(ix0, iy0) + (White(ix1, iy0) - White(ix0, iy0)) * u;
        float b = White(ix0, iy1) + (White(ix1, iy1) - White(ix0, iy1)) * u;
        return a + (b - a) * v;
    }

    /// <summary>
    /// Fractal sum of gradient octaves over texture coordinates u, v in [0, 1); the first octave has
    /// periodX by periodY cells and each further octave doubles both. Roughly in −1..1.
    /// </summary>
    public float Fbm(float u, float v, int periodX, int periodY, int octaves, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int px = periodX, py = periodY;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * new PeriodicNoise(seed + (uint)o * 0x632BE5ABu).Gradient(u * px, v * py, px, py);
            norm += amp;
            amp *= gain;
            px *= 2;
            py *= 2;
        }
        return sum / norm * 1.6f;
    }

    public float Fbm(float u, float v, int period, int octaves, float gain = 0.5f) => Fbm(u, v, period, period, octaves, gain);

    private float Dot(int ix, int iy, float dx, float dy)
    {
        int g = (int)(Hash(ix, iy) & 15);
        return GradX[g] * dx + GradY[g] * dy;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static int Wrap(int i, int period)
    {
        int m = i % period;
        return m < 0 ? m + period : m;
    }
}
