/*
 * Draws the world's line renderers and text meshes as quads in raylib's immediate-mode batch, with
 * each corner worked out here in world space. DrawLines and DrawTexts follow the same path: return
 * early on an empty list, open with BeginWorldBatch, choose uniforms through SetOverlayMaterial,
 * emit four Vertex calls per quad, and close with EndWorldBatch. They read the camera from the
 * shared view, so it must be set up for the frame first. Quads are queued rather than drawn at
 * once, which is why state changes are ordered around batch flushes.
 */
using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;
using PlatformMaterial = Greyhalls.Platform.Rendering.Material;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Points the immediate-mode batch at the camera: its vertices are world positions.</summary>
    private void BeginWorldBatch(RenderSettings settings)
    {
        // Queued quads are drawn with the matrices and state in force at the flush, so earlier
        // ones must go out before the camera's are set.
        Rlgl.DrawRenderBatchActive();
        // System.Numerics matrices are in row-vector form and raylib expects the transposed
        // layout.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // Quads are hidden by nearer geometry but write no depth, so overlapping lines and glyphs
        // do not cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(frameOverlay.Shader);
        frameOverlay.Use();
        SetFog(frameOverlay, settings);
    }

    private void EndWorldBatch()
    {
        // Leaving the shader draws what is still queued, so it must come before the depth and
        // culling state is put back.
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Uniforms apply to a whole draw, so quads queued under the previous tint are flushed before
    /// it changes.
    /// </summary>
    private void SetOverlayMaterial(Vector4 tint, Vector3 emission)
    {
        Rlgl.DrawRenderBatchActive();
        // Drawing the batch unbinds its program, so the shader is bound again before its uniforms
        // are set.
        frameOverlay.Use();
        frameOverlay.Set(frameOverlay.Loc("tint"), tint);
        frameOverlay.Set(frameOverlay.Loc("emission"), emission);
    }

    private void DrawLines(RenderWorld world, RenderSettings settings)
    {
        var lines = world.LineRenderers;
        if (lines.Count == 0) return;
        BeginWorldBatch(settings);
        PlatformMaterial? last = null;
        // Needed because a first line without a material would equal the initial null in last and
        // leave the uniforms unset.
        bool firstMaterial = true;
        Vector3 eye = view.Position;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var pts = line.Positions;
            if (pts.Length < 2) continue;
            var m = line.Material;
            if (firstMaterial || !ReferenceEquals(m, last))
            {
                var e = m is { IsEmissionEnabled: true } ? m.EmissionColor : Vector4.Zero;
                SetOverlayMaterial(m?.BaseColor ?? Vector4.One, new Vector3(e.X, e.Y, e.Z));
                last = m;
                firstMaterial = false;
            }
            var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorld;
            // A loop has one more segment, from the last point back to the first: four points give
            // three segments open, four closed.
            int segments = line.Loop ? pts.Length : pts.Length - 1;
            float total = pts.Length - 1;
            Rlgl.SetTexture(textures.White.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int s = 0; s < segments; s++)
            {
                int i1 = (s + 1) % pts.Length;
                Vector3 a = Vector3.Transform(pts[s], toWorld), b = Vector3.Transform(pts[i1], toWorld);
                // The closing segment of a loop keeps the end width and colour: with four points,
                // s = 3 gives ta = 3/3 = 1, and tb is forced to 1 where i1 / total would give 0.
                float ta = s / total, tb = line.Loop && i1 == 0 ? 1f : i1 / total;
                float wa = Lerp(line.StartWidth, line.EndWidth, ta) * line.WidthMultiplier * 0.5f;
                float wb = Lerp(line.StartWidth, line.EndWidth, tb) * line.WidthMultiplier * 0.5f;
                Vector3 along = b - a;
                // Perpendicular to both the segment and the direction from its midpoint to the
                // eye, so the flat quad turns towards the camera.
                Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                float len = side.Length();
                // The cross product vanishes for coincident points or a segment aimed straight at
                // the eye; skipping it avoids a division by zero.
                if (len < 1e-8f) continue;
                side /= len;
                var ca = ToColor(Vector4.Lerp(line.StartColor, line.EndColor, ta));
                var cb = ToColor(Vector4.Lerp(line.StartColor, line.EndColor, tb));
                // Flushes a nearly full batch now, so that a quad's four vertices are not split.
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(a - side * wa, ca, 0f, 0f);
                Vertex(a + side * wa, ca, 0f, 1f);
                Vertex(b + side * wb, cb, 1f, 1f);
                Vertex(b - side * wb, cb, 1f, 0f);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        EndWorldBatch();
    }

    private unsafe void DrawTexts(RenderWorld world, RenderSettings settings)
    {
        var texts = world.TextMeshes;
        if (texts.Count == 0) return;
        BeginWorldBatch(settings);
        SetOverlayMaterial(Vector4.One, Vector3.Zero);
        var font = Raylib.GetFontDefault();
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float spacing = 1f; // font pixels between glyphs
        for (int i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            string text = tm.Text;
            if (string.IsNullOrEmpty(text)) continue;
            var world4 = tm.Transform.LocalToWorld;
            // A rough bound around the object's origin: the radius allows one character size for
            // each character, as if the text were all on one line.
            if (!view.Frustum.Intersects(world4.Translation, MathF.Max(tm.CharacterSize, 0.01f) * text.Length)) continue;
            float scale = tm.CharacterSize / font.BaseSize; // metres per font pixel
            float lineHeight = font.BaseSize * tm.LineSpacing;
            int lineCount = 0;
            float maxWidth = 0f;
            // Measured before anything is drawn, since anchor and alignment need the widest line
            // and the line count.
            foreach (var (start, length) in Lines(text))
            {
                maxWidth = MathF.Max(maxWidth, LineWidth(font, text.AsSpan(start, length), spacing));
                lineCount++;
            }
            float blockHeight = lineHeight * lineCount;
            (float ax, float ay) = AnchorOffset(tm.Anchor, maxWidth, blockHeight);
            var color = ToColor(tm.Color);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            int row = 0;
            foreach (var (start, length) in Lines(text))
            {
                var span = text.AsSpan(start, length);
                float lw = LineWidth(font, span, spacing);
                // With a widest line of 40 and this one 30, centring starts at 5, right alignment
                // at 10.
                float x = tm.Alignment switch
                {
                    TextMeshAlignment.Center => (maxWidth - lw) * 0.5f,
                    TextMeshAlignment.Right => maxWidth - lw,
                    _ => 0f,
                };
                float top = row * lineHeight;
                foreach (char ch in span)
                {
                    int gi = Raylib.GetGlyphIndex(font, ch);
                    var rect = font.Recs[gi];
                    var glyph = font.Glyphs[gi];
                    float gx = x + glyph.OffsetX, gy = top + glyph.OffsetY;
                    // A space emits no quad but still advances x below.
                    if (ch != ' ')
                    {
                        // Font pixels run down from the block's top-left; the object's Y axis runs up.
                        Vector3 P(float px, float py) => Vector3.Transform(new Vector3((px - ax) * scale, (ay - py) * scale, 0f), world4);
                        float u0 = rect.X / texW, v0 = rect.Y / texH, u1 = (rect.X + rect.Width) / texW, v1 = (rect.Y + rect.Height) / texH;
                        Rlgl.CheckRenderBatchLimit(4);
                        Vertex(P(gx, gy), color, u0, v0);
                        Vertex(P(gx, gy + rect.Height), color, u0, v1);
                        Vertex(P(gx + rect.Width, gy + rect.Height), color, u1, v1);
                        Vertex(P(gx + rect.Width, gy), color, u1, v0);
                    }
                    // This advance must match the one in LineWidth, or aligned and anchored text
                    // shifts.
                    x += (glyph.AdvanceX > 0 ? glyph.AdvanceX : rect.Width) + spacing;
                }
                row++;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        EndWorldBatch();
    }

    private static unsafe float LineWidth(Font font, ReadOnlySpan<char> line, float spacing)
    {
        float w = 0f;
        foreach (char ch in line)
        {
            int gi = Raylib.GetGlyphIndex(font, ch);
            var g = font.Glyphs[gi];
            w += (g.AdvanceX > 0 ? g.AdvanceX : font.Recs[gi].Width) + spacing;
        }
        // Spacing lies only between glyphs, so the last one is taken off: three advances of 6 with
        // spacing 1 give 21 - 1 = 20.
        return line.Length > 0 ? w - spacing : 0f;
    }

    /// <summary>The anchor point inside the block, in font pixels from its top-left corner.</summary>
    private static (float X, float Y) AnchorOffset(TextAnchor anchor, float width, float height)
    {
        // Anchors are numbered row by row in threes: value 5 gives column 2 and row 1, the right
        // edge at half height.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        return (width * col * 0.5f, height * row * 0.5f);
    }

    private static LineEnumerator Lines(string text) => new(text);

    /// <summary>Start and length of each '\n'-separated line, without allocating.</summary>
    private struct LineEnumerator
    {
        private readonly string text;
        private int next;

        public LineEnumerator(string text)
        {
            this.text = text;
            next = 0;
            Current = default;
        }

        public (int Start, int Length) Current { get; private set; }

        /// <summary>
        /// Lets foreach use the struct directly by pattern, without boxing; the loop advances its
        /// own copy.
        /// </summary>
        public readonly LineEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            // Strictly greater, so a trailing newline still yields an empty last line: "a\n" gives
            // (0, 1), then (2, 0), and next = 3 ends it.
            if (next > text.Length) return false;
            int end = text.IndexOf('\n', next);
            if (end < 0) end = text.Length;
            Current = (next, end - next);
            next = end + 1;
            return true;
        }
    }

    /// <summary>
    /// Colour and texture coordinate come first because Vertex3f records the vertex with the
    /// current values of both.
    /// </summary>
    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
