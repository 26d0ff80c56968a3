namespace Greyhalls.Platform.Rendering;

/// <summary>
/// An RGBA8 image held in memory, rows from top to bottom.
/// </summary>
/// <remarks>
/// The pixel array is owned by the texture and must not be written after construction; the
/// desktop renderer uploads it to the GPU once, on first use, and keys its GPU copy by this object.
/// </remarks>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("rgba must hold width*height*4 bytes", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels, 4 bytes each (R, G, B, A), row-major from the top row.</summary>
    public byte[] Rgba { get; }
}
