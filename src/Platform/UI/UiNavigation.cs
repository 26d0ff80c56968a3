using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Moving through the interface without a mouse: from a point on the screen, the next widget in a
/// direction, and one step of a slider or a dropdown. A host moves its pointer onto what this finds,
/// so that the hover mark shows the focus and a click (Enter, the pad's south button) uses it.
/// </summary>
/// <remarks>
/// Only widgets that would react are candidates, and while a modal panel is shown only those inside
/// the one shown last, so focus never wanders behind a dialog. An open dropdown list is walked item
/// by item instead.
/// </remarks>
public static class UiNavigation
{
    private static readonly List<Selectable> scratch = new();

    /// <summary>The screen point to move the pointer to for a step in <paramref name="direction"/> (screen pixels, y down), or null.</summary>
    public static Vector2? Next(UiSystem ui, Vector2 from, Vector2 direction)
    {
        var open = ui.ExpandedDropdown;
        if (open != null) return NextItem(open, from, direction);

        var scope = ui.TopModal;
        scratch.Clear();
        foreach (var canvas in ui.Canvases)
            canvas.GameObject.GetComponentsInChildren(scratch);
        Vector2? best = null;
        float bestScore = float.MaxValue;
        bool anyHere = false;
        foreach (var s in scratch)
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || (scope != null && !IsInside(s.Transform, scope.Transform))) continue;
            var rt = s.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (r.Width <= 0f || r.Height <= 0f) continue;
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            if (r.Contains(from)) { anyHere = true; continue; }
            var d = centre - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = centre; }
        }
        // The pointer is on no widget (nothing focused yet, or the mouse wandered off): the step lands
        // on the first widget, the one nearest the top-left, rather than wherever geometry points.
        if (!anyHere) best = First(scope);
        scratch.Clear();
        return best;
    }

    /// <summary>A left or right step on the widget under the point: a slider moves a twentieth of its range, a dropdown to its neighbour choice. False when there is none.</summary>
    public static bool Adjust(UiSystem ui, Vector2 at, int step)
    {
        var scope = ui.TopModal;
        scratch.Clear();
        foreach (var canvas in ui.Canvases)
            canvas.GameObject.GetComponentsInChildren(scratch);
        bool done = false;
        foreach (var s in scratch)
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || (scope != null && !IsInside(s.Transform, scope.Transform))) continue;
            var rt = s.GetComponent<RectTransform>();
            if (rt == null || !rt.GetScreenRect().Contains(at)) continue;
            if (s is Slider slider)
            {
                float range = slider.MaxValue - slider.MinValue;
                slider.Value += step * (slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f);
                done = true;
            }
            else if (s is Dropdown dropdown && !dropdown.IsExpanded)
            {
                dropdown.Value += step;
                done = true;
            }
            if (done) break;
        }
        scratch.Clear();
        return done;
    }

    private static Vector2? First(ModalPanel? scope)
    {
        Vector2? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in scratch)
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || (scope != null && !IsInside(s.Transform, scope.Transform))) continue;
            var rt = s.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (r.Width <= 0f || r.Height <= 0f) continue;
            float score = r.Y * 4f + r.X;
            if (score < bestScore) { bestScore = score; best = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f); }
        }
        return best;
    }

    private static Vector2? NextItem(Dropdown open, Vector2 from, Vector2 direction)
    {
        if (open.Options.Count == 0 || MathF.Abs(direction.Y) < 0.5f) return null;
        int at = open.ItemAt(from);
        int next = at < 0 ? open.Value : Math.Clamp(at + (direction.Y > 0f ? 1 : -1), 0, open.Options.Count - 1);
        var r = open.GetItemScreenRect(next);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private static bool IsInside(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
