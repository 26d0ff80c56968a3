using Greyhalls.Desktop.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.UI;

/// <summary>
/// The interface kept as a picture of its own while it does not change, laid over the view as a few
/// rectangles (one draw of one texture) instead of redrawn call by call every frame.
/// </summary>
/// <remarks>
/// On the software rasteriser the heads-up display drawn call by call (shapes, glyphs and icons from
/// several textures, each change of texture a draw call of its own) made the first level's frame
/// about half a millisecond slower than no display at all, measured in turns; laid over from the
/// layer it costs about what no display does. A frame whose calls differ from the last frame's is
/// drawn straight into the window, as before; once the same calls come twice running they are drawn
/// into the layer, with its colours premultiplied by their coverage, and from then on only the
/// layer's covered parts are laid over the view with premultiplied blending, which composes to the
/// same colours as drawing the calls one by one (to a step of rounding). A bar that moves every frame
/// (stamina while sprinting, the pulsing health bar) is thus never drawn twice in a frame. Created
/// with the window's context; dispose before it closes.
/// </remarks>
internal sealed class UiLayer : IDisposable
{
    // GL blend factors and equation for drawing into the layer: colour over colour as usual, and the
    // layer's alpha accumulating coverage, so that what it holds is premultiplied.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;

    // Bounds this near each other are laid over the view as one rectangle: fewer, larger quads.
    private const float MergeDistance = 12f;

    private GpuTarget? target;
    private readonly UiCommands held = new();
    private readonly UiCommands last = new();
    private bool holding;
    private readonly List<Rectangle> regions = new();
    private readonly List<Band> bands = new();
    private int screenRows;

    // What is laid over the view: the layer's pixels copied into a texture of their own. Read in the
    // frame whose world is drawn straight into the window, the render target's own texture made that
    // frame about 1.5 ms slower on the software rasteriser (measured in turns, alike with a texture of
    // the window's size and with one of the bands only); a texture sent up from memory, as the fonts
    // and icons are, costs nothing more.
    private Texture2D copy;

    private readonly record struct Band(float Y, float Height, float LayerY);

    /// <summary>How the last frame was drawn (for tests and the benchmark).</summary>
    public UiLayerUse LastUse { get; private set; }

    /// <summary>The rectangles the layer is laid over the view in.</summary>
    public IReadOnlyList<Rectangle> Regions => regions;

    /// <summary>Whether unchanged frames are laid over from the layer (the default); off, every frame is drawn straight.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Draws the frame's calls over the window: from the layer, into the layer first, or straight.</summary>
    public void Draw(UiCommands frame, int screenWidth, int screenHeight)
    {
        if (!Enabled)
        {
            // What the layer holds stays good for the frames that use it again.
            frame.Draw();
            LastUse = frame.Count == 0 ? UiLayerUse.Nothing : UiLayerUse.Straight;
            return;
        }
        if (frame.Count == 0)
        {
            last.Clear();
            LastUse = UiLayerUse.Nothing;
            return;
        }
        bool fits = target != null && target.Width == screenWidth && screenRows == screenHeight;
        if (holding && fits && frame.SameAs(held))
        {
            LastUse = UiLayerUse.Kept;
        }
        else if (frame.SameAs(last))
        {
            Fill(frame, screenWidth, screenHeight);
            LastUse = UiLayerUse.Filled;
        }
        else
        {
            frame.Draw();
            last.CopyFrom(frame);
            LastUse = UiLayerUse.Straight;
            return;
        }
        LayOver();
    }

