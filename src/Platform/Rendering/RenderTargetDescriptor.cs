namespace Greyhalls.Platform.Rendering;

/// <summary>Size and format of a render target.</summary>
/// <param name="Width">Pixels across (at least 1 when allocated).</param>
/// <param name="Height">Pixels down.</param>
/// <param name="DepthBufferBits">0 for none, else 24.</param>
/// <param name="Hdr">Colours above 1 are kept.</param>
public readonly record struct RenderTargetDescriptor(int Width, int Height, int DepthBufferBits = 0, bool Hdr = false);
