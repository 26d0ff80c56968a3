namespace Greyhalls.Desktop.UI;

/// <summary>
/// A text broken into lines for one width and size: code points and where each line starts and
/// ends. Rebuilt only when the text, size or width changes, so steady frames allocate nothing.
/// </summary>
internal sealed class TextLayout
{
    private int[] codepoints = [];
    private readonly List<(int Start, int Length, float Width)> lines = new();

    private string? text;
    private float pixelSize = -1f, maxWidth = -1f, spacing;
    private bool wrap, upper;
    private FontFace? face;

    public List<(int Start, int Length, float Width)> Lines => lines;

    public ReadOnlySpan<int> Codepoints => codepoints;

    /// <summary>Lays the text out again if anything it depends on changed.</summary>
    public void Update(string? newText, FontFace newFace, float newPixelSize, float newMaxWidth, bool newWrap, bool newUpper, float newSpacing)
    {
        newText ??= "";
        if (ReferenceEquals(newText, text) && newFace == face && newPixelSize == pixelSize && newMaxWidth == maxWidth
            && newWrap == wrap && newUpper == upper && newSpacing == spacing) return;
        text = newText;
        face = newFace;
        pixelSize = newPixelSize;
        maxWidth = newMaxWidth;
        wrap = newWrap;
        upper = newUpper;
        spacing = newSpacing;
        Build();
    }

    private void Build()
    {
        var source = upper ? text!.ToUpperInvariant() : text!;
        var cps = new List<int>(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            int cp = char.IsSurrogatePair(source, i) ? char.ConvertToUtf32(source[i], source[++i]) : source[i];
            if (cp == '\r') continue;
            cps.Add(cp == '\t' ? ' ' : cp);
        }
        codepoints = cps.ToArray();
        lines.Clear();
        float scale = pixelSize / face!.Font.BaseSize;

        int lineStart = 0;
        while (lineStart <= codepoints.Length)
        {
            int end = Array.IndexOf(codepoints, '\n', lineStart);
            if (end < 0) end = codepoints.Length;
            BreakParagraph(lineStart, end, scale);
            lineStart = end + 1;
        }
    }

    /// <summary>Greedy word wrap of one paragraph; a word wider than the line is broken between letters.</summary>
    private void BreakParagraph(int start, int end, float scale)
    {
        if (!wrap || maxWidth <= 0f)
        {
            lines.Add((start, end - start, Measure(start, end, scale)));
            return;
        }
        int lineStart = start;
        while (true)
        {
            int lastBreak = -1;
            float width = 0f;
            int i = lineStart;
            for (; i < end; i++)
            {
                float w = face!.Advance(codepoints[i]) * scale + (i > lineStart ? spacing : 0f);
                if (width + w > maxWidth && i > lineStart) break;
                width += w;
                if (codepoints[i] == ' ') lastBreak = i;
            }
            if (i >= end)
            {
                lines.Add((lineStart, end - lineStart, Measure(lineStart, end, scale)));
                return;
            }
            // Break at the space that overflowed, else after the last word that fitted, else mid-word.
            int cut = codepoints[i] == ' ' ? i : lastBreak > lineStart ? lastBreak : i;
            lines.Add((lineStart, cut - lineStart, Measure(lineStart, cut, scale)));
            lineStart = cut;
            while (lineStart < end && codepoints[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    private float Measure(int start, int end, float scale)
    {
        // Trailing spaces do not count toward alignment.
        while (end > start && codepoints[end - 1] == ' ') end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += face!.Advance(codepoints[i]) * scale;
        return w + MathF.Max(0, end - start - 1) * spacing;
    }
}
