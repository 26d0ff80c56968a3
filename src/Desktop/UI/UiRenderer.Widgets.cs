/*
 * Records sliders, toggles and dropdowns as shapes in the current draw list, back to front,
 * because the list is replayed in the order it was filled. Outlines are sized by the view's Scale
 * and colours faded by its Alpha. Positions come from the view's ScreenRect, except in
 * DrawDropdownList, which asks the dropdown for its item rectangles and compares them with the
 * pointer. Captions go through DrawCaption.
 */
using System.Numerics;
using Greyhalls.Platform.UI;
using Raylib_cs;
using Rect = Greyhalls.Platform.UI.Rect;

namespace Greyhalls.Desktop.UI;

public sealed partial class UiRenderer
{
    private void DrawSlider(Slider slider, in UiElementView v)
    {
        var r = v.ScreenRect;
        var tint = slider.CurrentTint;
        bool horizontal = slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // A bar fills its whole rectangle; an adjustable slider has a slimmer track under its handle.
        Rect track = r;
        if (slider.ShowHandle)
        {
            // The margins of 0.34 on both sides centre the track: a slider 50 px high gets one 16
            // px high, 17 px down.
            track = horizontal
                ? new Rect(r.X, r.Y + r.Height * 0.34f, r.Width, r.Height * 0.32f)
                : new Rect(r.X + r.Width * 0.34f, r.Y, r.Width * 0.32f, r.Height);
        }
        draw.Rectangle(ToRaylib(track), ToColor(slider.TrackColor * tint, v.Alpha));
        float t = slider.NormalizedValue;
        var method = horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
        // Screen y grows downward and a vertical slider starts at its bottom, so TopToBottom is
        // the direction that counts as running from the far end.
        bool fromEnd = slider.Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Skipped at zero, since the highlight is at least 1 px high and could show even on an
        // empty vertical bar.
        if (t > 0f)
        {
            var fill = FillPart(track, t, method, fromEnd);
            // Only a slider with a handle tints its fill; multiplying by one leaves a plain bar's
            // colour as it is.
            var fillColor = slider.FillColor * (slider.ShowHandle ? tint : Vector4.One);
            draw.Rectangle(ToRaylib(fill), ToColor(fillColor, v.Alpha));
            // A lighter top edge on bars reads as a lit tube rather than a flat box.
            var hi = new Rect(fill.X, fill.Y, fill.Width, MathF.Max(1f, fill.Height * 0.25f));
            draw.Rectangle(ToRaylib(hi), ToColor(new Vector4(1f, 1f, 1f, 0.18f), v.Alpha));
        }
        // A faint light edge keeps the empty part of the track visible on a dark panel.
        draw.RectangleLines(ToRaylib(track), MathF.Max(1f, MathF.Round(1.5f * v.Scale)), ToColor(new Vector4(0.5f, 0.5f, 0.45f, 0.45f), v.Alpha));
        if (!slider.ShowHandle) return;

        float size = horizontal ? r.Height : r.Width;
        // The centre travels the whole rectangle, so at either end half the handle sticks out.
        // With X 100, width 200 and t 0.25 it sits at 150 from left to right, or at 250 from right
        // to left.
        Vector2 centre = horizontal
            ? new Vector2(fromEnd ? r.XMax - t * r.Width : r.X + t * r.Width, r.Y + r.Height * 0.5f)
            : new Vector2(r.X + r.Width * 0.5f, fromEnd ? r.Y + t * r.Height : r.YMax - t * r.Height);
        var handle = horizontal
            ? new Rect(centre.X - size * 0.22f, r.Y, size * 0.44f, r.Height)
            : new Rect(r.X, centre.Y - size * 0.22f, r.Width, size * 0.44f);
        draw.Rectangle(ToRaylib(handle), ToColor(slider.HandleColor * tint, v.Alpha));
        draw.RectangleLines(ToRaylib(handle), MathF.Max(1f, MathF.Round(1.5f * v.Scale)), ToColor(new Vector4(0f, 0f, 0f, 0.6f), v.Alpha));
    }

