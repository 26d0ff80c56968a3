using System.Runtime.InteropServices;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// A packed floating-point colour texture (11, 11 and 10 bits) made through the system's OpenGL
/// library, a format the graphics library has no name for: it keeps colours above 1 in the same 32
/// bits per pixel as 8-bit colour, which the software rasteriser writes and reads much faster than
/// half floats. Where the library cannot be reached, callers fall back to half floats.
/// </summary>
internal static unsafe partial class GlPacked
{
    private const uint Texture2D = 0x0DE1, R11G11B10F = 0x8C3A, Rgb = 0x1907, Float = 0x1406;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, ClampToEdge = 0x812F;
    private static bool unavailable;

    /// <summary>A new texture's id, or 0 when the format cannot be made here.</summary>
    public static uint CreateTexture(int width, int height)
    {
        if (unavailable || !OperatingSystem.IsLinux()) return 0;
        try
        {
            uint id;
            GenTextures(1, &id);
            BindTexture(Texture2D, id);
            TexImage2D(Texture2D, 0, (int)R11G11B10F, width, height, 0, Rgb, Float, null);
            TexParameteri(Texture2D, MinFilter, Linear);
            TexParameteri(Texture2D, MagFilter, Linear);
            TexParameteri(Texture2D, WrapS, ClampToEdge);
            TexParameteri(Texture2D, WrapT, ClampToEdge);
            BindTexture(Texture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return 0;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(uint target, uint pname, int param);
}
