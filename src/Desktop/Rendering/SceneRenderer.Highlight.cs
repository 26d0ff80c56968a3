using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> highlightScratch = new();

    /// <summary>
    /// Draws the silhouettes of highlighted objects into the mask; returns the outline radius in mask
    /// texels (the width is given for a 720-line screen and the mask has the render target's size), or 0 when nothing is highlighted.
    /// </summary>
    private unsafe float DrawHighlightMask(RenderWorld world, int w, int h)
    {
        var highlights = world.Highlights;
        if (highlights.Count == 0) return 0f;
        EnsureMaskTarget(w, h);
        Raylib.BeginTextureMode(maskTarget!.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        mask.Use();
        int mvpLoc = mask.Loc("mvp"), colorLoc = mask.Loc("maskColor");
        float width = 0f;
        bool any = false;
        for (int i = 0; i < highlights.Count; i++)
        {
            var hl = highlights[i];
            highlightScratch.Clear();
            hl.GameObject.GetComponentsInChildren(highlightScratch);
            var c = hl.OutlineColor;
            mask.Set(colorLoc, new Vector4(c.X, c.Y, c.Z, 1f));
            foreach (var r in highlightScratch)
            {
                if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
                if (!view.Frustum.Intersects(r.WorldBounds)) continue;
                if (!meshes.TryGet(r.Mesh, frame, out var gpu)) continue;
                mask.Set(mvpLoc, r.Transform.LocalToWorld * view.ViewProjection);
                if (Rlgl.EnableVertexArray(gpu.VaoId)) Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
                any = true;
            }
            width = MathF.Max(width, hl.OutlineWidth);
        }
        highlightScratch.Clear();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        return any ? width * h / 720f : 0f;
    }
}
