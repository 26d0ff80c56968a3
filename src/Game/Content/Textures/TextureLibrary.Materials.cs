using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Textures;

public static partial class TextureLibrary
{
    private static Texture CreateMetal()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var brush = new PeriodicNoise(0x3E71u);
        var smudge = new PeriodicNoise(0x3E72u);
        Vector3 steel = Rgb(156, 160, 164);
        canvas.Shade((x, y, u, v) =>
        {
            Vector3 c = steel;
            // Brushing runs along X: noise stretched long in X and short in Y.
            c *= 1f + 0.07f * brush.Fbm(u, v, 2, 96, 3);
            c *= 1f + 0.035f * brush.Fbm(u, v, 8, 256, 1);
            c *= 1f + 0.03f * (brush.White(x / 16, y) - 0.5f);
            c *= 1f + 0.05f * smudge.Fbm(u, v, 3, 3);
            return c;
        });
        var rng = new ContentRandom(0x3E73);
        for (int i = 0; i < 110; i++)
        {
            var a = new Vector2(rng.Range(0f, s), rng.Range(0f, s));
            float angle = rng.NextFloat() < 0.6f ? rng.Range(-0.25f, 0.25f) : rng.Range(0f, MathF.Tau);
            float len = rng.Range(6f, 50f);
            var b = a + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len;
            bool bright = rng.NextFloat() < 0.6f;
            canvas.Stroke(a, b, rng.Range(0.5f, 1.0f), bright ? steel * 1.22f : steel * 0.7f, rng.Range(0.15f, 0.4f));
        }
        return canvas.ToTexture(Metal);
    }

    private static Texture CreateWood()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var warp = new PeriodicNoise(0x3001u);
        var pores = new PeriodicNoise(0x3002u);
        var figure = new PeriodicNoise(0x3003u);
        Vector3 early = Rgb(164, 116, 70);
        Vector3 late = Rgb(104, 66, 36);
        canvas.Shade((x, y, u, v) =>
        {
            // Veneer with the grain running along Y: growth rings are bands across X, bent by
            // slow noise that varies far less along the grain than across it.
            float w = warp.Fbm(u, v, 3, 1, 3);
            // The half-ring offset keeps the sharp ring edges away from the texture's own edges.
            float ring = u * 7f + 0.5f + w * 0.35f + figure.Fbm(u, v, 8, 2, 2) * 0.05f;
            ring -= MathF.Floor(ring);
            float dark = MathF.Pow(ring, 5f) * 0.7f + 0.2f * Smoothstep(0.55f, 1f, ring);
            // Fine secondary lines between the main rings.
            float fine = u * 43f + w * 1.4f;
            fine -= MathF.Floor(fine);
            dark += 0.18f * MathF.Pow(fine, 8f);
            Vector3 c = Vector3.Lerp(early, late, Math.Clamp(dark, 0f, 1f));
            c *= 1f + 0.07f * pores.Fbm(u, v, 96, 4, 2);
            c *= 1f + 0.04f * (pores.White(x, y / 3) - 0.5f);
            c *= 1f + 0.05f * figure.Fbm(u, v, 2, 2, 3);
            return c;
        });
        return canvas.ToTexture(Wood);
    }

    // The panel occupies the whole texture: its frame lies along all four edges so the texture
    // still wraps, but it is meant to be mapped once per lamp.
    private const float LampFrame = 10f;
    private const float LampCell = 64f;

    private static Texture CreateLampPanel()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var grain = new PeriodicNoise(0x1A3Du);
        Vector3 frame = Rgb(196, 197, 192);
        Vector3 diffuser = new(1.0f, 0.985f, 0.93f);
        Vector3 louvre = Rgb(176, 176, 170);
        canvas.Shade((x, y, u, v) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float e = MathF.Min(MathF.Min(px, s - px), MathF.Min(py, s - py));
            if (e < LampFrame - 2f) return frame * (1f + 0.03f * (grain.White(x, y) - 0.5f));
            if (e < LampFrame) return frame * 0.5f;

            // Three tubes behind the diffuser show as soft bright bands.
            float tubes = 0.5f + 0.5f * MathF.Cos((v * 3f - 0.5f) * MathF.Tau);
            float b = 0.86f + 0.14f * tubes * tubes;
            // Prismatic acrylic: a fine pyramid pattern.
            b *= 0.975f + 0.025f * MathF.Sin(px / 4f * MathF.Tau) * MathF.Sin(py / 4f * MathF.Tau);
            b *= 0.90f + 0.10f * Smoothstep(LampFrame, LampFrame + 18f, e);
            float g = MathF.Min(DistanceToLine(px, LampCell), DistanceToLine(py, LampCell));
            if (g < 1.6f) return louvre;
            if (g < 3f) b *= 0.93f;
            return diffuser * b;
        });
        return canvas.ToTexture(LampPanel);
    }

    private static Texture CreateCardboard()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var fibre = new PeriodicNoise(0xCB01u);
        var mottle = new PeriodicNoise(0xCB02u);
        var scuff = new PeriodicNoise(0xCB03u);
        Vector3 kraft = Rgb(172, 130, 84);
        canvas.Shade((x, y, u, v) =>
        {
            Vector3 c = kraft;
            // The flutes of the corrugation show through the liner as soft ridges.
            c *= 1f + 0.035f * MathF.Sin((y + 0.5f) / 8f * MathF.Tau);
            c *= 1f + 0.06f * (fibre.White(x, y) - 0.5f);
            c *= 1f + 0.07f * mottle.Fbm(u, v, 4, 4);
            float sc = Smoothstep(0.35f, 0.7f, scuff.Fbm(u, v, 6, 4));
            c = Vector3.Lerp(c, c * new Vector3(1.12f, 1.10f, 1.06f), sc * 0.6f);
            return c;
        });
        ScatterFibres(canvas, 0xCB04, 1600, 3f, 9f, 0.6f, kraft * 1.18f, kraft * 0.72f, 0.22f);
        return canvas.ToTexture(Cardboard);
    }
}
