/*
 * Draws the carpet and the ceiling tile, each on a 256-pixel canvas. Both first shade every pixel
 * from seeded noise, then lay strokes over the result and convert it to a texture. Shade runs rows
 * in parallel, so its lambdas only read what they capture. The strokes come from one sequential
 * random stream, so adding or reordering draws changes all that follow.
 */
using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Textures;

public static partial class TextureLibrary
{
    private static Texture CreateCarpet()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var pile = new PeriodicNoise(0xCA01u);
        var damp = new PeriodicNoise(0xCA02u);
        var wear = new PeriodicNoise(0xCA03u);
        Vector3 baseColour = Rgb(140, 118, 70);
        Vector3 dampTint = new(0.86f, 0.86f, 0.80f);
        canvas.Shade((x, y, u, v) =>
        {
            Vector3 c = baseColour;
            // Loop pile: rows of tufts, offset every other row, broken up by per-tuft noise.
            float row = MathF.Floor(y / 3f);
            float tuftX = (x + (row % 2f) * 1.5f) / 3f;
            float tuft = MathF.Sin(tuftX * MathF.Tau) * MathF.Sin((y + 0.5f) / 3f * MathF.PI);
            c *= 1f + 0.06f * tuft;
            // White noise is centred on zero first, so this scales by 0.87 to 1.13 and keeps the
            // mean brightness.
            c *= 1f + 0.26f * (pile.White(x, y) - 0.5f);
            c *= 1f + 0.08f * pile.Fbm(u, v, 32, 3);
            // Damp patches darken and grey the pile; worn paths lighten it a little.
            float d = Smoothstep(-0.1f, 0.8f, damp.Fbm(u, v, 3, 4));
            // At d = 1 red keeps about 75 percent: 0.86 × 0.80 = 0.688, blended in by 0.8.
            c = Vector3.Lerp(c, c * dampTint * 0.80f, d * 0.8f);
            c *= 1f + 0.07f * wear.Fbm(u, v, 2, 3);
            return c;
        });
        ScatterFibres(canvas, 0xCA04, 4200, 1.5f, 4f, 0.8f, baseColour * 1.3f, baseColour * 0.6f, 0.35f);
        return canvas.ToTexture(Carpet);
    }

    // Two by two acoustic tiles per repeat; the grid bars sit on the tile boundaries, which include
    // the texture's own edges, so the grid continues across repeats.
    private const float CeilingTilePixels = 128f;

    private static Texture CreateCeilingTile()
    {
        const int s = 256;
        var canvas = new TextureCanvas(s, s);
        var speck = new PeriodicNoise(0xCE01u);
        var stain = new PeriodicNoise(0xCE02u);
        Vector3 tile = Rgb(222, 216, 198);
        Vector3 bar = Rgb(206, 205, 198);
        canvas.Shade((x, y, u, v) =>
        {
            Vector3 c = tile;
            // Numbers the tiles 0 to 3, left to right and then down; pixel (200, 60) is in cell 1.
            int cell = (int)(x / CeilingTilePixels) + 2 * (int)(y / CeilingTilePixels);
            // Sampling by cell gives all pixels of a tile one shared brightness, between 0.975 and
            // 1.015.
            c *= 0.975f + 0.04f * speck.White(cell, 777);
            c *= 1f + 0.05f * (speck.White(x, y) - 0.5f) + 0.03f * speck.Fbm(u, v, 16, 3);
            // Same sample as in the grain above, so flecks replace what would be the brightest
            // pixels, about 1.5 percent of them.
            if (speck.White(x, y) > 0.985f) c *= 0.84f;

            // A faint brown ring on one tile: the leak everybody ignores.
            if (cell == 1)
            {
                float sn = stain.Fbm(u, v, 4, 3);
                // This distance does not wrap, so the centre and radius must keep the stain well
                // inside cell 1 (x 128 to 255, y 0 to 127).
                float dist = Vector2.Distance(new Vector2(x, y), new Vector2(190f, 60f)) + sn * 14f;
                float ring = MathF.Exp(-MathF.Pow((dist - 34f) / 3.5f, 2f));
                float inside = 1f - Smoothstep(28f, 36f, dist);
                c = Vector3.Lerp(c, c * new Vector3(0.92f, 0.86f, 0.70f), inside * 0.3f + ring * 0.35f);
            }

            // Measured from pixel centres, e is 0.5 beside a boundary. The bar thus takes two
            // pixels on each side, the shadow line one more, and the tile then brightens until e =
            // 9. The early returns keep stain and specks off the bar.
            float e = MathF.Min(DistanceToLine(x + 0.5f, CeilingTilePixels), DistanceToLine(y + 0.5f, CeilingTilePixels));
            if (e < 2.5f) return bar * (1f - 0.05f * (2.5f - e) / 2.5f);
            if (e < 3.5f) return c * 0.62f;
            c *= 0.90f + 0.10f * Smoothstep(4f, 9f, e);
            return c;
        });
        // Fissures of the mineral-fibre surface: short crooked dark strokes.
        var rng = new ContentRandom(0xCE03);
        Vector3 fissure = tile * 0.72f;
        for (int i = 0; i < 1400; i++)
        {
            var p = new Vector2(rng.Range(0f, s), rng.Range(0f, s));
            float a = rng.Range(0f, MathF.Tau);
            int segments = rng.Range(2, 5);
            for (int k = 0; k < segments; k++)
            {
                a += rng.Range(-1.1f, 1.1f);
                var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(1.0f, 2.2f);
                // A skipped segment still advances p and uses its random draws, so the remaining
                // path is unaffected.
                if (!OnCeilingBar(p) && !OnCeilingBar(q)) canvas.Stroke(p, q, 0.6f, fissure, 0.35f);
                p = q;
            }
        }
        return canvas.ToTexture(CeilingTile);
    }

    /// <summary>
    /// The limit of 5 exceeds the 3.5 pixels of bar and shadow, leaving room for the stroke's soft
    /// edge. Points beyond the canvas work too, since the distance repeats with the tile.
    /// </summary>
    private static bool OnCeilingBar(Vector2 p) =>
        MathF.Min(DistanceToLine(p.X, CeilingTilePixels), DistanceToLine(p.Y, CeilingTilePixels)) < 5f;
}
