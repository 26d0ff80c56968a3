using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Textures;

/// <summary>
/// A floating-point RGB image whose drawing operations wrap around the edges, so that details
/// crossing a border continue on the opposite side and the result tiles.
/// </summary>
internal sealed class TextureCanvas
{
    public TextureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector3[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector3[] Pixels { get; }

    public ref Vector3 At(int x, int y) => ref Pixels[WrapY(y) * Width + WrapX(x)];

    /// <summary>Sets every pixel from a function of its texture coordinates (pixel centres, 0..1).</summary>
    public void Shade(Func<int, int, float, float, Vector3> shader)
    {
        float iw = 1f / Width, ih = 1f / Height;
        // Rows are independent, and generation time adds to scene start, so use the cores.
        Parallel.For(0, Height, y =>
        {
            float v = y * ih;
            int row = y * Width;
            for (int x = 0; x < Width; x++)
                Pixels[row + x] = shader(x, y, x * iw, v);
        });
    }

    /// <summary>Multiplies every pixel by a function of its texture coordinates.</summary>
    public void Modulate(Func<int, int, float, float, Vector3> factor)
    {
        float iw = 1f / Width, ih = 1f / Height;
        Parallel.For(0, Height, y =>
        {
            float v = y * ih;
            int row = y * Width;
            for (int x = 0; x < Width; x++)
                Pixels[row + x] *= factor(x, y, x * iw, v);
        });
    }

    /// <summary>
    /// An anti-aliased line from a to b (pixel units, may lie outside the image) that moves the
    /// pixels it covers toward colour by opacity times coverage.
    /// </summary>
    public void Stroke(Vector2 a, Vector2 b, float width, Vector3 colour, float opacity)
    {
        float r = width * 0.5f + 1f;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r);
        Vector2 ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cover = Math.Clamp(width * 0.5f + 0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                ref Vector3 px = ref At(x, y);
                px = Vector3.Lerp(px, colour, cover * opacity);
            }
        }
    }

    /// <summary>A soft round spot that moves pixels toward colour, strongest at its centre.</summary>
    public void Spot(Vector2 centre, float radius, Vector3 colour, float opacity)
    {
        int x0 = (int)MathF.Floor(centre.X - radius), x1 = (int)MathF.Ceiling(centre.X + radius);
        int y0 = (int)MathF.Floor(centre.Y - radius), y1 = (int)MathF.Ceiling(centre.Y + radius);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / MathF.Max(radius, 0.5f);
                if (d >= 1f) continue;
                float w = 1f - d * d;
                ref Vector3 px = ref At(x, y);
                px = Vector3.Lerp(px, colour, w * w * opacity);
            }
        }
    }

    public Texture ToTexture(string name)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            Vector3 c = Vector3.Clamp(Pixels[i], Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
            rgba[i * 4] = (byte)c.X;
            rgba[i * 4 + 1] = (byte)c.Y;
            rgba[i * 4 + 2] = (byte)c.Z;
            rgba[i * 4 + 3] = 255;
        }
        return new Texture(name, Width, Height, rgba);
    }

    private int WrapX(int x) { int m = x % Width; return m < 0 ? m + Width : m; }

    private int WrapY(int y) { int m = y % Height; return m < 0 ? m + Height : m; }
}
