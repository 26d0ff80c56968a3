using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// What the analog glitch does to each row of the window this frame, worked out once a row on the
/// processor and handed to the final pass as a one-texel-wide float texture: where the row's red and
/// blue are read (its tear and the shake) and where its green (the same plus the colour drift), as
/// offsets in texture widths, and the picture's row it reads (the vertical jump's roll) as a texture
/// coordinate. For a view of the window's size the offsets are whole pixels, wrapped into the picture.
/// </summary>
/// <remarks>
/// Every pixel of a row shares these values, so computing them per pixel (a hash for the tear and a
/// sine for the drift) repeated the same work a thousand times a row; the software rasteriser pays
/// for every pixel's arithmetic, and the glitch is on screen exactly when health is low and the
/// frame must not slow down. Two textures take turns, so the one being filled is never the one the
/// previous frame's pass may still be reading. In whole pixels the pass has nothing left to work out
/// but two sums a pixel, and reads the rows and the picture through nearest samplers, the picture's
/// repeating so that it wraps the shifted reads itself: in the first level's glitch frame, in turns
/// with the form that fetched texels by integer coordinates and unpacked and wrapped the shifts a
/// pixel, that took about 2 to 3 ms less processor time a frame over all threads (of 60 to 70, on a
/// loaded machine), about half of what the glitch added to a plain copy of the picture; reading the
/// rows at all is most of what is left. Created with the window's context; dispose before it closes.
/// </remarks>
internal sealed unsafe class GlitchRows : IDisposable
{
    private float[] rows = [];
    private readonly Texture2D[] textures = new Texture2D[2];
    private int turn;

    /// <summary>The rows held (the window's height when last filled).</summary>
    public int Height { get; private set; }

    /// <summary>Where row <paramref name="y"/> (counted from the bottom) reads red and blue: an offset in texture widths.</summary>
    public float Shift(int y) => rows[y * 4];

    /// <summary>Where row <paramref name="y"/> reads green: an offset in texture widths.</summary>
    public float GreenShift(int y) => rows[y * 4 + 1];

    /// <summary>The picture's texture coordinate, up its height, that row <paramref name="y"/> shows.</summary>
    public float SourceV(int y) => rows[y * 4 + 2];

    /// <summary>Whether the last fill was in whole pixels of a picture of the window's size.</summary>
    public bool WholePixels { get; private set; }

    /// <summary>The picture's row that window row <paramref name="y"/> shows (both counted from the bottom).</summary>
    public int SourceRow(int y) => Math.Min(Height - 1, (int)(rows[y * 4 + 2] * Height));

    /// <summary>Red-and-blue's and green's shifts of row <paramref name="y"/> in whole pixels of a picture
    /// <paramref name="width"/> wide, 0 to the width less one (after a fill in whole pixels).</summary>
    public (int RedBlue, int Green) WholePixelShifts(int y, int width) =>
        ((int)MathF.Round(rows[y * 4] * width), (int)MathF.Round(rows[y * 4 + 1] * width));

    /// <summary>Works out every row's shifts for a window <paramref name="height"/> rows high.</summary>
    /// <param name="threshold">A row tears when its random value in -1..1 lies beyond this (above 1: none does).</param>
    /// <param name="displacement">How far a tearing row moves at most, in texture widths.</param>
    /// <param name="seed">The random rows' seed for this moment.</param>
    /// <param name="roll">The vertical jump's offset: row y shows the picture's row at (y / height + roll), wrapped.</param>
    /// <param name="shake">The whole picture's horizontal shift, in texture widths.</param>
    /// <param name="drift">The colour drift's strength, in texture widths.</param>
    /// <param name="phase">The colour drift's phase in radians.</param>
    /// <param name="width">The picture's width in pixels when it has the window's size: the shifts are
    /// then whole pixels and the rows whole rows (0: the filtered form, for a picture of another size).</param>
    public void Fill(int height, float threshold, float displacement, float seed, float roll, float shake, float drift, float phase, int width = 0)
    {
        height = Math.Max(1, height);
        if (rows.Length != height * 4) rows = new float[height * 4];
        Height = height;
        WholePixels = width > 0;
        for (int y = 0; y < height; y++)
        {
            float r = Hash(y * 0.0137f, seed) * 2f - 1f;
            float tear = MathF.Abs(r) > threshold ? r * displacement : 0f;
            float v = Fract((y + 0.5f) / height + roll);
            float shift = tear + shake;
            float green = shift + drift * MathF.Sin(phase + v * 3f);
            if (width > 0)
            {
                // The pixel the filtered form reads at x + 0.5 shifted by s texture widths: x + floor(0.5 + s * width),
                // wrapped; read at the centre of that pixel and of the picture's row.
                rows[y * 4] = Wrap(shift, width) / (float)width;
                rows[y * 4 + 1] = Wrap(green, width) / (float)width;
                rows[y * 4 + 2] = (Math.Min(height - 1, (int)(v * height)) + 0.5f) / height;
            }
            else
            {
                rows[y * 4] = shift;
                rows[y * 4 + 1] = green;
                rows[y * 4 + 2] = v;
            }
        }
    }

    /// <summary>Uploads the rows last filled and returns the texture that holds them.</summary>
    public Texture2D Upload()
    {
        turn ^= 1;
        ref var t = ref textures[turn];
        fixed (float* p = rows)
        {
            if (t.Id == 0 || t.Height != Height)
            {
                if (t.Id != 0) Rlgl.UnloadTexture(t.Id);
                t = new Texture2D
                {
                    Id = Rlgl.LoadTexture(p, 1, Height, PixelFormat.UncompressedR32G32B32A32, 1),
                    Width = 1,
                    Height = Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR32G32B32A32,
                };
                Raylib.SetTextureFilter(t, TextureFilter.Point);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
            else
            {
                Raylib.UpdateTexture(t, p);
            }
        }
        return t;
    }

    /// <summary>The per-row random value the glitch has always used (the same hash the pass computed per pixel).</summary>
    private static float Hash(float px, float py)
    {
        px = Fract(px * 443.897f);
        py = Fract(py * 441.423f);
        float d = px * (py + 19.19f) + py * (px + 19.19f);
        px += d;
        py += d;
        return Fract((px + py) * px);
    }

    private static float Fract(float x) => x - MathF.Floor(x);

    private static int Wrap(float shift, int width)
    {
        int o = (int)MathF.Floor(0.5f + shift * width) % width;
        return o < 0 ? o + width : o;
    }

    public void Dispose()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            if (textures[i].Id != 0) Rlgl.UnloadTexture(textures[i].Id);
            textures[i] = default;
        }
    }
}