    private void DrawToggle(Toggle toggle, in UiElementView v)
    {
        var r = v.ScreenRect;
        float s = r.Height;
        var box = new Rect(r.X, r.Y, s, s);
        var tint = toggle.CurrentTint;
        draw.Rectangle(ToRaylib(box), ToColor(toggle.BoxColor * tint, v.Alpha));
        draw.RectangleLines(ToRaylib(box), MathF.Max(1f, MathF.Round(2f * v.Scale)), ToColor(toggle.BorderColor * tint, v.Alpha));
        // A toggle that has a Checkmark gets no tick here even when on, only its box.
        if (!toggle.IsOn || toggle.Checkmark != null) return;
        var c = ToColor(toggle.CheckColor, v.Alpha);
        float thick = MathF.Max(2f, s * 0.13f);
        // The tick's corners are fractions of the box: in one of 50 px it runs from (12, 26) down
        // to (21.5, 36) and up to (39, 14).
        var a = new Vector2(box.X + s * 0.24f, box.Y + s * 0.52f);
        var b = new Vector2(box.X + s * 0.43f, box.Y + s * 0.72f);
        var e = new Vector2(box.X + s * 0.78f, box.Y + s * 0.28f);
        draw.Line(a, b, thick, c);
        draw.Line(b, e, thick, c);
        // A disc as wide as the strokes rounds the corner where their square ends would leave a
        // notch.
        draw.Circle(b, thick * 0.5f, c);
    }

    private void DrawDropdown(Dropdown dropdown, in UiElementView v)
    {
        var r = v.ScreenRect;
        var tint = dropdown.CurrentTint;
        draw.Rectangle(ToRaylib(r), ToColor(dropdown.BackgroundColor * tint, v.Alpha));
        draw.RectangleLines(ToRaylib(r), MathF.Max(1f, MathF.Round(2f * v.Scale)), ToColor(dropdown.BorderColor * tint, v.Alpha));
        float pad = r.Height * 0.3f;
        float px = dropdown.FontSize * v.Scale;
        // Keeps the caption's space clear of the arrow: a dropdown of 200 by 40 has a pad of 12
        // and leaves 200 - 24 - 24 = 152 px.
        var textRect = new Rect(r.X + pad, r.Y, r.Width - pad * 2f - r.Height * 0.6f, r.Height);
        DrawCaption(dropdown.CaptionText, px, textRect, TextAlignment.MiddleLeft, ToColor(dropdown.TextColor, v.Alpha));
        // The arrow points at where the list will open.
        float aw = r.Height * 0.3f, cx = r.XMax - pad - aw * 0.5f, cy = r.Y + r.Height * 0.5f;
        var arrow = ToColor(dropdown.TextColor * tint, v.Alpha);
        // Up while expanded, down while collapsed. Both triangles list their corners
        // counter-clockwise on screen, the order raylib's DrawTriangle expects; reversed, they
        // would be culled.
        if (dropdown.IsExpanded)
            draw.Triangle(new(cx, cy - aw * 0.3f), new(cx - aw * 0.5f, cy + aw * 0.3f), new(cx + aw * 0.5f, cy + aw * 0.3f), arrow);
        else
            draw.Triangle(new(cx - aw * 0.5f, cy - aw * 0.3f), new(cx, cy + aw * 0.3f), new(cx + aw * 0.5f, cy - aw * 0.3f), arrow);
    }

    private void DrawDropdownList(Dropdown dropdown, in UiElementView v)
    {
        int n = dropdown.Options.Count;
        // Without options there is no first or last item to span.
        if (n == 0) return;
        var first = dropdown.GetItemScreenRect(0);
        var last = dropdown.GetItemScreenRect(n - 1);
        // Spans the list from its two end items, which holds only while items are laid out in
        // index order.
        var all = Rect.FromMinMax(first.Min, last.Max);
        draw.Rectangle(ToRaylib(new Rect(all.X + 4, all.Y + 6, all.Width, all.Height)), new Color(0, 0, 0, (int)(110 * v.Alpha)));
        draw.Rectangle(ToRaylib(all), ToColor(dropdown.ListColor, v.Alpha));
        float pad = first.Height * 0.3f;
        float px = dropdown.FontSize * v.Scale;
        for (int i = 0; i < n; i++)
        {
            var item = dropdown.GetItemScreenRect(i);
            // The highlight goes under the selection marker and the caption, so an item both
            // pointed at and selected shows all three.
            if (item.Contains(pointer)) draw.Rectangle(ToRaylib(item), ToColor(dropdown.ItemHighlightColor, v.Alpha));
            if (i == dropdown.Value)
                draw.Rectangle(ToRaylib(new Rect(item.X, item.Y, MathF.Max(2f, 4f * v.Scale), item.Height)), ToColor(dropdown.TextColor, v.Alpha));
            DrawCaption(dropdown.Options[i], px, new Rect(item.X + pad, item.Y, item.Width - pad * 2f, item.Height), TextAlignment.MiddleLeft, ToColor(dropdown.TextColor, v.Alpha));
        }
        // Drawn last so that highlights and the marker, which reach the items' edges, do not cover
        // the outline.
        draw.RectangleLines(ToRaylib(all), MathF.Max(1f, MathF.Round(2f * v.Scale)), ToColor(dropdown.BorderColor, v.Alpha));
    }
}
