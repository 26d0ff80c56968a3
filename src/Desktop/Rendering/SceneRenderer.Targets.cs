using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // The camera target is a pair sharing one depth buffer: a pass that reads the picture while
    // writing it draws into the other one, and the two swap.
    private GpuTarget? cameraA, cameraB;
    private bool cameraUsesB;
    private RenderTargetHandle? cameraHandle;
    private GpuTarget? bloomA, bloomB;
    private GpuTarget? maskTarget;
    private bool hdrFailed;
    private readonly Dictionary<RenderTargetHandle, (GpuTarget Target, int Generation, bool Glow)> handleTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTargetHandle> handleScratch = new();

    private GpuTarget CurrentCameraTarget => cameraUsesB ? cameraB! : cameraA!;

    private GpuTarget OtherCameraTarget => cameraUsesB ? cameraA! : cameraB!;

    private void SwapCameraTargets() => cameraUsesB = !cameraUsesB;

    private void EnsureCameraTargets(int w, int h, bool hdr)
    {
        hdr &= !hdrFailed;
        if (cameraA != null && cameraA.Width == w && cameraA.Height == h && cameraA.Hdr == hdr) return;
        DisposeCameraTargets();
        try
        {
            cameraA = GpuTarget.Create(w, h, hdr, depth: true);
        }
        catch (InvalidOperationException) when (hdr)
        {
            // Some drivers cannot render to half floats; the picture then clips at white.
            hdrFailed = true;
            hdr = false;
            engine.Log.Warning("Half-float render targets are not supported; rendering without high dynamic range.");
            cameraA = GpuTarget.Create(w, h, false, depth: true);
        }
        cameraB = GpuTarget.Create(w, h, hdr, depth: false, sharedDepth: cameraA.DepthId);
        cameraUsesB = false;
        var desc = new RenderTargetDescriptor(w, h, 24, hdr);
        if (cameraHandle == null) cameraHandle = RenderTargetHandle.ForCamera("_CameraColorTexture", desc);
        else cameraHandle.ResizeCameraTarget(desc);
    }

    private void EnsureBloomTargets(int w, int h)
    {
        if (bloomA != null && bloomA.Width == w && bloomA.Height == h) return;
        bloomA?.Dispose();
        bloomB?.Dispose();
        // The glow is kept encoded in 0..1 (see glow.glsl): 8-bit targets serve.
        bloomA = GpuTarget.Create(w, h, false, depth: false);
        bloomB = GpuTarget.Create(w, h, false, depth: false);
    }

    private void EnsureMaskTarget(int w, int h)
    {
        if (maskTarget != null && maskTarget.Width == w && maskTarget.Height == h) return;
        maskTarget?.Dispose();
        maskTarget = GpuTarget.Create(w, h, false, depth: false);
    }

    /// <summary>The GPU target of a pass's handle, created or recreated as the handle asks.</summary>
    /// <param name="glow">
    /// Written by a bloom pass, which keeps its glow encoded in 0..1 (see glow.glsl): an 8-bit target
    /// serves, whatever range the handle asks for, and is far cheaper to draw and read. It is also drawn
    /// at half the handle's size (the bloom's half-size temporaries become a quarter of the view): the
    /// glow is soft anyway, and the software rasteriser's cost goes with the pixels drawn and read. The
    /// blur steps stay in the handle's own texels (see <see cref="TexelSize"/>), so the glow reaches as far.
    /// </param>
    private GpuTarget Resolve(RenderTargetHandle handle, bool forWriting, bool glow = false)
    {
        if (handle.IsCameraTarget) return CurrentCameraTarget;
        if (handleTargets.TryGetValue(handle, out var e) && e.Generation == handle.Generation && !handle.IsReleased
            && (!forWriting || e.Glow == glow)) return e.Target;
        e.Target?.Dispose();
        var d = handle.Descriptor;
        int w = glow ? d.Width / 2 : d.Width, h = glow ? d.Height / 2 : d.Height;
        var t = GpuTarget.Create(Math.Max(1, w), Math.Max(1, h), d.Hdr && !hdrFailed && !glow, d.DepthBufferBits > 0,
            bilinear: handle.Filter == FilterMode.Bilinear);
        if (handle.Wrap == TextureWrapMode.Repeat) t.SetWrap(true);
        handleTargets[handle] = (t, handle.Generation, glow);
        return t;
    }

    /// <summary>"_MainTex_TexelSize" of a handle: its own size, whatever size its target is drawn at.</summary>
    private static System.Numerics.Vector4 TexelSize(RenderTargetHandle handle)
    {
        var d = handle.Descriptor;
        float w = Math.Max(1, d.Width), h = Math.Max(1, d.Height);
        return new System.Numerics.Vector4(1f / w, 1f / h, w, h);
    }

    /// <summary>Frees the targets of handles their passes released.</summary>
    private void FreeReleasedHandles()
    {
        handleScratch.Clear();
        foreach (var kv in handleTargets)
            if (kv.Key.IsReleased) handleScratch.Add(kv.Key);
        foreach (var h in handleScratch)
        {
            handleTargets[h].Target.Dispose();
            handleTargets.Remove(h);
        }
    }

    private void DisposeCameraTargets()
    {
        cameraB?.Dispose();
        cameraA?.Dispose();
        cameraA = cameraB = null;
    }

    private void DisposeTargets()
    {
        DisposeCameraTargets();
        bloomA?.Dispose();
        bloomB?.Dispose();
        maskTarget?.Dispose();
        foreach (var e in handleTargets.Values) e.Target.Dispose();
        handleTargets.Clear();
    }

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the window when null)
    /// through <paramref name="shader"/>, whose uniforms the caller set after <see cref="BeginPass"/>.</summary>
    private static void BeginPass(GpuTarget? destination, ShaderProgram shader)
    {
        if (destination != null) Raylib.BeginTextureMode(destination.Target);
        else Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader.Shader);
        // After the batch switch: flushing the batch unbinds the program, and uniforms need it bound.
        shader.Use();
    }

    private static void EndPass(GpuTarget? destination, Texture2D source, int width, int height)
    {
        // Render targets hold their rows bottom first; the negative source height turns them upright.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        if (destination != null) Raylib.EndTextureMode();
    }
}
