namespace Greyhalls.Platform.Navigation;

/// <summary>
/// Exact squared Euclidean distance transform of a sampled function (the lower envelope of parabolas),
/// in linear time per row and column.
/// </summary>
internal static class DistanceTransform
{
    /// <summary>
    /// Replaces each value f(p) of the <paramref name="width"/> x <paramref name="height"/> grid by
    /// min over q of (|p - q|^2 + f(q)), capped at <paramref name="cap"/>. Seeds are 0, the rest the cap.
    /// </summary>
    public static void Squared2D(float[] values, int width, int height, float cap)
    {
        int n = Math.Max(width, height);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];

        for (int i = 0; i < width; i++)
        {
            for (int j = 0; j < height; j++)
            {
                f[j] = values[j * width + i];
            }

            Squared1D(f, height, d, v, z);
            for (int j = 0; j < height; j++)
            {
                values[j * width + i] = MathF.Min(d[j], cap);
            }
        }

        for (int j = 0; j < height; j++)
        {
            int row = j * width;
            values.AsSpan(row, width).CopyTo(f);
            Squared1D(f, width, d, v, z);
            for (int i = 0; i < width; i++)
            {
                values[row + i] = MathF.Min(d[i], cap);
            }
        }
    }

    private static void Squared1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) =>
        (f[q] + (float)q * q - (f[p] + (float)p * p)) / (2f * (q - p));
}
