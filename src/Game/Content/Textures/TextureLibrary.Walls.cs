using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Textures;

public static partial class TextureLibrary
{
    private const int WallpaperSize = 512;
    // One pattern repeat: a wide band carrying the damask column and a narrow pinstriped band.
    private const float StripeRepeat = 128f;
    private const float WideBand = 80f;
    private const float MotifRepeatY = 128f;

    private static Texture CreateWallpaper()
    {
        const int s = WallpaperSize;
        var canvas = new TextureCanvas(s, s);
        var paperNoise = new PeriodicNoise(0x5A11u);
        var ageNoise = new PeriodicNoise(0xA6E1u);
        var stainNoise = new PeriodicNoise(0x57A1u);
        var streakNoise = new PeriodicNoise(0x57E4u);
        Vector3 paper = Rgb(205, 186, 120);
        Vector3 narrowTint = new(0.95f, 0.92f, 0.83f);
        Vector3 motifTint = new(0.86f, 0.81f, 0.68f);
        Vector3 stainTint = new(0.76f, 0.63f, 0.40f);

        canvas.Shade((x, y, u, v) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float mx = px % StripeRepeat, my = py % MotifRepeatY;
            Vector3 c = paper;

            if (mx >= WideBand) c *= narrowTint;
            // Pinstripes at the band edges and hairlines inside the narrow band.
            float edge = MathF.Min(DistanceToLine(mx, StripeRepeat), MathF.Abs(mx - WideBand));
            c *= 1f - 0.16f * (1f - Smoothstep(1f, 2.2f, edge));
            float narrowMid = WideBand + (StripeRepeat - WideBand) * 0.5f;
            c *= 1f + 0.05f * (1f - Smoothstep(0.3f, 1.2f, MathF.Abs(mx - narrowMid)));
            c *= 1f - 0.07f * (1f - Smoothstep(0.3f, 1.1f, MathF.Min(MathF.Abs(mx - narrowMid + 12f), MathF.Abs(mx - narrowMid - 12f))));

            if (mx < WideBand)
                c = Vector3.Lerp(c, c * motifTint, DamaskCoverage(mx - WideBand * 0.5f, my - MotifRepeatY * 0.5f));

            // Paper grain, uneven yellowing and the faint vertical streaks of old paste and grime.
            c *= 1f + 0.025f * (paperNoise.White(x, y) - 0.5f) + 0.02f * paperNoise.Fbm(u, v, 64, 2);
            float age = ageNoise.Fbm(u, v, 2, 4);
            c *= 1f + 0.06f * age;
            c = Vector3.Lerp(c, c * new Vector3(1.0f, 0.96f, 0.84f), Math.Clamp(0.5f + age, 0f, 1f) * 0.5f);
            c *= 1f + 0.03f * streakNoise.Fbm(u, v, 48, 2, 3);

            // Water stains: a tinted body with a darker tide line at its rim.
            float st = stainNoise.Fbm(u, v, 3, 5);
            float body = Smoothstep(0.30f, 0.62f, st);
            float rim = MathF.Exp(-MathF.Pow((st - 0.31f) / 0.035f, 2f));
            c = Vector3.Lerp(c, c * stainTint, body * 0.38f);
            c *= 1f - 0.07f * rim;
            return c;
        });
        return canvas.ToTexture(Wallpaper);
    }

    /// <summary>
    /// Coverage (0..1) of the tone-on-tone damask figure at an offset from the centre of its cell:
    /// a diamond frame, a four-petal flower inside it and small lozenges where frames meet.
    /// </summary>
    private static float DamaskCoverage(float dx, float dy)
    {
        const float halfW = 34f, halfH = 58f;
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        // Diamond outline: the distance to |x|/w + |y|/h = 1, scaled back to pixels.
        float diamond = (ax / halfW + ay / halfH - 1f) / MathF.Sqrt(1f / (halfW * halfW) + 1f / (halfH * halfH));
        float cover = 1f - Smoothstep(0.9f, 1.9f, MathF.Abs(diamond));
        // Second, inner outline, thinner.
        float inner = diamond + 6f;
        cover = MathF.Max(cover, 0.6f * (1f - Smoothstep(0.4f, 1.2f, MathF.Abs(inner))));

        // Petals: ellipses along both axes, plus a round centre.
        float petalV = Ellipse(dx, MathF.Abs(dy) - 20f, 7f, 15f);
        float petalH = Ellipse(MathF.Abs(dx) - 13f, dy, 9f, 5.5f);
        float centre = MathF.Sqrt(dx * dx + dy * dy) - 4.5f;
        float flower = MathF.Min(MathF.Min(petalV, petalH), centre);
        cover = MathF.Max(cover, 1f - Smoothstep(-0.6f, 0.6f, flower));
        // Veins cut into the petals keep the figure from reading as blobs.
        float vein = MathF.Min(MathF.Abs(dx), MathF.Abs(dy));
        if (flower < 0f && centre > 1f) cover *= Smoothstep(0.2f, 1.1f, vein);

        // Lozenges where the diamonds of adjacent cells meet (top and bottom of the cell).
        float ly = MotifRepeatY * 0.5f - ay;
        float lozenge = (ax / 9f + ly / 14f - 1f) * 7f;
        cover = MathF.Max(cover, 1f - Smoothstep(-0.6f, 0.6f, lozenge));
        return cover;
    }

    /// <summary>Approximate signed distance in pixels to an axis-aligned ellipse.</summary>
    private static float Ellipse(float x, float y, float rx, float ry)
    {
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        float g = MathF.Sqrt(x * x / (rx * rx * rx * rx) + y * y / (ry * ry * ry * ry));
        return g > 1e-5f ? (k - 1f) * k / g : -MathF.Min(rx, ry);
    }

    private static Texture CreateConcrete()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var mottle = new PeriodicNoise(0xC0C1u);
        var fine = new PeriodicNoise(0xC0C2u);
        var stain = new PeriodicNoise(0xC0C3u);
        Vector3 grey = Rgb(128, 127, 121);
        canvas.Shade((x, y, u, v) =>
        {
            Vector3 c = grey;
            c *= 1f + 0.10f * mottle.Fbm(u, v, 4, 5);
            c *= 1f + 0.05f * fine.Fbm(u, v, 32, 3);
            float w = fine.White(x, y);
            c *= 1f + 0.08f * (w - 0.5f);
            // Sparse light and dark aggregate grains.
            if (w > 0.985f) c *= 1.12f;
            else if (w < 0.012f) c *= 0.82f;
            float st = Smoothstep(0.1f, 0.7f, stain.Fbm(u, v, 2, 4));
            c = Vector3.Lerp(c, c * new Vector3(0.86f, 0.83f, 0.78f), st * 0.6f);
            return c;
        });
        // Air pockets left in the pour.
        var rng = new ContentRandom(0xC0C4);
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector2(rng.Range(0f, s), rng.Range(0f, s));
            float r = rng.Range(0.8f, 2.2f);
            canvas.Spot(p, r, grey * 0.45f, 0.7f);
            canvas.Spot(p + new Vector2(0.6f, 0.6f), r * 0.8f, grey * 1.15f, 0.25f);
        }
        return canvas.ToTexture(Concrete);
    }
}
