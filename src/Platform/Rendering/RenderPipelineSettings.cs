using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.Rendering;

/// <summary>The render pipeline's settings: render scale, high dynamic range and the renderer features.</summary>
/// <remarks>One per engine, kept across scene loads. The pipeline owns the features in the list: it
/// calls <see cref="RendererFeature.Create"/> once before a feature's first frame; whoever removes a
/// feature disposes of it.</remarks>
public sealed class RenderPipelineSettings
{
    private float renderScale = 1f;

    internal RenderPipelineSettings() { }

    /// <summary>The settings of the engine on this thread.</summary>
    public static RenderPipelineSettings Current => Engine.Current.Rendering.Pipeline;

    /// <summary>
    /// Size of the 3D view's render target relative to the window (0.1 to 2); the picture is scaled to
    /// the window afterwards. The user interface is always drawn at the window's size.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 2f);
    }

    /// <summary>Render the view with colours above 1 kept for bloom and tone mapping (true by default).</summary>
    public bool Hdr { get; set; } = true;

    /// <summary>Features that add passes to every camera's frame, in order.</summary>
    public List<RendererFeature> RendererFeatures { get; } = new();
}