    private void Fill(UiCommands frame, int screenWidth, int screenHeight)
    {
        FindRegions(frame, screenWidth, screenHeight);
        int height = FindBands();
        // Whole steps of height, so that a display that grows a little does not remake the texture.
        int rows = Math.Max(64, (height + 63) / 64 * 64);
        if (target == null || target.Width != screenWidth || target.Height < height || target.Height > 2 * rows)
        {
            target?.Dispose();
            // Point sampling: the layer is laid over the window pixel for pixel.
            target = GpuTarget.Create(screenWidth, rows, hdr: false, depth: false, bilinear: false);
        }
        Raylib.BeginTextureMode(target.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var band in bands)
        {
            // Each band of the window's rows is drawn at its place in the layer, the rest cut off.
            Raylib.BeginScissorMode(0, (int)band.LayerY, screenWidth, (int)band.Height);
            Rlgl.PushMatrix();
            Rlgl.Translatef(0f, band.LayerY - band.Y, 0f);
            frame.Draw();
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Copy();
        held.CopyFrom(frame);
        holding = true;
        screenRows = screenHeight;
    }

    /// <summary>
    /// The bands of window rows the regions lie in, stacked one under another in the layer: the layer
    /// holds only those rows, which keeps it a fraction of the window's size. A texture the size of the
    /// window read in the same frame as the level's own textures and light maps made that frame's
    /// drawing about a millisecond slower on the software rasteriser. Returns the rows the bands take.
    /// </summary>
    private int FindBands()
    {
        bands.Clear();
        foreach (var r in regions)
        {
            float y0 = r.Y, y1 = r.Y + r.Height;
            for (int j = 0; j < bands.Count; j++)
            {
                var b = bands[j];
                if (b.Y > y1 || y0 > b.Y + b.Height) continue;
                y0 = MathF.Min(y0, b.Y);
                y1 = MathF.Max(y1, b.Y + b.Height);
                bands.RemoveAt(j);
                j = -1;
            }
            bands.Add(new Band(y0, y1 - y0, 0f));
        }
        float at = 0f;
        for (int j = 0; j < bands.Count; j++)
        {
            bands[j] = bands[j] with { LayerY = at };
            at += bands[j].Height;
        }
        return (int)at;
    }

    /// <summary>The layer's pixels into a texture that was never drawn into (see <see cref="copy"/>).</summary>
    private unsafe void Copy()
    {
        var t = target!.Texture;
        if (copy.Id == 0 || copy.Width != t.Width || copy.Height != t.Height)
        {
            if (copy.Id != 0) Raylib.UnloadTexture(copy);
            copy = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(copy, TextureFilter.Point);
            Raylib.SetTextureWrap(copy, TextureWrap.Clamp);
        }
        // Read back as stored (bottom row first) and sent up the same way: the copy is laid out as the layer.
        var image = Raylib.LoadImageFromTexture(t);
        Raylib.UpdateTexture(copy, image.Data);
        Raylib.UnloadImage(image);
    }

    private void LayOver()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var tex = copy;
        foreach (var r in regions)
        {
            float layerY = r.Y;
            foreach (var b in bands)
                if (r.Y >= b.Y && r.Y < b.Y + b.Height) layerY = b.LayerY + (r.Y - b.Y);
            // The layer's rows are stored bottom first: its row y is the texture's row H - y.
            var source = new Rectangle(r.X, tex.Height - layerY - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(tex, source, r, System.Numerics.Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>The calls' bounds, widened to whole pixels with a margin for smoothed edges, merged where near.</summary>
    private void FindRegions(UiCommands frame, int screenWidth, int screenHeight)
    {
        regions.Clear();
        for (int i = 0; i < frame.Count; i++)
        {
            var b = frame.BoundsOf(i);
            float x0 = MathF.Max(0f, MathF.Floor(b.X) - 2f), y0 = MathF.Max(0f, MathF.Floor(b.Y) - 2f);
            float x1 = MathF.Min(screenWidth, MathF.Ceiling(b.X + b.Width) + 2f), y1 = MathF.Min(screenHeight, MathF.Ceiling(b.Y + b.Height) + 2f);
            if (x1 <= x0 || y1 <= y0) continue;
            var r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            for (int j = 0; j < regions.Count; j++)
            {
                if (!Near(regions[j], r)) continue;
                r = Union(regions[j], r);
                regions.RemoveAt(j);
                // The grown rectangle may now reach one passed over before.
                j = -1;
            }
            regions.Add(r);
        }
    }

    private static bool Near(Rectangle a, Rectangle b) =>
        a.X - MergeDistance < b.X + b.Width && b.X - MergeDistance < a.X + a.Width
        && a.Y - MergeDistance < b.Y + b.Height && b.Y - MergeDistance < a.Y + a.Height;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Forgets what the layer holds (the next frame is drawn straight).</summary>
    public void Forget()
    {
        holding = false;
        last.Clear();
    }

    public void Dispose()
    {
        if (copy.Id != 0) Raylib.UnloadTexture(copy);
        copy = default;
        target?.Dispose();
        target = null;
        holding = false;
    }
}

/// <summary>How the interface's frame reached the window.</summary>
internal enum UiLayerUse
{
    /// <summary>Nothing to draw.</summary>
    Nothing,

    /// <summary>Drawn call by call into the window (it differed from the frame before).</summary>
    Straight,

    /// <summary>Drawn into the layer, then the layer laid over the window.</summary>
    Filled,

    /// <summary>The layer, unchanged, laid over the window.</summary>
    Kept,
}
