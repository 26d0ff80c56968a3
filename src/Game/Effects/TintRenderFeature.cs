using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Effects;

/// <summary>
/// The pipeline's screen-tint feature: it enqueues its pass for every camera, and the pass records
/// no commands, so the picture is left as it is.
/// </summary>
/// <remarks>
/// The tint is kept as a setting (<see cref="CustomPostScreenTint"/>) that no code reads today; the
/// pass holds its place just before the screen effects so that drawing it later changes no other
/// part of the frame. An empty pass costs the renderer nothing: no blit, no target switch.
/// </remarks>
public sealed class TintRenderFeature : RendererFeature
{
    /// <summary>The pass, built by <see cref="Create"/>.</summary>
    public TintPass tintPass = null!;

    public override void Create() => tintPass = new TintPass { RenderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing };

    public override void AddRenderPasses(RenderPassQueue renderer, in CameraData camera) => renderer.EnqueuePass(tintPass);

    /// <summary>The tint's pass: it has no commands of its own.</summary>
    public sealed class TintPass : RenderPass
    {
        public override void Execute(RenderContext context, in CameraData camera) { }
    }
}
