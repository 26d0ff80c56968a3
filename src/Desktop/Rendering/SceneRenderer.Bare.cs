using System.Numerics;
using Greyhalls.Platform.Hosting;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private Raylib_cs.Material bareMaterial;
    private bool bareReady;

    /// <summary>
    /// The baseline the benchmark compares with: the same culled geometry as <see cref="DrawWorld"/>,
    /// drawn straight into the window with the graphics library's own mesh call and default textured
    /// shader: no lights, fog, render target or screen effects.
    /// </summary>
    internal unsafe void DrawBare(Engine engine, int screenWidth, int screenHeight)
    {
        this.engine = engine;
        frame++;
        var world = engine.Rendering;
        var camera = world.ActiveCamera;
        Raylib.ClearBackground(Color.Black);
        if (camera == null) return;
        if (!initialised) Initialise();
        if (!bareReady)
        {
            bareMaterial = Raylib.LoadMaterialDefault();
            bareReady = true;
        }
        view = ViewSetup.For(camera, (float)screenWidth / screenHeight, world.Settings.OpaqueFogDistance);
        batcher.Update(world.MeshRenderers);
        SyncBatches(world);
        CollectDrawItems(world, splitByChangingLamps: false);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        DrawBareItems(opaque);
        DrawBareItems(transparentItems);
        Rlgl.DisableDepthTest();
        LastFrame = new RenderStats(batcher.Batches.Count, visibleBatches, dynamicDraws, culledRenderers, 0, 0, batcher.LastRebuildCount, 0, baker.BakedLights, relit.Count);
    }

    private unsafe void DrawBareItems(List<DrawItem> items)
    {
        foreach (var it in items)
        {
            bareMaterial.Maps[0].Texture = textures.Get(it.Material.MainTexture);
            Raylib.DrawMesh(it.Gpu, bareMaterial, Matrix4x4.Transpose(it.Model));
        }
    }

    private void DisposeBare()
    {
        if (!bareReady) return;
        // The default material's texture and shader belong to the library; only the map array is ours.
        unsafe { Raylib.MemFree(bareMaterial.Maps); }
        bareReady = false;
    }
}
