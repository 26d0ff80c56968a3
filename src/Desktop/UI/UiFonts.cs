using System.Reflection;
using Raylib_cs;

namespace Greyhalls.Desktop.UI;

/// <summary>
/// The bundled interface font (regular and bold) rasterised at a few sizes, with the advance of each
/// glyph for measuring text without a round trip to the native library.
/// </summary>
/// <remarks>Needs the window's graphics context; unload before the window closes.</remarks>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Pixel sizes rasterised; text is drawn from the smallest one at least as large, so it is
    /// only ever scaled down a little, which bilinear filtering handles cleanly.</summary>
    private static readonly int[] Sizes = [16, 24, 34, 48, 68, 96];

    private readonly FontFace[] regular;
    private readonly FontFace[] bold;

    public UiFonts()
    {
        var codepoints = Codepoints();
        regular = Load("Fonts/DejaVuSans.ttf", codepoints);
        bold = Load("Fonts/DejaVuSans-Bold.ttf", codepoints);
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> with.</summary>
    public FontFace For(float pixelSize, bool isBold)
    {
        var set = isBold ? bold : regular;
        foreach (var f in set)
            if (f.Font.BaseSize >= pixelSize) return f;
        return set[^1];
    }

    private static FontFace[] Load(string resource, int[] codepoints)
    {
        var data = ReadResource(resource);
        var faces = new FontFace[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", data, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces[i] = new FontFace(font);
        }
        return faces;
    }

    internal static byte[] ReadResource(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the resource '{name}' is not embedded in the executable");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>Printable ASCII, Latin-1 and the punctuation the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in regular) Raylib.UnloadFont(f.Font);
        foreach (var f in bold) Raylib.UnloadFont(f.Font);
    }
}
