using Raylib_cs;

namespace Greyhalls.Desktop.UI;

/// <summary>One rasterised font with its glyph advances by code point.</summary>
internal sealed unsafe class FontFace
{
    private const int DirectRange = 0x2600;
    private readonly float[] advance = new float[DirectRange];
    private readonly bool[] present = new bool[DirectRange];
    private readonly int[] index = new int[DirectRange];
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
            index[g.Value] = i;
        }
        fallbackAdvance = present['?'] ? advance['?'] : font.BaseSize * 0.5f;
    }

    public Font Font { get; }

    /// <summary>Whether the face has a glyph for the code point.</summary>
    public bool Has(int codepoint) => (uint)codepoint < DirectRange && present[codepoint];

    /// <summary>
    /// Where the graphics library draws the code point's quad at <paramref name="position"/> and
    /// <paramref name="size"/> pixels: its atlas cell with the padding round it (a missing one draws '?').
    /// </summary>
    public Rectangle GlyphBounds(int codepoint, System.Numerics.Vector2 position, float size)
    {
        int i = Has(codepoint) ? index[codepoint] : present['?'] ? index['?'] : 0;
        float scale = size / Math.Max(1, Font.BaseSize);
        var rec = Font.Recs[i];
        var glyph = Font.Glyphs[i];
        float pad = Font.GlyphPadding;
        return new Rectangle(position.X + (glyph.OffsetX - pad) * scale, position.Y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
    }

    /// <summary>Horizontal advance of a code point at the face's own size, pixels.</summary>
    public float Advance(int codepoint) => Has(codepoint) ? advance[codepoint] : fallbackAdvance;
}
