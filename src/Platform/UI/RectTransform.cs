using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Where a user-interface element sits inside its parent's rectangle: anchors, pivot, anchored
/// position and size delta, in canvas units with Y upward (anchor (0, 0) is the parent's bottom-left).
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle; the element's own rectangle spans from the
/// anchor corners, grown by <see cref="SizeDelta"/>, and its pivot sits at <see cref="AnchoredPosition"/>
/// from the point the pivot would have between the anchors. With both anchors at one point the size
/// delta is simply the size. The anchored position is the object's local position (X and Y), so moving
/// the object's transform moves the element. An object without a rect transform inside a canvas takes
/// its parent's rectangle. Rotation and scale of the transform are not used by the layout.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places, as fractions of its size.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the span between the anchors, canvas units.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from its anchor reference point, canvas units (Y upward).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Places the element with both anchors at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Stretches the element over a fraction of the parent, inset by a margin on every side.</summary>
    public void SetStretch(Vector2 anchorMin, Vector2 anchorMax, float inset = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Fills the parent's rectangle, inset by a margin on every side.</summary>
    public void StretchToParent(float inset = 0f) => SetStretch(Vector2.Zero, Vector2.One, inset);

    /// <summary>The element's rectangle given its parent's, both in canvas units with Y upward.</summary>
    public Rect LayoutIn(in Rect parent)
    {
        var anchorLo = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var anchorHi = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = anchorHi - anchorLo + SizeDelta;
        var pivotPoint = anchorLo + (anchorHi - anchorLo) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The element's rectangle in canvas units (Y upward, origin at the canvas's bottom-left).</summary>
    public Rect GetCanvasRect() => CanvasRectOf(GameObject, out _);

    /// <summary>The element's rectangle on the screen in pixels, origin top-left, Y downward.</summary>
    public Rect GetScreenRect()
    {
        var r = CanvasRectOf(GameObject, out var canvas);
        var app = GameObject.Engine.App;
        float scale = canvas?.ComputeScaleFactor(app.ScreenWidth, app.ScreenHeight) ?? 1f;
        return Canvas.ToScreen(r, scale, app.ScreenHeight);
    }

    /// <summary>Whether a screen point (pixels, origin top-left) lies inside the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    private static Rect CanvasRectOf(GameObject go, out Canvas? rootCanvas)
    {
        var canvas = go.GetComponent<Canvas>();
        var parent = go.Transform.Parent;
        if (canvas != null && (parent == null || parent.GameObject.GetComponentInParent<Canvas>() == null))
        {
            rootCanvas = canvas;
            return canvas.CanvasRect();
        }
        if (parent == null)
        {
            // Not under a canvas: lay out against the bare screen.
            rootCanvas = null;
            var app = go.Engine.App;
            var screen = new Rect(0, 0, app.ScreenWidth, app.ScreenHeight);
            var own = go.GetComponent<RectTransform>();
            return own?.LayoutIn(screen) ?? screen;
        }
        var parentRect = CanvasRectOf(parent.GameObject, out rootCanvas);
        var rt = go.GetComponent<RectTransform>();
        return rt?.LayoutIn(parentRect) ?? parentRect;
    }
}
