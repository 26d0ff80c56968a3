using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// The root of a screen-space user interface: its elements are laid out in canvas units against a
/// reference resolution and scaled with the window.
/// </summary>
/// <remarks>
/// The scale factor blends, on a logarithmic scale, the window-to-reference ratios of width and height
/// by <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height), so a 1920x1080 layout fills
/// a 1280x720 window at two thirds of its size and keeps its proportions in other shapes. Canvases are
/// drawn and hit-tested in ascending <see cref="SortOrder"/>; a higher order is on top. A canvas below
/// another canvas is an ordinary element of the outer one.
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>The window size the layout is designed for, pixels.</summary>
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Drawing and hit-testing order among canvases; higher is on top.</summary>
    public int SortOrder;

    /// <summary>The factor from canvas units to screen pixels for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var app = GameObject.Engine.App;
            return ComputeScaleFactor(app.ScreenWidth, app.ScreenHeight);
        }
    }

    /// <summary>The factor from canvas units to pixels for a window of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        float lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The canvas's own rectangle in canvas units for the current window.</summary>
    public Rect CanvasRect()
    {
        var app = GameObject.Engine.App;
        return CanvasRect(app.ScreenWidth, app.ScreenHeight);
    }

    /// <summary>The canvas's own rectangle in canvas units for a window of the given size.</summary>
    public Rect CanvasRect(int screenWidth, int screenHeight)
    {
        float s = ComputeScaleFactor(screenWidth, screenHeight);
        return new Rect(0, 0, screenWidth / s, screenHeight / s);
    }

    /// <summary>Converts a canvas rectangle (Y upward) to screen pixels (origin top-left, Y downward).</summary>
    public static Rect ToScreen(in Rect canvasRect, float scale, int screenHeight) =>
        new(canvasRect.X * scale, screenHeight - canvasRect.YMax * scale, canvasRect.Width * scale, canvasRect.Height * scale);

    protected internal override void OnEnable() => GameObject.Engine.UI.Register(this);

    protected internal override void OnDisable() => GameObject.Engine.UI.Unregister(this);

    protected internal override void OnDestroy() => GameObject.Engine.UI.Unregister(this);
}
