/*
 * Turns a platform texture's RGBA bytes into a raylib texture the first time it is asked for, then
 * hands back the same handle until disposal unloads them all.
 */
using Raylib_cs;
using PlatformTexture = Greyhalls.Platform.Rendering.Texture;

namespace Greyhalls.Desktop.UI;

/// <summary>GPU copies of the sprites' textures, uploaded on first use and kept until disposed.</summary>
internal sealed class UiTextures : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so pixels changed after the first upload are not picked up.
    /// </summary>
    private readonly Dictionary<PlatformTexture, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(PlatformTexture texture)
    {
        if (uploaded.TryGetValue(texture, out var gpu)) return gpu;
        // The pixels are managed memory, pinned only while raylib copies them to the GPU, so the
        // image must not go to UnloadImage.
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        uploaded.Add(texture, gpu);
        return gpu;
    }

    public int Count => uploaded.Count;

    public void Dispose()
    {
        foreach (var t in uploaded.Values) Raylib.UnloadTexture(t);
        uploaded.Clear();
    }
}
