using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

public sealed partial class UiSystem
{
    private readonly List<Canvas> sortScratch = new();
    private readonly List<UiElementView> raycastScratch = new();

    /// <summary>
    /// Lists every drawable element that is shown, bottom first: canvases by ascending sort order (ties
    /// in registration order), then depth first through each canvas, an object's own graphics before
    /// its children's.
    /// </summary>
    /// <remarks>Clears <paramref name="into"/> first. Allocates nothing once the list has grown.</remarks>
    public void CollectVisible(List<UiElementView> into, int screenWidth, int screenHeight)
    {
        into.Clear();
        sortScratch.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            var parent = c.Transform.Parent;
            if (parent != null && parent.GameObject.GetComponentInParent<Canvas>() != null) continue;
            // Insertion keeps equal sort orders in registration order.
            int i = sortScratch.Count;
            while (i > 0 && sortScratch[i - 1].SortOrder > c.SortOrder) i--;
            sortScratch.Insert(i, c);
        }
        foreach (var c in sortScratch)
        {
            float scale = c.ComputeScaleFactor(screenWidth, screenHeight);
            var rect = new Rect(0, 0, screenWidth / scale, screenHeight / scale);
            Visit(c.GameObject, rect, true, 1f, true, scale, screenHeight, c, into);
        }
        sortScratch.Clear();
    }

    private static void Visit(GameObject go, Rect parentRect, bool isRoot, float alpha, bool blocks, float scale, int screenHeight, Canvas canvas, List<UiElementView> into)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        Rect rect = parentRect;
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectTransform rt && !rt.IsDestroyed) { rect = rt.LayoutIn(parentRect); break; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && !g.IsDestroyed)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        var screen = Canvas.ToScreen(rect, scale, screenHeight);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic || c is Slider || c is Toggle || c is Dropdown)
                into.Add(new UiElementView(c, screen, alpha, blocks, scale, canvas));
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).GameObject, rect, false, alpha, blocks, scale, screenHeight, canvas, into);
    }

    /// <summary>The topmost element under a screen point that catches the pointer.</summary>
    /// <remarks>Graphics with <see cref="Graphic.RaycastTarget"/> off and everything inside a canvas group
    /// that does not block raycasts are passed through; opacity does not matter.</remarks>
    public bool Raycast(Vector2 screenPoint, out UiElementView hit)
    {
        var app = engine.App;
        CollectVisible(raycastScratch, app.ScreenWidth, app.ScreenHeight);
        for (int i = raycastScratch.Count - 1; i >= 0; i--)
        {
            var v = raycastScratch[i];
            if (v.IsRaycastTarget && v.ScreenRect.Contains(screenPoint))
            {
                hit = v;
                raycastScratch.Clear();
                return true;
            }
        }
        raycastScratch.Clear();
        hit = default;
        return false;
    }
}
