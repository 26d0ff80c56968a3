namespace Greyhalls.Platform.Rendering;

/// <summary>When in a camera's frame a render pass runs.</summary>
public enum RenderPassEvent
{
    /// <summary>After opaque surfaces, before transparent ones, lines, text and the screen effects.</summary>
    AfterRenderingOpaques = 300,

    /// <summary>After transparent surfaces, lines and text, before the screen effects.</summary>
    BeforeRenderingPostProcessing = 550,
}
