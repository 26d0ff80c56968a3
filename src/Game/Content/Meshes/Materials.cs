using System.Numerics;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>The shared materials of the architecture and the models, made once per process, by texture.</summary>
/// <remarks>Materials are shared assets: objects that change theirs (a lamp going dark) take a copy.</remarks>
public static class Materials
{
    private static readonly Lazy<Material> wall = new(() => Textured("Wallpaper", TextureLibrary.Wallpaper, new Vector2(1f / 1.5f, 1f / 1.5f), new Vector4(0.95f, 0.9f, 0.72f, 1f)));
    private static readonly Lazy<Material> floor = new(() => Textured("Carpet", TextureLibrary.Carpet, new Vector2(0.5f, 0.5f), new Vector4(0.85f, 0.8f, 0.62f, 1f)));
    private static readonly Lazy<Material> ceiling = new(() => Textured("CeilingTile", TextureLibrary.CeilingTile, Vector2.One, new Vector4(0.9f, 0.9f, 0.85f, 1f)));
    private static readonly Lazy<Material> shaft = new(() => Textured("Concrete", TextureLibrary.Concrete, new Vector2(0.5f, 0.5f), new Vector4(0.55f, 0.55f, 0.52f, 1f)));
    private static readonly Lazy<Material> metal = new(() => Textured("Metal", TextureLibrary.Metal, Vector2.One, new Vector4(0.7f, 0.7f, 0.72f, 1f)));
    private static readonly Lazy<Material> lampOn = new(() =>
    {
        var m = Textured("LampPanel", TextureLibrary.LampPanel, Vector2.One, Vector4.One);
        m.EmissionColor = new Vector4(1.6f, 1.55f, 1.3f, 1f);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    });

    public static Material Wall => wall.Value;
    public static Material Floor => floor.Value;
    public static Material Ceiling => ceiling.Value;
    public static Material Shaft => shaft.Value;
    public static Material Metal => metal.Value;

    /// <summary>A lit fluorescent diffuser; each lamp takes its own copy so it can go dark alone.</summary>
    public static Material LampDiffuser => lampOn.Value;

    public static Material ForTexture(string? texture) => texture switch
    {
        TextureLibrary.Wallpaper => Wall,
        TextureLibrary.Carpet => Floor,
        TextureLibrary.CeilingTile => Ceiling,
        TextureLibrary.Concrete => Shaft,
        TextureLibrary.LampPanel => LampDiffuser,
        TextureLibrary.Metal or null => Metal,
        _ => Other(texture),
    };

    // Materials of the remaining textures (wood, cardboard, …), made once each and then shared.
    private static readonly Dictionary<string, Material> others = new(StringComparer.Ordinal);
    private static readonly Lock othersLock = new();

    private static Material Other(string texture)
    {
        lock (othersLock)
        {
            if (!others.TryGetValue(texture, out var m)) others[texture] = m = Textured(texture, texture, Vector2.One, Vector4.One);
            return m;
        }
    }

    private static Material Textured(string name, string texture, Vector2 scale, Vector4 color) => new(name)
    {
        MainTexture = TextureLibrary.Get(texture),
        MainTextureScale = scale,
        BaseColor = color,
    };
}
