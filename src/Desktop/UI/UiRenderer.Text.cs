/*
 * Turns label and caption text into glyph commands in the current draw list. DrawLabel and
 * DrawCaption each choose a face, bring a kept TextLayout up to date and hand it to DrawLayout,
 * which places its lines in a rectangle. Both use fonts and draw without a check, so these must be
 * set first, as DrawNotice does.
 */
using System.Numerics;
using Greyhalls.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Greyhalls.Platform.UI.Rect;

namespace Greyhalls.Desktop.UI;

public sealed partial class UiRenderer
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    private const float LineHeight = 1.18f;

    private void DrawLabel(Label label, in UiElementView v)
    {
        if (string.IsNullOrEmpty(label.Text) || !label.IsShownByOwner) return;
        var color = ToColor(label.TintedColor, v.Alpha);
        if (color.A == 0) return;
        float px = label.FontSize * v.Scale;
        if (px < 1f) return;
        var face = fonts!.For(px, label.Bold);
        // Uppercase labels are letterspaced by 12% of their size, 2.4 px at 20 px. Update and
        // DrawLayout must get the same value, or the measured line widths would not match the
        // drawn ones.
        float spacing = label.Uppercase ? px * 0.12f : 0f;
        var layout = labelLayouts.GetValue(label, static _ => new TextLayout());
        layout.Update(label.Text, face, px, v.ScreenRect.Width, label.Wrap, label.Uppercase, spacing);
        DrawLayout(layout, face, px, spacing, v.ScreenRect, label.Alignment, color, shadow: true);
    }

    /// <summary>Text without a label (widget captions), laid out once per distinct string.</summary>
    private void DrawCaption(string text, float px, Rect r, TextAlignment alignment, Color color)
    {
        if (text.Length == 0 || px < 1f) return;
        var face = fonts!.For(px, false);
        if (!captionLayouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            captionLayouts[text] = layout;
        }
        // The string alone is the key, so a caption drawn at a new size reuses its entry and is
        // laid out again. With wrapping off, only newlines split it, and a long caption runs past
        // its rectangle.
        layout.Update(text, face, px, 0f, false, false, 0f);
        DrawLayout(layout, face, px, 0f, r, alignment, color, shadow: false);
    }

    private void DrawLayout(TextLayout layout, FontFace face, float px, float spacing, Rect r, TextAlignment alignment, Color color, bool shadow)
    {
        var lines = layout.Lines;
        float lineAdvance = px * LineHeight;
        // The last line counts as px, not a full advance: three lines at 20 px take 2 * 23.6 + 20
        // = 67.2 px.
        float blockHeight = lines.Count == 0 ? 0 : (lines.Count - 1) * lineAdvance + px;
        // Relies on the alignments being numbered row by row, three to a row: 5 gives column 2 and
        // row 1, middle right.
        int column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        int row = (int)alignment / 3;    // 0 upper, 1 middle, 2 lower
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.YMax - blockHeight,
        };
        float scale = px / face.Font.BaseSize;
        // A soft dark offset keeps light text readable over a bright lamp or a pale wall.
        var shadowColor = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.7f));
        float shadowOffset = MathF.Max(1f, MathF.Round(px / 18f));
        var cps = layout.Codepoints;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, length, width) = lines[li];
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.XMax - width,
            };
            x = MathF.Round(x);
            float yy = MathF.Round(y);
            for (int i = start; i < start + length; i++)
            {
                int cp = cps[i];
                if (cp != ' ' && face.Has(cp))
                {
                    if (shadow) draw.Glyph(face, cp, new Vector2(x + shadowOffset, yy + shadowOffset), px, shadowColor);
                    draw.Glyph(face, cp, new Vector2(x, yy), px, color);
                }
                else if (cp != ' ')
                {
                    draw.Glyph(face, '?', new Vector2(x, yy), px, color);
                }
                // Must step as TextLayout.Measure adds up, or centred and right-aligned lines
                // would shift. A missing glyph steps by the face's fallback advance.
                x += face.Advance(cp) * scale + spacing;
            }
            y += lineAdvance;
        }
    }
}
