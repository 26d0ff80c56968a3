using System.Numerics;
using System.Runtime.CompilerServices;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Effects;

/// <summary>
/// The game's bloom: the bright parts of the opaque picture are extracted at half resolution,
/// blurred by a separable two-pass blur and added back over the camera's picture.
/// </summary>
/// <remarks>
/// The pipeline calls <see cref="Create"/> once, then <see cref="AddRenderPasses"/> per camera and
/// frame. The glow follows the global volume's <see cref="Bloom"/> setting: while the volume has no
/// active bloom (the visual-effects setting switches it) or its intensity is 0, the pass is not
/// enqueued and the picture is left alone; otherwise the volume's intensity and tint colour the glow
/// (the material's "_BloomTint"). Threshold and blur step are this feature's own.
/// </remarks>
public sealed class BloomRenderFeature : RendererFeature
{
    /// <summary>The warning logged, once for each camera, while no material is assigned.</summary>
    public const string NoMaterialWarning = "Bloom Material is not assigned in the BloomRenderFeature.";

    /// <summary>A material whose shader has three passes: 0 bright-pass, 1 directional blur, 2 composite.</summary>
    public Material? bloomMaterial;

    /// <summary>Brightness above which a pixel glows.</summary>
    public float bloomThreshold = 1f;

    /// <summary>The blur's step in texels of the half-resolution temporaries (0: the blur passes copy).</summary>
    public float blurSize = 3f;

    /// <summary>The pass, built by <see cref="Create"/>.</summary>
    public BloomPass bloomPass = null!;

    // Cameras already warned about: a missing material is said once per camera, not at every frame.
    private readonly ConditionalWeakTable<Camera, object> warned = new();

    public override void Create() => bloomPass = new BloomPass { RenderPassEvent = RenderPassEvent.AfterRenderingOpaques };

    public override void SetupRenderPasses(RenderPassQueue renderer, in CameraData camera) { }

    public override void AddRenderPasses(RenderPassQueue renderer, in CameraData camera)
    {
        if (bloomMaterial == null)
        {
            if (warned.TryAdd(camera.Camera, warned)) Application.LogWarning(NoMaterialWarning);
            return;
        }
        var volume = Engine.Current.Rendering.GetOverride<Bloom>();
        if (volume == null || volume.Intensity <= 0f) return;
        var tint = volume.Tint * volume.Intensity;
        bloomMaterial.SetColor(BloomPass.BloomTintName, new Vector4(tint.X, tint.Y, tint.Z, 1f));
        bloomPass.bloomMaterial = bloomMaterial;
        bloomPass.bloomThreshold = bloomThreshold;
        bloomPass.blurSize = blurSize;
        renderer.EnqueuePass(bloomPass);
    }

    protected override void Dispose(bool disposing) => bloomPass?.Dispose();

    /// <summary>The bloom's pass: its two half-size temporaries and the four blits of a frame.</summary>
    public sealed class BloomPass : RenderPass, IDisposable
    {
        /// <summary>The label of the pass's command buffer.</summary>
        public const string k_BloomPassName = "Bloom";

        public const string k_BrightTexName = "_BrightTex";

        public const string k_BlurTexName = "_BlurTex";

        /// <summary>The colour the composite multiplies the glow by.</summary>
        public const string BloomTintName = "_BloomTint";

        public Material? bloomMaterial;
        public float bloomThreshold;
        public float blurSize;

        /// <summary>Half the camera's size, no depth, reused across frames: "_BrightTex".</summary>
        public RenderTargetHandle? brightTemp;

        /// <summary>Half the camera's size, no depth, reused across frames: "_BlurTex".</summary>
        public RenderTargetHandle? blurTemp;

        public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera)
        {
            var d = camera.CameraTargetDescriptor;
            // Integer halves (1081 gives 540), but never nothing: a one-pixel view still gets a target.
            var half = d with { DepthBufferBits = 0, Width = Math.Max(1, d.Width / 2), Height = Math.Max(1, d.Height / 2) };
            RenderTargetHandle.ReAllocateIfNeeded(ref brightTemp, half, FilterMode.Bilinear, TextureWrapMode.Clamp, k_BrightTexName);
            RenderTargetHandle.ReAllocateIfNeeded(ref blurTemp, half, FilterMode.Bilinear, TextureWrapMode.Clamp, k_BlurTexName);
        }

        public override void Execute(RenderContext context, in CameraData camera)
        {
            var material = bloomMaterial;
            if (material == null || brightTemp == null || blurTemp == null) return;
            var source = camera.ColorTarget;
            var cmd = CommandBufferPool.Get(k_BloomPassName);
            material.SetFloat("_BloomThreshold", bloomThreshold);
            cmd.Blit(source, brightTemp, material, 0);
            material.SetFloat("_BlurSizeX", blurSize);
            material.SetFloat("_BlurSizeY", 0f);
            cmd.Blit(brightTemp, blurTemp, material, 1);
            material.SetFloat("_BlurSizeX", 0f);
            material.SetFloat("_BlurSizeY", blurSize);
            cmd.Blit(blurTemp, brightTemp, material, 1);
            cmd.SetGlobalTexture("_SourceTex", source);
            cmd.Blit(brightTemp, source, material, 2);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        public override void OnCameraCleanup(CommandBuffer cmd) { }

        /// <summary>Releases the temporaries (the renderer frees their targets).</summary>
        public void Dispose()
        {
            brightTemp?.Release();
            blurTemp?.Release();
        }
    }
}
