using Greyhalls.Platform.Rendering;

namespace Greyhalls.Platform.UI;

/// <summary>Named sprites cut from one texture.</summary>
/// <remarks>
/// Registered as a resource (for example under "Icons/UI/SpriteAtlasUI") and looked up by sprite name.
/// Each name yields the same <see cref="Sprite"/> instance every time.
/// </remarks>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <param name="texture">The texture every sprite is cut from.</param>
    /// <param name="rects">Sprite names and their pixel rectangles (origin top-left).</param>
    public SpriteAtlas(Texture texture, IEnumerable<KeyValuePair<string, Rect>> rects)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(rects);
        Texture = texture;
        foreach (var (name, rect) in rects) sprites.Add(name, new Sprite(name, texture, rect));
    }

    public Texture Texture { get; }

    public int SpriteCount => sprites.Count;

    public IEnumerable<string> Names => sprites.Keys;

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);
}
