using Raylib_cs;
using PlatformTexture = Greyhalls.Platform.Rendering.Texture;

namespace Greyhalls.Desktop.Rendering;

/// <summary>GPU copies of the game's textures, uploaded once on first use and kept per texture object.</summary>
/// <remarks>
/// Texture coordinates address the image as it is stored: (0, 0) is its top-left pixel and v grows
/// downward, the convention of the game's generated meshes. Textures repeat and are filtered with
/// mipmaps.
/// </remarks>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<PlatformTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public GpuTextureCache()
    {
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        White = Upload(white, 1, 1, mipmaps: false);
    }

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public Texture2D White { get; }

    public Texture2D Get(PlatformTexture? texture)
    {
        if (texture == null) return White;
        if (textures.TryGetValue(texture, out var t)) return t;
        fixed (byte* p = texture.Rgba) t = Upload(p, texture.Width, texture.Height, mipmaps: true);
        textures[texture] = t;
        return t;
    }

    private static Texture2D Upload(byte* pixels, int w, int h, bool mipmaps)
    {
        var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        if (mipmaps && (w > 1 || h > 1)) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
