/*
 * Wraps the bytes of a screenshot, four per pixel, and derives the numbers that picture tests
 * assert on. At is the way from coordinates to bytes; Where scans with it and Dilate builds on
 * Where, while the means and differences walk the byte array directly for speed of reading. The
 * two-picture measures index both buffers alike, so they need pictures of the same size, and alpha
 * counts in none of them.
 */
namespace Greyhalls.Tests.Desktop.Rendering;

/// <summary>An RGBA screenshot, rows from the top, with the measures the window tests compare.</summary>
internal sealed class Picture(byte[] rgba, int width, int height)
{
    public byte[] Rgba { get; } = rgba;
    public int Width { get; } = width;
    public int Height { get; } = height;

    public readonly record struct Pixel(int X, int Y, byte R, byte G, byte B)
    {
        public float Luma => 0.2126f * R + 0.7152f * G + 0.0722f * B;
    }

    public Pixel At(int x, int y)
    {
        // In a picture 640 wide, pixel (3, 2) starts at byte (2 * 640 + 3) * 4 = 5132. The
        // coordinates are not checked: an x equal to Width reads the first pixel of the next row.
        int i = (y * Width + x) * 4;
        return new Pixel(x, y, Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public IEnumerable<Pixel> Where(Func<Pixel, bool> keep)
    {
        // Runs lazily, so each enumeration scans the picture again, row by row from the top.
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = At(x, y);
            if (keep(p)) yield return p;
        }
    }

    /// <summary>Pixels within <paramref name="radius"/> (a square) of a pixel that satisfies <paramref name="seed"/>.</summary>
    public bool[] Dilate(Func<Pixel, bool> seed, int radius)
    {
        // Indexed y * Width + x, which callers must repeat to look a pixel up.
        var mask = new bool[Width * Height];
        foreach (var p in Where(seed))
            for (int y = Math.Max(0, p.Y - radius); y <= Math.Min(Height - 1, p.Y + radius); y++)
            for (int x = Math.Max(0, p.X - radius); x <= Math.Min(Width - 1, p.X + radius); x++)
                mask[y * Width + x] = true;
        return mask;
    }

    public float[] Luminance()
    {
        var l = new float[Width * Height];
        for (int i = 0; i < l.Length; i++) l[i] = 0.2126f * Rgba[i * 4] + 0.7152f * Rgba[i * 4 + 1] + 0.0722f * Rgba[i * 4 + 2];
        return l;
    }

    public float MeanLuma() => Luminance().Average();

    public (float R, float G, float B) MeanRgb()
    {
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < Rgba.Length; i += 4) { r += Rgba[i]; g += Rgba[i + 1]; b += Rgba[i + 2]; }
        int n = Width * Height;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>Mean absolute difference per channel over the whole picture (0 to 255).</summary>
    public float MeanAbsDifference(Picture o)
    {
        long sum = 0;
        // Bytes 3, 7, 11 and so on hold alpha, and i & 3 is 3 for just those.
        for (int i = 0; i < Rgba.Length; i++)
            if ((i & 3) != 3) sum += Math.Abs(Rgba[i] - o.Rgba[i]);
        return sum / (Width * Height * 3f);
    }

    public float RowDifference(Picture o, int y)
    {
        long sum = 0;
        int start = y * Width * 4;
        for (int i = start; i < start + Width * 4; i++)
            if ((i & 3) != 3) sum += Math.Abs(Rgba[i] - o.Rgba[i]);
        return sum / (Width * 3f);
    }

    /// <summary>Mean absolute difference of one channel (0 red, 1 green, 2 blue).</summary>
    public float ChannelDifference(Picture o, int channel)
    {
        long sum = 0;
        for (int i = channel; i < Rgba.Length; i += 4) sum += Math.Abs(Rgba[i] - o.Rgba[i]);
        return sum / (float)(Width * Height);
    }
}
