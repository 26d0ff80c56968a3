using System.Numerics;
using Greyhalls.Platform.Hosting;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// The baseline the benchmark compares with: the same culled geometry as <see cref="DrawWorld"/>,
    /// drawn straight into the window with the graphics library's default textured shader: no lights,
    /// fog, render target or screen effects.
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
        view = ViewSetup.For(camera, (float)screenWidth / screenHeight, world.Settings.OpaqueFogDistance);
        batcher.Update(world.MeshRenderers, world.MeshRendererSetVersion);
        SyncBatches(world);
        CollectDrawItems(world, splitByChangingLamps: false);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        DrawBareItems(opaque);
        DrawBareItems(transparentItems);
        Rlgl.DisableDepthTest();
        LastFrame = new RenderStats(batcher.Batches.Count, visibleBatches, dynamicDraws, culledRenderers, 0, 0, batcher.LastRebuildCount, 0, baker.BakedLights, relit.Count, opaque.Count + transparentItems.Count, 0);
    }

    /// <summary>
    /// Draws the items' indexed triangles with the default shader and each material's main texture.
    /// The library's own mesh call cannot be used: it draws a mesh whose index copy in main memory has
    /// been freed (as the mesh cache frees it after the upload) as a plain list of vertices, which is
    /// other, fewer triangles than the world draw's.
    /// </summary>
    private unsafe void DrawBareItems(List<DrawItem> items)
    {
        if (items.Count == 0) return;
        int* locs = Rlgl.GetShaderLocsDefault();
        int mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        int diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        var white = Vector4.One;
        if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        var vp = view.ViewProjection;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Rlgl.EnableTexture(textures.Get(it.Material.MainTexture).Id);
            Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(it.Identity ? vp : it.Model * vp));
            if (Rlgl.EnableVertexArray(it.Gpu.VaoId))
                Rlgl.DrawVertexArrayElements(it.First, it.Count > 0 ? it.Count : it.Gpu.TriangleCount * 3, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
