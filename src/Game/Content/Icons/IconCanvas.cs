using System.Numerics;

namespace Greyhalls.Game.Content.Icons;

/// <summary>
/// A small greyscale-with-alpha raster for one icon. Shapes are given in icon units (64 across a
/// cell, y down) and composited with coverage taken from their signed distance, so every edge is
/// anti-aliased at any cell size.
/// </summary>
internal sealed class IconCanvas
{
    public const float Units = 64f;

    private readonly float[] grey;
    private readonly float[] alpha;
    private readonly float scale;
    private Matrix3x2 toLocal = Matrix3x2.Identity;
    private Matrix3x2 fromLocal = Matrix3x2.Identity;

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        grey = new float[width * height];
        alpha = new float[width * height];
        scale = Math.Min(width, height) / Units;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Turns every shape drawn after this call by an angle (degrees, clockwise on screen) about a point.</summary>
    public void Rotate(float angleDeg, Vector2 about)
    {
        fromLocal = Matrix3x2.CreateRotation(angleDeg * MathF.PI / 180f, about);
        Matrix3x2.Invert(fromLocal, out toLocal);
    }

    public void ResetTransform()
    {
        fromLocal = Matrix3x2.Identity;
        toLocal = Matrix3x2.Identity;
    }

    /// <summary>Paints a shape over what is there (source-over) in a grey level with an opacity.</summary>
    public void Fill(IconShape shape, float level, float opacity = 1f) =>
        Raster(shape, (i, cover) =>
        {
            float a = cover * opacity;
            float outA = a + alpha[i] * (1f - a);
            if (outA <= 0f) return;
            grey[i] = (level * a + grey[i] * alpha[i] * (1f - a)) / outA;
            alpha[i] = outA;
        });

    /// <summary>Erases a shape back to transparency, for holes and the gaps that separate parts.</summary>
    public void Cut(IconShape shape) => Raster(shape, (i, cover) => alpha[i] *= 1f - cover);

    /// <summary>
    /// Puts a dark halo of a radius (pixels) behind everything drawn so far, so that a light icon
    /// stays readable on a light background.
    /// </summary>
    public void Halo(float radiusPx, float level, float opacity)
    {
        var halo = new float[alpha.Length];
        int r = (int)MathF.Ceiling(radiusPx + 1f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float best = 0f;
                for (int dy = -r; dy <= r; dy++)
                {
                    int sy = y + dy;
                    if ((uint)sy >= (uint)Height) continue;
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int sx = x + dx;
                        if ((uint)sx >= (uint)Width) continue;
                        float a = alpha[sy * Width + sx];
                        if (a <= best) continue;
                        float w = Math.Clamp(radiusPx + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        best = MathF.Max(best, a * w);
                    }
                }
                halo[y * Width + x] = best * opacity;
            }
        }
        for (int i = 0; i < alpha.Length; i++)
        {
            float a = alpha[i], b = halo[i];
            float outA = a + b * (1f - a);
            if (outA <= 0f) continue;
            grey[i] = (grey[i] * a + level * b * (1f - a)) / outA;
            alpha[i] = outA;
        }
    }

    /// <summary>Copies the icon into an RGBA8 image (straight alpha) at a pixel position.</summary>
    public void CopyTo(byte[] rgba, int imageWidth, int left, int top)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                int o = ((top + y) * imageWidth + left + x) * 4;
                byte g = (byte)(Math.Clamp(grey[i], 0f, 1f) * 255f + 0.5f);
                byte a = (byte)(Math.Clamp(alpha[i], 0f, 1f) * 255f + 0.5f);
                rgba[o] = g;
                rgba[o + 1] = g;
                rgba[o + 2] = g;
                rgba[o + 3] = a;
            }
        }
    }

    private void Raster(IconShape shape, Action<int, float> blend)
    {
        var (min, max) = shape.Bounds;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[min, max, new(min.X, max.Y), new(max.X, min.Y)])
        {
            Vector2 c = Vector2.Transform(corner, fromLocal) * scale;
            lo = Vector2.Min(lo, c);
            hi = Vector2.Max(hi, c);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(hi.X) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(hi.Y) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f) / scale, toLocal);
                float cover = Math.Clamp(0.5f - shape.Distance(p) * scale, 0f, 1f);
                if (cover > 0f) blend(y * Width + x, cover);
            }
        }
    }
}
