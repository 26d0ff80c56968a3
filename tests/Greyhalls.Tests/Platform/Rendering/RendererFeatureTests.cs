/*
 * Drives a small blur feature through the runner by hand and checks the order of its callbacks,
 * the commands it records and the point of the frame at which its pass runs. The constructor
 * prepares data for one camera with a 1280 by 720 target; a test then adds a BlurFeature to the
 * pipeline, calls Prepare to collect passes and Execute for a given event. Results are read from
 * the runner's Context as recorded commands, not as pixels.
 */
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Rendering;

/// <summary>What the pipeline asks of renderer features and what their passes record.</summary>
public sealed class RendererFeatureTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up when the constructor
    /// creates its camera.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RendererFeatureRunner runner = new();
    private readonly CameraData camera;

    public RendererFeatureTests()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var desc = new RenderTargetDescriptor(1280, 720, 24, true);
        // ForCamera marks the handle as a camera target, which the check on the second blit's
        // destination relies on.
        camera = new CameraData(cam, desc, RenderTargetHandle.ForCamera("_CameraColor", desc));
    }

    public void Dispose() => host.Dispose();

    private sealed class BlurFeature : RendererFeature
    {
        /// <summary>
        /// The feature and its nested pass write to this one list, so it gives the order of calls
        /// across both.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly Material Material = new("blur", BuiltinShaders.Bloom);
        /// <summary>
        /// Create copies this into the pass, so it must be set before the first Prepare; a later
        /// change would not reach the existing pass.
        /// </summary>
        public RenderPassEvent Event = RenderPassEvent.AfterRenderingOpaques;
        private BlurPass? pass;

        public override void Create()
        {
            Calls.Add("Create");
            pass = new BlurPass(this) { RenderPassEvent = Event };
        }

        public override void AddRenderPasses(RenderPassQueue renderer, in CameraData camera)
        {
            Calls.Add("Add");
            // Create has run by now, as the expected call order shows, so the pass is not null.
            renderer.EnqueuePass(pass!);
        }

        public override void SetupRenderPasses(RenderPassQueue renderer, in CameraData camera) => Calls.Add("Setup");

        private sealed class BlurPass(BlurFeature owner) : RenderPass
        {
            private RenderTargetHandle? temp;

            public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera)
            {
                owner.Calls.Add("OnCameraSetup");
                var d = camera.CameraTargetDescriptor;
                // The handle lives as long as the pass, so a second frame with the same camera
                // size reuses the target. For the 1280 by 720 camera it is 640 by 360.
                RenderTargetHandle.ReAllocateIfNeeded(ref temp, new RenderTargetDescriptor(d.Width / 2, d.Height / 2), name: "_BlurTex");
            }

            public override void Execute(RenderContext context, in CameraData camera)
            {
                owner.Calls.Add("Execute");
                var cmd = CommandBufferPool.Get("blur");
                // Both blits use one material, so its floats are set anew before each: (3, 0) for
                // the pass into the temporary target, then (0, 3) for the pass back. This works
                // only because Blit captures the values as it records.
                owner.Material.SetFloat("_BlurSizeX", 3f);
                owner.Material.SetFloat("_BlurSizeY", 0f);
                cmd.Blit(camera.ColorTarget, temp!, owner.Material, 1);
                owner.Material.SetFloat("_BlurSizeX", 0f);
                owner.Material.SetFloat("_BlurSizeY", 3f);
                cmd.Blit(temp!, camera.ColorTarget, owner.Material, 1);
                context.ExecuteCommandBuffer(cmd);
                // The buffer goes back to the pool only after the context has taken its commands.
                CommandBufferPool.Release(cmd);
            }

            public override void OnCameraCleanup(CommandBuffer cmd) => owner.Calls.Add("OnCameraCleanup");
        }
    }

    [Fact]
    public void Features_are_created_once_and_their_passes_run_in_order_each_frame()
    {
        var f = new BlurFeature();
        var pipeline = host.Engine.Rendering.Pipeline;
        pipeline.RendererFeatures.Add(f);
        // Two frames show that Create happens once while the other five calls repeat.
        for (int frame = 0; frame < 2; frame++)
        {
            runner.Prepare(pipeline, camera);
            Assert.True(runner.Execute(RenderPassEvent.AfterRenderingOpaques, camera));
            // Execute returns false when no pass is queued for the event, and adds nothing to the
            // call list.
            Assert.False(runner.Execute(RenderPassEvent.BeforeRenderingPostProcessing, camera));
            runner.Context.Clear();
        }
        Assert.Equal(
            ["Create", "Add", "Setup", "OnCameraSetup", "Execute", "OnCameraCleanup", "Add", "Setup", "OnCameraSetup", "Execute", "OnCameraCleanup"],
            f.Calls);

        f.SetActive(false);
        // Prepare gathers the passes afresh, so the one queued in the last frame is gone once the
        // feature is inactive.
        runner.Prepare(pipeline, camera);
        Assert.Empty(runner.Passes);
    }

    [Fact]
    public void A_blit_keeps_the_material_floats_of_the_moment_it_was_recorded()
    {
        var f = new BlurFeature();
        host.Engine.Rendering.Pipeline.RendererFeatures.Add(f);
        runner.Prepare(host.Engine.Rendering.Pipeline, camera);
        runner.Execute(RenderPassEvent.AfterRenderingOpaques, camera);

        var ctx = runner.Context;
        Assert.Equal(2, ctx.Commands.Count);
        static float Get(ReadOnlySpan<MaterialFloat> fs, string name)
        {
            foreach (var f in fs) if (f.Name == name) return f.Value;
            // NaN keeps a missing float from passing as the 0 that two of the checks expect.
            return float.NaN;
        }
        var horizontal = ctx.Commands[0];
        var vertical = ctx.Commands[1];
        // By now the material itself holds (0, 3). Had the first command kept a reference to it
        // instead of the values, it would read (0, 3) here too.
        Assert.Equal((3f, 0f), (Get(ctx.FloatsOf(horizontal), "_BlurSizeX"), Get(ctx.FloatsOf(horizontal), "_BlurSizeY")));
        Assert.Equal((0f, 3f), (Get(ctx.FloatsOf(vertical), "_BlurSizeX"), Get(ctx.FloatsOf(vertical), "_BlurSizeY")));
        Assert.Same(camera.ColorTarget, horizontal.Source);
        Assert.Equal(640, horizontal.Destination!.Descriptor.Width);
        Assert.True(vertical.Destination!.IsCameraTarget);
    }

    [Fact]
    public void Passes_run_only_at_their_own_point_of_the_frame()
    {
        // The initialiser sets the event before Create runs, so the pass is built for the later
        // point.
        var late = new BlurFeature { Event = RenderPassEvent.BeforeRenderingPostProcessing };
        host.Engine.Rendering.Pipeline.RendererFeatures.Add(late);
        runner.Prepare(host.Engine.Rendering.Pipeline, camera);
        Assert.False(runner.Execute(RenderPassEvent.AfterRenderingOpaques, camera));
        // The pass was queued but its event has not come, so nothing may be recorded yet; both
        // blits appear after the matching Execute.
        Assert.Empty(runner.Context.Commands);
        Assert.True(runner.Execute(RenderPassEvent.BeforeRenderingPostProcessing, camera));
        Assert.Equal(2, runner.Context.Commands.Count);
    }
}
