namespace Greyhalls.Platform.Rendering;

/// <summary>Names of the shaders every renderer provides, for <see cref="Material.Shader"/>.</summary>
public static class BuiltinShaders
{
    /// <summary>Lit by the scene's lights and ambient light, fogged; the default.</summary>
    public const string Lit = "Lit";

    /// <summary>Base colour, texture and emission without lighting; fogged.</summary>
    public const string Unlit = "Unlit";

    /// <summary>
    /// A three-pass screen shader for renderer features: pass 0 keeps what is brighter than the float
    /// "_BloomThreshold"; pass 1 blurs along ("_BlurSizeX", "_BlurSizeY") texels (0, 0 copies);
    /// pass 2 adds its input, times the colour "_BloomTint" (white when unset), to the global texture "_SourceTex".
    /// What passes 0 and 1 write is the glow in the renderer's own encoding: read it through passes 1 and 2 only.
    /// </summary>
    public const string Bloom = "Bloom";
}
