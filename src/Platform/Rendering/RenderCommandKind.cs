namespace Greyhalls.Platform.Rendering;

public enum RenderCommandKind
{
    /// <summary>Draw the source over the whole destination through a material's shader pass.</summary>
    Blit,

    /// <summary>Bind a render target to a texture name every later shader can read.</summary>
    SetGlobalTexture,
}
