/*
 * Checks the surface textures for a fixed list of names, repeatable generation, opacity, size,
 * visible detail and tiling without a seam. The seam test compares the colour jump across the wrap
 * with the usual difference between neighbouring columns, and transposes the image to reuse the
 * same measure for rows. That measure is itself tested on a ramp that must fail it.
 */
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Tests.Game.Content.Textures;

public sealed class TextureLibraryTests
{
    public static TheoryData<string> Names() => new(TextureLibrary.Names);

    [Fact]
    public void Library_offers_the_surfaces_the_levels_are_built_from()
    {
        // The order is compared as well as the names.
        Assert.Equal(
            ["wallpaper", "carpet", "ceiling_tile", "concrete", "metal", "wood", "lamp_panel", "cardboard"],
            TextureLibrary.Names);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_is_deterministic_opaque_and_power_of_two(string name)
    {
        // Uses Create, because Get returns a shared instance and would compare the texture with
        // itself.
        Texture a = TextureLibrary.Create(name), b = TextureLibrary.Create(name);
        Assert.Equal(name, a.Name);
        Assert.True(a.Rgba.AsSpan().SequenceEqual(b.Rgba), "two generations differ");
        // A power of two has a single bit set, so 256 & 255 is 0, while 384 & 383 leaves 256.
        Assert.True(a.Width >= 256 && (a.Width & (a.Width - 1)) == 0, $"width {a.Width}");
        Assert.True(a.Height >= 256 && (a.Height & (a.Height - 1)) == 0, $"height {a.Height}");
        // Alpha is the fourth byte of each pixel, hence the start at 3.
        for (int i = 3; i < a.Rgba.Length; i += 4) Assert.Equal(255, a.Rgba[i]);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_wraps_without_a_seam(string name)
    {
        Texture t = TextureLibrary.Get(name);
        var (seam, typical) = SeamAcrossColumns(t);
        Assert.True(seam <= SeamLimit(typical), $"left/right seam {seam:F2} against neighbouring columns {typical:F2}");
        (seam, typical) = SeamAcrossColumns(Transpose(t));
        Assert.True(seam <= SeamLimit(typical), $"top/bottom seam {seam:F2} against neighbouring rows {typical:F2}");
    }

    [Fact]
    public void Seam_check_rejects_an_image_that_does_not_wrap()
    {
        // A smooth ramp is calm between neighbours but jumps at the wrap: the check must see it.
        var ramp = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                ramp[(y * 64 + x) * 4] = ramp[(y * 64 + x) * 4 + 1] = ramp[(y * 64 + x) * 4 + 2] = (byte)(x * 3 + 20);
        // The columns run from 20 to 209, so the seam is 189 against a typical 3 and a limit of 9.
        // Alpha stays 0, which does not matter because the measure skips it.
        var (seam, typical) = SeamAcrossColumns(new Texture("ramp", 64, 64, ramp));
        Assert.True(seam > SeamLimit(typical), $"seam {seam:F2} slipped under the limit {SeamLimit(typical):F2}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_has_visible_detail(string name)
    {
        Texture t = TextureLibrary.Get(name);
        double sum = 0, sumSq = 0;
        int n = t.Width * t.Height;
        for (int i = 0; i < n; i++)
        {
            // The weights add up to 1, so the luminance stays on the 0 to 255 scale and the limit
            // below is in those units.
            double l = 0.3 * t.Rgba[i * 4] + 0.59 * t.Rgba[i * 4 + 1] + 0.11 * t.Rgba[i * 4 + 2];
            sum += l;
            sumSq += l * l;
        }
        // The variance is the mean of the squares minus the square of the mean, which needs one
        // pass over the pixels.
        double mean = sum / n, sd = Math.Sqrt(sumSq / n - mean * mean);
        Assert.True(sd > 4.0, $"luminance deviation {sd:F2} is too flat");
    }

    [Fact]
    public void Shared_textures_are_built_once_and_unknown_names_are_refused()
    {
        Assert.Same(TextureLibrary.Get(TextureLibrary.Carpet), TextureLibrary.Get(TextureLibrary.Carpet));
        // An unknown name must raise an exception of exactly this type; Assert.Throws does not
        // accept a derived one.
        Assert.Throws<ArgumentException>(() => TextureLibrary.Create("velvet"));
    }

    /// <summary>
    /// The constant leaves room for nearly flat images: with a typical difference of 0 the limit is
    /// still 1.5, and with 4 it is 11.5.
    /// </summary>
    private static double SeamLimit(double typical) => typical * 2.5 + 1.5;

    /// <summary>
    /// Mean channel difference across the wrap (last column against the first) and the mean
    /// difference between neighbouring columns inside the image.
    /// </summary>
    private static (double Seam, double Typical) SeamAcrossColumns(Texture t)
    {
        // Averages over the three colour channels and the full height, so results do not depend on
        // the image size.
        double ColumnDifference(int a, int b)
        {
            long total = 0;
            for (int y = 0; y < t.Height; y++)
                for (int c = 0; c < 3; c++)
                    total += Math.Abs(t.Rgba[(y * t.Width + a) * 4 + c] - t.Rgba[(y * t.Width + b) * 4 + c]);
            return total / (3.0 * t.Height);
        }
        double typical = 0;
        for (int x = 0; x + 1 < t.Width; x++) typical += ColumnDifference(x, x + 1);
        // There is one neighbouring pair fewer than there are columns, so the image must be at
        // least two columns wide.
        return (ColumnDifference(t.Width - 1, 0), typical / (t.Width - 1));
    }

    /// <summary>
    /// The pixel at column x, row y moves to column y, row x. The new row length is therefore
    /// t.Height, and width and height are swapped in the result.
    /// </summary>
    private static Texture Transpose(Texture t)
    {
        var rgba = new byte[t.Rgba.Length];
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                Array.Copy(t.Rgba, (y * t.Width + x) * 4, rgba, (x * t.Height + y) * 4, 4);
        return new Texture(t.Name, t.Height, t.Width, rgba);
    }
}
