using System.Numerics;
using Raylib_cs;

namespace Greyhalls.Desktop.UI;

/// <summary>
/// The interface's drawing for one frame, kept as a list of the graphics library's 2D calls (each with
/// the part of the window it covers) so that a frame can be told apart from the one before it, drawn
/// straight into the window, or drawn into a layer kept for the frames after it.
/// </summary>
/// <remarks>The list keeps its storage from frame to frame: recording a frame allocates nothing.</remarks>
internal sealed unsafe class UiCommands
{
    private UiCommand[] items = new UiCommand[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Rectangle(Rectangle r, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.Rectangle, Dst = r, Color = c, Bounds = r });

    public void RectangleLines(Rectangle r, float thickness, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.RectangleLines, Dst = r, Size = thickness, Color = c, Bounds = r });

    public void RoundedRectangle(Rectangle r, float roundness, int segments, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.RoundedRectangle, Dst = r, Size = roundness, Segments = segments, Color = c, Bounds = r });

    public void Texture(Texture2D texture, Rectangle source, Rectangle destination, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.Texture, Texture = texture, Src = source, Dst = destination, Color = c, Bounds = destination });

    public void Glyph(FontFace face, int codepoint, Vector2 position, float size, Color c) =>
        Add(new UiCommand
        {
            Kind = UiCommandKind.Glyph, Font = face.Font, Segments = codepoint, A = position, Size = size, Color = c,
            Bounds = face.GlyphBounds(codepoint, position, size),
        });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.Line, A = a, B = b, Size = thickness, Color = c, Bounds = Around(a, b, b, thickness) });

    public void Circle(Vector2 centre, float radius, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.Circle, A = centre, Size = radius, Color = c, Bounds = Around(centre, centre, centre, radius) });

    public void Triangle(Vector2 a, Vector2 b, Vector2 e, Color c) =>
        Add(new UiCommand { Kind = UiCommandKind.Triangle, A = a, B = b, C = e, Color = c, Bounds = Around(a, b, e, 0f) });

    /// <summary>The part of the window command <paramref name="i"/> draws over (its shape's bounds).</summary>
    public Rectangle BoundsOf(int i) => items[i].Bounds;

    /// <summary>Whether <paramref name="other"/> holds the same calls with the same arguments, in the same order.</summary>
    public bool SameAs(UiCommands other)
    {
        if (other.Count != Count) return false;
        for (int i = 0; i < Count; i++)
            if (!items[i].Same(in other.items[i])) return false;
        return true;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(UiCommands other)
    {
        if (items.Length < other.Count) items = new UiCommand[other.items.Length];
        Array.Copy(other.items, items, other.Count);
        Count = other.Count;
    }

    /// <summary>Makes the calls, in order.</summary>
    public void Draw()
    {
        for (int i = 0; i < Count; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case UiCommandKind.Rectangle: Raylib.DrawRectangleRec(c.Dst, c.Color); break;
                case UiCommandKind.RectangleLines: Raylib.DrawRectangleLinesEx(c.Dst, c.Size, c.Color); break;
                case UiCommandKind.RoundedRectangle: Raylib.DrawRectangleRounded(c.Dst, c.Size, c.Segments, c.Color); break;
                case UiCommandKind.Texture: Raylib.DrawTexturePro(c.Texture, c.Src, c.Dst, Vector2.Zero, 0f, c.Color); break;
                case UiCommandKind.Glyph: Raylib.DrawTextCodepoint(c.Font, c.Segments, c.A, c.Size, c.Color); break;
                case UiCommandKind.Line: Raylib.DrawLineEx(c.A, c.B, c.Size, c.Color); break;
                case UiCommandKind.Circle: Raylib.DrawCircleV(c.A, c.Size, c.Color); break;
                case UiCommandKind.Triangle: Raylib.DrawTriangle(c.A, c.B, c.C, c.Color); break;
            }
        }
    }

    private void Add(in UiCommand c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = c;
    }

    private static Rectangle Around(Vector2 a, Vector2 b, Vector2 c, float reach)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(reach);
        var max = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(reach);
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

internal enum UiCommandKind : byte
{
    Rectangle,
    RectangleLines,
    RoundedRectangle,
    Texture,
    Glyph,
    Line,
    Circle,
    Triangle,
}

/// <summary>One 2D call: the fields its kind uses, the others left at zero.</summary>
internal struct UiCommand
{
    public UiCommandKind Kind;
    public Color Color;
    public Rectangle Dst, Src;
    public Texture2D Texture;
    public Font Font;
    public Vector2 A, B, C;
    public float Size;
    // A rounded rectangle's segments, or a glyph's code point.
    public int Segments;
    public Rectangle Bounds;

    public readonly bool Same(in UiCommand o) =>
        Kind == o.Kind && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A
        && Same(Dst, o.Dst) && Same(Src, o.Src) && Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width && Texture.Height == o.Texture.Height
        && Font.Texture.Id == o.Font.Texture.Id && Font.BaseSize == o.Font.BaseSize && A == o.A && B == o.B && C == o.C
        && Size == o.Size && Segments == o.Segments;

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
