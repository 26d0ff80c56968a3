using System.Numerics;

namespace Greyhalls.Platform.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
/// <remarks>
/// Screen rectangles have their origin at the top-left of the window with Y growing downward; layout
/// rectangles inside a canvas have their origin at the bottom-left with Y growing upward. Which one a
/// value is is stated where it is returned.
/// </remarks>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included on the minimum side and excluded on the maximum side, so that two
    /// rectangles sharing an edge never both contain a point on it.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
