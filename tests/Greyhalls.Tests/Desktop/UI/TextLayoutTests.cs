/*
 * Checks how TextLayout breaks text into lines and measures them, using a synthetic fixed-width
 * font so the expected widths can be worked out by hand. The constructor builds the font in native
 * memory, the tests pass it to Update and read back Lines and Codepoints, and Dispose frees it.
 * xUnit creates a new instance per test case, so no layout or font memory is shared between cases.
 */
using System.Runtime.InteropServices;
using Greyhalls.Desktop.UI;
using Raylib_cs;

namespace Greyhalls.Tests.Desktop.UI;

public sealed unsafe class TextLayoutTests : IDisposable
{
    // A stand-in font: printable ASCII, every glyph 10 px wide at a base size of 10.
    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly FontFace face;

    /// <summary>
    /// Covers codes 32 to 126. FontFace receives raw pointers to both blocks, so they have to
    /// outlive face and are freed only in Dispose.
    /// </summary>
    public TextLayoutTests()
    {
        const int n = 95;
        glyphs = (GlyphInfo*)NativeMemory.AllocZeroed(n, (nuint)sizeof(GlyphInfo));
        recs = (Rectangle*)NativeMemory.AllocZeroed(n, (nuint)sizeof(Rectangle));
        for (int i = 0; i < n; i++) glyphs[i] = new GlyphInfo { Value = 32 + i, AdvanceX = 10 };
        face = new FontFace(new Font { BaseSize = 10, GlyphCount = n, Glyphs = glyphs, Recs = recs });
    }

    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        { "aaa bbb ccc", 75f, ["aaa bbb", "ccc"] },
        { "aaa bbb ccc", 200f, ["aaa bbb ccc"] },
        { "aaa  bbb", 35f, ["aaa", "bbb"] },                  // spaces at a break are dropped
        { "abcdefghij", 40f, ["abcd", "efgh", "ij"] },        // a word wider than the line is split
        { "one\ntwo three", 60f, ["one", "two", "three"] },   // explicit breaks are kept
        { "a\n\nb", 60f, ["a", "", "b"] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void TextWrapsAtWordsToTheWidth(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Update(text, face, 10f, width, true, false, 0f);
        // Start and Length index into Codepoints, not the source string. TrimEnd removes trailing
        // spaces a line's range may still hold, so only visible text is compared.
        var lines = layout.Lines.Select(l => new string(layout.Codepoints.Slice(l.Start, l.Length).ToArray().Select(c => (char)c).ToArray()).TrimEnd()).ToArray();
        Assert.Equal(expected, lines);
        // A single glyph cannot be split further, so a one-codepoint line may exceed the width.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Length == 1));
    }

    [Fact]
    public void WidthsFollowTheSizeAndLetterSpacingAndIgnoreTrailingSpaces()
    {
        var layout = new TextLayout();
        layout.Update("ab ", face, 20f, 0f, false, true, 3f);
        var line = Assert.Single(layout.Lines);
        // Counting the trailing space would give 3 * 20 + 2 * 3 = 66 instead of 43.
        Assert.Equal(2 * 20f + 3f, line.Width); // two glyphs at twice the base size, one gap
        Assert.Equal('A', layout.Codepoints[0]);
    }

    public void Dispose()
    {
        NativeMemory.Free(glyphs);
        NativeMemory.Free(recs);
    }
}
