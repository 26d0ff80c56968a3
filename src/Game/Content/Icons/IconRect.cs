namespace Greyhalls.Game.Content.Icons;

/// <summary>A picture's place in the atlas texture, in pixels from the top-left corner.</summary>
public readonly record struct IconRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(IconRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}
