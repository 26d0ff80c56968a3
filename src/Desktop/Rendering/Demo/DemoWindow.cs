using Raylib_cs;

namespace Greyhalls.Desktop.Rendering.Demo;

/// <summary>Window helpers for the smoke tests and benchmarks: open, read the picture back, save it.</summary>
internal static unsafe class DemoWindow
{
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open.");
        Raylib.SetTargetFPS(0);
    }

    /// <summary>The back buffer as RGBA rows from the top; call before the frame's end of drawing.</summary>
    public static byte[] Capture(out int width, out int height)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves RGBA rows (top first) as a PNG file.</summary>
    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}
