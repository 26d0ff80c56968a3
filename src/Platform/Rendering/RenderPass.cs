namespace Greyhalls.Platform.Rendering;

/// <summary>Work a renderer feature adds to a camera's frame.</summary>
/// <remarks>
/// Per camera and frame, in this order: <see cref="OnCameraSetup"/> (its commands run first),
/// <see cref="Execute"/>, <see cref="OnCameraCleanup"/>. Passes run at their <see cref="RenderPassEvent"/>,
/// in the order they were enqueued.
/// </remarks>
public abstract class RenderPass
{
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>Prepares targets for this camera (called before <see cref="Execute"/>).</summary>
    public virtual void OnCameraSetup(CommandBuffer cmd, in CameraData camera) { }

    /// <summary>Records the pass's commands and hands them to <paramref name="context"/>.</summary>
    public abstract void Execute(RenderContext context, in CameraData camera);

    public virtual void OnCameraCleanup(CommandBuffer cmd) { }
}
