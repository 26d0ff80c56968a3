using System.Numerics;
using System.Runtime.CompilerServices;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Greyhalls.Platform.UI.Image;
using Rect = Greyhalls.Platform.UI.Rect;

namespace Greyhalls.Desktop.UI;

/// <summary>
/// Draws the engine's user interface over the 3D view: every shown canvas in order, then an open
/// dropdown list on top of everything.
/// </summary>
/// <remarks>
/// Call <see cref="Draw"/> once per frame inside the window's drawing, after the world. Fonts load on
/// the first call (they need the graphics context) and sprite textures upload on first use; dispose
/// before the window closes. Steady frames allocate nothing.
/// </remarks>
public sealed partial class UiRenderer : IDisposable
{
    private readonly List<UiElementView> views = new();
    private readonly ConditionalWeakTable<Label, TextLayout> labelLayouts = new();
    private readonly Dictionary<string, TextLayout> captionLayouts = new(StringComparer.Ordinal);
    private UiTextures? textures;
    private UiFonts? fonts;
    private Vector2 pointer;
    // The frame's calls, recorded, then drawn through the layer; the notice's, drawn at once.
    private readonly UiCommands frameCommands = new();
    private readonly UiCommands noticeCommands = new();
    private UiCommands draw = null!;
    private UiLayer? layer;

    /// <summary>How the last frame's interface reached the window.</summary>
    internal UiLayerUse LastUse => layer?.LastUse ?? UiLayerUse.Nothing;

    /// <summary>
    /// Whether an interface that did not change is laid over the view from a layer kept for it (the
    /// default); off, it is drawn call by call every frame, as the reference the layer is checked against.
    /// </summary>
    internal bool KeepLayer
    {
        get => keepLayer;
        set
        {
            keepLayer = value;
            if (layer != null) layer.Enabled = value;
        }
    }

    private bool keepLayer = true;

    /// <summary>Draws every active canvas of <paramref name="engine"/> for a window of the given size.</summary>
    public void Draw(Engine engine, int screenWidth, int screenHeight)
    {
        fonts ??= new UiFonts();
        textures ??= new UiTextures();
        layer ??= new UiLayer { Enabled = keepLayer };
        pointer = engine.Input.PointerPosition;
        draw = frameCommands;
        draw.Clear();
        var ui = engine.UI;
        ui.CollectVisible(views, screenWidth, screenHeight);
        foreach (var v in views)
        {
            if (v.Alpha <= 0.001f) continue;
            switch (v.Element)
            {
                case Image image: DrawImage(image, v); break;
                case Label label: DrawLabel(label, v); break;
                case Slider slider: DrawSlider(slider, v); break;
                case Toggle toggle: DrawToggle(toggle, v); break;
                case Dropdown dropdown: DrawDropdown(dropdown, v); break;
            }
        }
        var open = ui.ExpandedDropdown;
        if (open != null)
        {
            foreach (var v in views)
                if (v.Element == open) { DrawDropdownList(open, v); break; }
        }
        views.Clear();
        layer.Draw(frameCommands, screenWidth, screenHeight);
    }

    private void DrawImage(Image image, in UiElementView v)
    {
        if (!image.IsShownByOwner) return;
        var color = ToColor(image.TintedColor, v.Alpha);
        if (color.A == 0) return;
        var r = v.ScreenRect;
        var sprite = image.Sprite;
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;

        if (sprite == null)
        {
            var dst = FillPart(r, fill, image.FillMethod, image.FillFromEnd);
            draw.Rectangle(ToRaylib(dst), color);
            if (image.IsWidgetBackground)
                DrawWidgetBorder(r, image.TintedColor, v.Alpha, v.Scale);
            return;
        }

        var tex = textures!.Get(sprite.Texture);
        var src = sprite.Rect;
        if (image.PreserveAspect) r = FitAspect(r, sprite.Aspect);
        var dstRect = FillPart(r, fill, image.FillMethod, image.FillFromEnd);
        var srcRect = FillPartOfSource(src, fill, image.FillMethod, image.FillFromEnd);
        draw.Texture(tex, ToRaylib(srcRect), ToRaylib(dstRect), color);
    }

    /// <summary>A thin lighter edge gives flat dark buttons a shape against dark panels.</summary>
    private void DrawWidgetBorder(Rect r, Vector4 baseColor, float alpha, float scale)
    {
        var edge = new Vector4(
            MathF.Min(baseColor.X * 1.9f + 0.08f, 1f),
            MathF.Min(baseColor.Y * 1.9f + 0.08f, 1f),
            MathF.Min(baseColor.Z * 1.8f + 0.07f, 1f),
            baseColor.W * 0.9f);
        draw.RectangleLines(ToRaylib(r), MathF.Max(1f, MathF.Round(2f * scale)), ToColor(edge, alpha));
    }

    private static Rect FillPart(Rect r, float fill, FillMethod method, bool fromEnd)
    {
        if (fill >= 1f) return r;
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return fromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fill;
        // Vertical fills grow from the bottom of the screen rectangle (its larger Y) by default.
        return fromEnd ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
    }

    private static Rect FillPartOfSource(Rect src, float fill, FillMethod method, bool fromEnd) => FillPart(src, fill, method, fromEnd);

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f || r.Height <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    internal static Color ToColor(Vector4 c, float alpha) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W * alpha, 0f, 1f) * 255f + 0.5f));

    internal static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        layer?.Dispose();
        layer = null;
        fonts?.Dispose();
        textures?.Dispose();
        fonts = null;
        textures = null;
    }
}
