namespace Greyhalls.Platform.Rendering;

/// <summary>Runs the pipeline's renderer features for a camera and collects the commands they record.</summary>
/// <remarks>
/// The desktop renderer calls <see cref="Prepare"/> once per camera and frame, then
/// <see cref="Execute"/> at each point of the frame, and runs the commands left in
/// <see cref="Context"/>. Headless tests drive the same steps to see what a feature records.
/// </remarks>
public sealed class RendererFeatureRunner
{
    private readonly RenderPassQueue queue = new();

    /// <summary>Where the passes' commands arrive.</summary>
    public RenderContext Context { get; } = new();

    /// <summary>The passes enqueued by the last <see cref="Prepare"/>.</summary>
    public IReadOnlyList<RenderPass> Passes => queue.Passes;

    /// <summary>Creates new features and asks every active one for its passes.</summary>
    public void Prepare(RenderPipelineSettings pipeline, in CameraData camera)
    {
        queue.Clear();
        var features = pipeline.RendererFeatures;
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f.IsCreated)
            {
                f.IsCreated = true;
                f.Create();
            }
            if (!f.IsActive) continue;
            int before = queue.Passes.Count;
            f.AddRenderPasses(queue, camera);
            if (queue.Passes.Count > before) f.SetupRenderPasses(queue, camera);
        }
    }

    /// <summary>Runs the prepared passes of one event, in order; their commands land in <see cref="Context"/>.</summary>
    /// <returns>Whether any pass ran.</returns>
    public bool Execute(RenderPassEvent evt, in CameraData camera)
    {
        bool any = false;
        var passes = queue.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (pass.RenderPassEvent != evt) continue;
            any = true;
            var cmd = CommandBufferPool.Get("Setup");
            pass.OnCameraSetup(cmd, camera);
            Context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            pass.Execute(Context, camera);
            pass.OnCameraCleanup(cmd);
            Context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
        return any;
    }
}
