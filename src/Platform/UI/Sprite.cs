using Greyhalls.Platform.Rendering;

namespace Greyhalls.Platform.UI;

/// <summary>A picture: a rectangle of a texture, in pixels from the texture's top-left corner.</summary>
/// <remarks>Sprites share their texture; the desktop renderer uploads each texture once.</remarks>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}' {rect} lies outside its {texture.Width}x{texture.Height} texture");
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    /// <summary>A sprite showing a whole texture.</summary>
    public Sprite(string name, Texture texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside <see cref="Texture"/>, origin top-left.</summary>
    public Rect Rect { get; }

    /// <summary>Width divided by height, for aspect-preserving images.</summary>
    public float Aspect => Rect.Width / Rect.Height;

    public override string ToString() => Name;
}
