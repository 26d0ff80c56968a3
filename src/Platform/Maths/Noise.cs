namespace Greyhalls.Platform.Maths;

/// <summary>Two-dimensional gradient (Perlin) noise with values in 0..1.</summary>
/// <remarks>The permutation is fixed, so the same coordinates always give the same value.</remarks>
public static class Noise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 (own seed), doubled to avoid index wrapping.
        var p = new byte[512];
        var rng = new System.Random(0x5EED);
        var src = new byte[256];
        for (int i = 0; i < 256; i++) src[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (src[i], src[j]) = (src[j], src[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = src[i & 255];
        return p;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y)
    {
        // Eight gradient directions at 45° steps.
        return (hash & 7) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            3 => -x - y,
            4 => x,
            5 => -x,
            6 => y,
            _ => -y,
        };
    }

    /// <summary>Perlin noise at (x, y), in 0..1.</summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Mathx.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Mathx.LerpUnclamped(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Mathx.LerpUnclamped(x1, x2, v); // about −1..1
        return Mathx.Clamp01(n * 0.5f + 0.5f);
    }
}
