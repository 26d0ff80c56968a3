using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> highlightScratch = new();
    // The window pixels (from the top-left) the last mask's silhouettes cover.
    private float highlightX0, highlightY0, highlightX1, highlightY1;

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
        highlightX0 = highlightY0 = float.MaxValue;
        highlightX1 = highlightY1 = float.MinValue;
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
                CoverOnScreen(r.WorldBounds, w, h);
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

    /// <summary>Widens the highlight's window rectangle by a box's projection (the whole window when the box reaches behind the eye).</summary>
    private void CoverOnScreen(in Bounds b, int w, int h)
    {
        var vp = view.ViewProjection;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? b.Max.X : b.Min.X, (i & 2) != 0 ? b.Max.Y : b.Min.Y, (i & 4) != 0 ? b.Max.Z : b.Min.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            if (c.W <= view.Near)
            {
                (highlightX0, highlightY0, highlightX1, highlightY1) = (0f, 0f, w, h);
                return;
            }
            float x = (c.X / c.W + 1f) * 0.5f * w, y = (1f - c.Y / c.W) * 0.5f * h;
            highlightX0 = MathF.Min(highlightX0, x); highlightX1 = MathF.Max(highlightX1, x);
            highlightY0 = MathF.Min(highlightY0, y); highlightY1 = MathF.Max(highlightY1, y);
        }
    }

    /// <summary>
    /// Lays the outline of the mask just drawn over the window, alpha-blended, on the silhouettes'
    /// rectangle widened by the outline's radius only. Returns the passes run (1, or 0 when nothing is highlighted).
    /// </summary>
    private int DrawOutlineOverWindow(RenderWorld world, int w, int h)
    {
        float radius = DrawHighlightMask(world, w, h);
        if (radius <= 0f) return 0;
        float pad = radius + 2f;
        int x0 = Math.Max(0, (int)MathF.Floor(highlightX0 - pad)), y0 = Math.Max(0, (int)MathF.Floor(highlightY0 - pad));
        int x1 = Math.Min(w, (int)MathF.Ceiling(highlightX1 + pad)), y1 = Math.Min(h, (int)MathF.Ceiling(highlightY1 + pad));
        if (x1 <= x0 || y1 <= y0) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.BeginShaderMode(outlineShader.Shader);
        outlineShader.Use();
        outlineShader.Set(outlineShader.Loc("outline"), new Vector4(1f, radius, 1f / maskTarget!.Width, 1f / maskTarget.Height));
        outlineShader.SetTexture(outlineShader.Loc("maskTex"), ShaderProgram.FirstExtraUnit + 1, maskTarget.Texture);
        Raylib.DrawRectangle(x0, y0, x1 - x0, y1 - y0, Color.White);
        Raylib.EndShaderMode();
        ShaderProgram.UnbindExtraUnits(2);
        return 1;
    }
}
