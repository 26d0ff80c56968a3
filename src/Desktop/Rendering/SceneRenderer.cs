using System.Numerics;
using Greyhalls.Desktop.Rendering.Baking;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Draws an engine's rendering model into the window: the active camera's view of the lit world, then
/// renderer features, transparent surfaces, lines and 3D text, bloom, colour grading, tone mapping, the
/// analog glitch and highlight outlines.
/// </summary>
/// <remarks>
/// Call <see cref="DrawWorld"/> once per frame between the window's begin and end of drawing, before
/// the user interface. GPU resources are created on the first call (a window must exist) and freed by
/// <see cref="Dispose"/> while the window is open (after it has closed they are already gone). Meshes and textures are
/// uploaded once and kept per object; static renderers are merged per region and material.
/// </remarks>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly StaticBatcher batcher;
    private readonly LightBaker baker = new();
    private readonly List<StaticBatch> relit = new();
    private bool levelBaked;
    private readonly RendererFeatureRunner featureRunner = new();
    private GpuMeshCache meshes = null!;
    private GpuTextureCache textures = null!;
    private bool initialised;
    private bool disposed;
    private int frame;
    private ViewSetup view;
    private Engine engine = null!;

    public SceneRenderer() : this(16f) { }

    /// <param name="chunkSize">Edge of the cubic regions static renderers are merged in, in metres.</param>
    internal SceneRenderer(float chunkSize) => batcher = new StaticBatcher(chunkSize);

    /// <summary>
    /// Draws the lit world straight into the window with no renderer feature and no screen effect, so
    /// that a benchmark can time the world draw alone.
    /// </summary>
    internal bool WorldOnly { get; set; }

    /// <summary>
    /// Whether a frame whose features recorded nothing but the bloom is folded (the default): the
    /// screen's per-pixel colour changes applied by the world's shaders and the glow drawn around the
    /// glowing surfaces, without reading the picture. Off, every screen effect is a pass over the
    /// picture, as before folding; kept as the reference the folded frame is checked against.
    /// </summary>
    internal bool Fold { get; set; } = true;

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>What the last bake of static surfaces took (a level's at load, or a region's later).</summary>
    public BakeReport LastBake => baker.LastBake;

    /// <summary>The last write of a bake to disk (it runs on a worker thread); null before any.</summary>
    internal Task<bool>? BakeSaving => baker.Saving;

    /// <summary>Draws the world as the engine's active camera sees it over the whole window.</summary>
    /// <param name="engine">The engine whose <see cref="Engine.Rendering"/> model is drawn.</param>
    /// <param name="screenWidth">The window's width in pixels.</param>
    /// <param name="screenHeight">The window's height in pixels.</param>
    public void DrawWorld(Engine engine, int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(engine);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        this.engine = engine;
        frame++;
        var world = engine.Rendering;
        var camera = world.ActiveCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(Color.Black);
            LastFrame = default;
            return;
        }
        if (!initialised) Initialise();

        var pipeline = world.Pipeline;
        float scale = pipeline.RenderScale;
        int w = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        // Kept as the last frame left them: whether this frame's picture is graded already is known
        // only once the features have recorded their passes, below.
        EnsureCameraTargets(w, h, cameraA?.Hdr ?? pipeline.Hdr);

        var settings = world.Settings;
        view = ViewSetup.For(camera, (float)screenWidth / screenHeight, settings.OpaqueFogDistance);

        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        SyncBatches(world);
        PrepareLights(world);
        CollectDrawItems(world);
        PrepareEveryLight(world);
        if (levelBaked)
        {
            levelBaked = false;
            WarmAfterBake(world, settings);
        }
        PassTimer.Mark("prepare");

        var cameraData = new CameraData(camera, cameraHandle!.Descriptor, cameraHandle);
        int afterOpaques = 0, recorded = 0;
        if (!WorldOnly)
        {
            featureRunner.Prepare(pipeline, cameraData);
            // Passes only record commands, so both points of the frame are recorded now and their
            // commands run in their places below: a pass that records nothing (the tint's) then costs no
            // switch of render target, and cannot keep the world from being drawn straight into the window.
            featureRunner.Execute(RenderPassEvent.AfterRenderingOpaques, cameraData);
            afterOpaques = featureRunner.Context.Commands.Count;
            featureRunner.Execute(RenderPassEvent.BeforeRenderingPostProcessing, cameraData);
            recorded = featureRunner.Context.Commands.Count;
        }

        // The folded frame: when the features recorded nothing but the bloom, the screen's colour
        // changes that read only the pixel itself are applied by the world's shaders as they draw, the
        // bloom's glow is drawn around the glowing surfaces without reading the picture, and an outline
        // over its own part of the window. Nothing is then left for a full-screen pass unless the
        // glitch moves the picture's rows (or the view is drawn at another size than the window's).
        var glow = default(GlowSettings);
        bool folded = false;
        if (!WorldOnly && Fold)
        {
            if (recorded == 0)
            {
                folded = true;
                glow = VolumeGlow(world);
            }
            else if (afterOpaques == recorded && TryReadFeatureBloom(recorded, out glow))
            {
                folded = true;
            }
        }
        gradeBits = folded ? GradeOf(world) : 0;
        frameOverlay = OverlayFor(gradeBits);
        bool sameSize = w == screenWidth && h == screenHeight;
        bool direct = WorldOnly || (folded
            ? sameSize && !IsOn(world.GetOverride<AnalogGlitch>())
            // With no recorded feature command, no screen effect and the view at the window's size, the final
            // pass would only copy the picture: the world is then drawn straight into the window, which
            // saves a full-screen pass and a switch of render target. Without tone mapping the window
            // clips at white just as that copy would.
            : recorded == 0 && sameSize && !NeedsScreenPass(world));
        // A graded picture is finished colour: 8 bits a channel hold it, and are far cheaper to write and read.
        if (!direct) EnsureCameraTargets(w, h, !folded && pipeline.Hdr);
        viewportWidth = direct ? screenWidth : w;
        viewportHeight = direct ? screenHeight : h;

        // Opaque world.
        if (direct) Rlgl.DrawRenderBatchActive();
        else Raylib.BeginTextureMode(CurrentCameraTarget.Target);
        if (gradeBits != 0) SetGradeUniforms(world);
        Raylib.ClearBackground(ToColor(GradeColor(camera.BackgroundColor, world)));
        DrawItems(opaque, settings, transparent: false);
        // The opaque world is most of the frame's shading: started now, the rasteriser's workers shade
        // it while this thread works out the glow and queues the rest of the frame and the interface,
        // instead of all of it waiting for the present (measured in the first level on a loaded machine:
        // about 5 to 10 ms less processor time a frame over all threads; a flush halfway through the
        // opaque draws cost more). Only for a frame drawn straight into the window: into the camera's
        // target (the glitch's frames) it saved nothing measurable.
        if (direct)
        {
            Rlgl.DrawRenderBatchActive();
            GlQueue.Flush();
        }
        PassTimer.Mark("opaque");

        int postPasses = 0;
        if (folded)
        {
            PrepareGlow(world, settings, glow, viewportWidth, viewportHeight);
            DrawGlow();
            PassTimer.Mark("glow");
        }
        else
        {
            glowCount = 0;
            // Renderer features see the opaque picture. The camera target stays bound unless a command
            // was recorded: each switch of render target costs the software rasteriser a flush.
            if (afterOpaques > 0)
            {
                Raylib.EndTextureMode();
                postPasses += ExecuteCommands(0, afterOpaques);
                Raylib.BeginTextureMode(CurrentCameraTarget.Target);
            }
            PassTimer.Mark("features after opaques");
        }

        DrawItems(transparentItems, settings, transparent: true);
        DrawLines(world, settings);
        DrawTexts(world, settings);
        PassTimer.Mark("transparent, lines, texts");

        if (direct)
        {
            RestoreScreenMatrices(screenWidth, screenHeight);
            glitchRoll = 0f;
            // What is aimed at gets its outline over the finished picture, on its own part of the window.
            if (folded && world.Highlights.Count > 0) postPasses += DrawOutlineOverWindow(world, screenWidth, screenHeight);
            if (folded)
            {
                // Ready what the next frames may switch to: the glitch's pass, the danger light's grade.
                WarmFinalVariants(sameSize ? FinalFeatures.Exact : FinalFeatures.None, graded: true);
                WarmGradeVariants();
            }
        }
        else if (folded)
        {
            Raylib.EndTextureMode();
            postPasses += DrawScreenPass(world, screenWidth, screenHeight);
        }
        else
        {
            Raylib.EndTextureMode();
            if (recorded > afterOpaques) postPasses += ExecuteCommands(afterOpaques, recorded);
            postPasses += DrawPostProcessing(world, screenWidth, screenHeight);
        }
        featureRunner.Context.Clear();
        FreeReleasedHandles();

        if (frame % 300 == 0) meshes.Purge(frame, 600);
        var grid = unbaked.Grid;
        LastFrame = new RenderStats(batcher.Batches.Count, visibleBatches, dynamicDraws, culledRenderers,
            grid.VisibleLights, grid.TableCount - 1, batcher.LastRebuildCount, postPasses, baker.BakedLights, relit.Count,
            opaque.Count + transparentItems.Count, perPixelTriangles, baker.MappedLamps);
    }

    /// <summary>Puts back the window's own two-dimensional view for the interface drawn after the world,
    /// as ending a render target would.</summary>
    private static void RestoreScreenMatrices(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenWidth, screenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Frees the GPU copies of replaced batches, bakes and uploads new ones at once, so that
    /// walking into view of a region neither stalls nor allocates, and lights again the batches a lamp
    /// that left the bake reached.</summary>
    private void SyncBatches(RenderWorld world)
    {
        foreach (var b in batcher.Released)
        {
            meshes.Release(b.Mesh);
            if (b.Surface != null) meshes.Release(b.Surface.Mesh);
            ReleaseLightmap(b);
            ReleaseChangingMap(b);
        }
        batcher.Released.Clear();
        var a = world.Settings.AmbientLight;
        baker.Track(world.Lights, new Vector3(a.X, a.Y, a.Z));
        baker.DataFolder = engine.Options.DataFolder;
        if (baker.Active && baker.BakeAdded(batcher.Added, batcher.Batches, frame)) levelBaked = true;
        baker.SettleChanging();
        foreach (var b in batcher.Added)
        {
            if (b.Released) continue;
            meshes.TryGet(b.DrawMesh, frame, out _, pin: true, b.Surface?.LightmapUv);
            if (b.Surface != null) UploadLightmap(b);
            UploadChangingMap(b);
        }
        batcher.Added.Clear();
        if (baker.Relight(batcher.Batches, relit, frame) > 0)
            foreach (var b in relit) UploadLightmap(b);
    }

    private static unsafe void UploadLightmap(StaticBatch b)
    {
        var s = b.Surface!;
        var t = b.Lightmap;
        fixed (byte* p = s.Texels)
        {
            if (t.Id != 0 && t.Width == s.Width && t.Height == s.Height)
            {
                Raylib.UpdateTexture(t, p);
                return;
            }
            ReleaseLightmap(b);
            var image = new Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        b.Lightmap = t;
    }

    /// <summary>Uploads the batch's changing-light map, or frees the one it had when it has none now.</summary>
    private static unsafe void UploadChangingMap(StaticBatch b)
    {
        ReleaseChangingMap(b);
        if (b.Changing is not { } c) return;
        b.ChangingMap = Upload(c.Texels, c.Width, c.Height);
        if (c.TexelsHigh != null) b.ChangingMapHigh = Upload(c.TexelsHigh, c.Width, c.Height);

        static Texture2D Upload(byte[] texels, int width, int height)
        {
            fixed (byte* p = texels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                return t;
            }
        }
    }

    private static void ReleaseChangingMap(StaticBatch b)
    {
        if (b.ChangingMap.Id != 0) Raylib.UnloadTexture(b.ChangingMap);
        if (b.ChangingMapHigh.Id != 0) Raylib.UnloadTexture(b.ChangingMapHigh);
        b.ChangingMap = default;
        b.ChangingMapHigh = default;
    }

    private static void ReleaseLightmap(StaticBatch b)
    {
        if (b.Lightmap.Id != 0) Raylib.UnloadTexture(b.Lightmap);
        b.Lightmap = default;
    }

    private void Initialise()
    {
        meshes = new GpuMeshCache();
        textures = new GpuTextureCache();
        LoadShaders();
        initialised = true;
    }

    internal static Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // With the window gone the graphics context went with it, and everything on the GPU too.
        if (!initialised || !Raylib.IsWindowReady()) return;
        DisposeTargets();
        DisposeShaders();
        DisposeGlowBuffer();
        foreach (var b in batcher.Batches)
        {
            ReleaseLightmap(b);
            ReleaseChangingMap(b);
        }
        meshes.Dispose();
        textures.Dispose();
        unbaked.Dispose();
        everyLight.Dispose();
        glitchRows.Dispose();
    }
}
