using Raylib_cs;

namespace Greyhalls.Desktop.UI;

/// <summary>One rasterised font with its glyph advances by code point.</summary>
internal sealed unsafe class FontFace
{
    private const int DirectRange = 0x2600;
    private readonly float[] advance = new float[DirectRange];
    private readonly bool[] present = new bool[DirectRange];
    private readonly float fallbackAdvance;

    public FontFace(Font font)
    {
        Font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if ((uint)g.Value >= DirectRange) continue;
            advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            present[g.Value] = true;
        }
        fallbackAdvance = present['?'] ? advance['?'] : font.BaseSize * 0.5f;
    }

    public Font Font { get; }

    /// <summary>Whether the face has a glyph for the code point.</summary>
    public bool Has(int codepoint) => (uint)codepoint < DirectRange && present[codepoint];

    /// <summary>Horizontal advance of a code point at the face's own size, pixels.</summary>
    public float Advance(int codepoint) => Has(codepoint) ? advance[codepoint] : fallbackAdvance;
}
