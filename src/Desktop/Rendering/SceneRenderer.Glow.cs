using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// What the frame's bloom asks for, whichever asked (the bloom feature's passes or the volume's own bloom).
    /// </summary>
    private struct GlowSettings
    {
        public bool On;
        /// <summary>Brightness above which a surface glows.</summary>
        public float Threshold;
        /// <summary>A soft knee around the threshold (the volume's bloom has one; the feature's cuts hard).</summary>
        public bool SoftKnee;
        /// <summary>The blur's radius (one standard deviation) in pixels of the view.</summary>
        public float Sigma;
        /// <summary>The glow's colour: tint times intensity.</summary>
        public Vector3 Tint;
    }

    /// <summary>One glowing surface's quad on screen.</summary>
    private struct GlowQuad
    {
        // Corners in normalised device coordinates: x0..x1 by y0..y1 at depth z.
        public float X0, Y0, X1, Y1, Z;
        // At each of the four corners (x0 y0, x0 y1, x1 y1, x1 y0): the distances to both pairs of edges.
        public Vector4 D00, D01, D11, D10;
        public Vector3 Color;
    }

    // Renderers whose material glows or can glow (an emission colour, switched on or not), kept per
    // set of renderers: lamps go dark and light again by their emission keyword, without joining or
    // leaving the set.
    private readonly List<MeshRenderer> emitters = new();
    private int emitterSetVersion = -1;
    private GlowQuad[] glowQuads = new GlowQuad[64];
    private int glowCount;
    private ShaderProgram glowSprite = null!;

    /// <summary>How many glowing surfaces the last frame drew a glow around.</summary>
    internal int LastGlowCount => glowCount;

    private const int GlOne = 1, GlOneMinusSrcColor = 0x0301, GlFuncAdd = 0x8006;

    private void RefreshEmitters(RenderWorld world)
    {
        if (emitterSetVersion == world.MeshRendererSetVersion) return;
        emitterSetVersion = world.MeshRendererSetVersion;
        emitters.Clear();
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.SharedMaterial;
            if (m == null || r.Mesh == null) continue;
            var e = m.EmissionColor;
            if (m.IsEmissionEnabled || MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > 0f) emitters.Add(r);
        }
    }

    /// <summary>
    /// Works out the glow quads of the frame: every glowing surface in view whose colour, after the
    /// fog at its distance, rises above the threshold. Nothing of the picture is read.
    /// </summary>
    private void PrepareGlow(RenderWorld world, RenderSettings settings, in GlowSettings glow, int width, int height)
    {
        glowCount = 0;
        if (!glow.On) return;
        RefreshEmitters(world);
        glowBase = new Vector4(settings.FogColor.X, settings.FogColor.Y, settings.FogColor.Z, 1f);
        glowBaseGraded = GradeColor(glowBase, world);
        float sigma = MathF.Max(glow.Sigma, 0.75f);
        // The approximated edge reaches nothing beyond 2.2 radii.
        float reach = 2.2f * sigma;
        // The glow's reach as an angle: how far, in depth, the surfaces around a glowing one may come
        // nearer within that reach (see the pull below).
        float focal = view.Projection.M22 * height * 0.5f;
        float reachAngle = reach / MathF.Max(focal, 1f);
        float near = view.Near * 1.001f;
        var vp = view.ViewProjection;
        var fogColor = new Vector3(settings.FogColor.X, settings.FogColor.Y, settings.FogColor.Z);
        var ambient = new Vector3(settings.AmbientLight.X, settings.AmbientLight.Y, settings.AmbientLight.Z);
        for (int i = 0; i < emitters.Count; i++)
        {
            var r = emitters[i];
            var m = r.SharedMaterial;
            if (m == null || !m.IsEmissionEnabled || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            var e = m.EmissionColor;
            var baseColor = m.BaseColor;
            // What the surface shows before grading: its emission and a little of the room's light.
            var colour = new Vector3(e.X, e.Y, e.Z) + new Vector3(baseColor.X, baseColor.Y, baseColor.Z) * ambient;
            if (MathF.Max(colour.X, MathF.Max(colour.Y, colour.Z)) <= glow.Threshold) continue;
            var toWorld = r.Transform.LocalToWorld;
            var local = r.Mesh.Bounds;
            var centre = Vector3.Transform(local.Center, toWorld);
            float distance = Vector3.Distance(centre, view.Position);
            float fog = FogFactor(settings, distance);
            colour = Vector3.Lerp(fogColor, colour, fog);
            var excess = Excess(colour, glow);
            var tinted = excess * glow.Tint;
            float peak = MathF.Max(tinted.X, MathF.Max(tinted.Y, tinted.Z));
            if (peak < 1f / 255f) continue;
            if (!view.Frustum.Intersects(r.WorldBounds)) continue;

            // The glowing face: the mid-plane across the box's thinnest axis for a flat thing (a lamp's
            // diffuser), else the box seen whole.
            var ext = local.Extents;
            var ax = Vector3.TransformNormal(new Vector3(ext.X, 0f, 0f), toWorld);
            var ay = Vector3.TransformNormal(new Vector3(0f, ext.Y, 0f), toWorld);
            var az = Vector3.TransformNormal(new Vector3(0f, 0f, ext.Z), toWorld);
            float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
            Vector3 u, v, thin;
            if (lx <= ly && lx <= lz) (thin, u, v) = (ax, ay, az);
            else if (ly <= lx && ly <= lz) (thin, u, v) = (ay, ax, az);
            else (thin, u, v) = (az, ax, ay);
            float thinLength = thin.Length();
            bool flat = thinLength < 0.3f * MathF.Min(u.Length(), v.Length());

            if (glowCount == glowQuads.Length) Array.Resize(ref glowQuads, glowQuads.Length * 2);
            ref var q = ref glowQuads[glowCount];
            bool ok = flat
                ? FaceQuad(ref q, centre, u, v, vp, near, width, height, sigma, reach)
                : BoxQuad(ref q, centre, ax, ay, az, vp, near, width, height, sigma, reach);
            if (!ok) continue;
            // Hidden from the eye by something solid, a surface does not glow: the depth test alone
            // would let the glow of a lamp just behind a wall show on it (see the pull below).
            float seen = Visibility(centre, lx >= ly && lx >= lz ? ax : ly >= lz ? ay : az);
            if (seen <= 0f) continue;
            tinted *= seen;

            // The depth the quad is tested at: the surface's own, pulled toward the eye by as much as
            // the surface's plane can come nearer within the glow's reach, so that the ceiling around a
            // lamp does not cut its glow while a wall in front of it still hides it.
            float sinGrazing = 1f;
            if (flat && thinLength > 0f)
            {
                var n = thin / thinLength;
                var toEye = view.Position - centre;
                float len = toEye.Length();
                if (len > 1e-4f) sinGrazing = MathF.Abs(Vector3.Dot(n, toEye / len));
            }
            float cosGrazing = MathF.Sqrt(MathF.Max(0f, 1f - sinGrazing * sinGrazing));
            float nearest = q.Z;
            float pull = MathF.Min(nearest * reachAngle * cosGrazing / MathF.Max(sinGrazing, 0.05f), 0.5f * nearest) + 0.05f;
            float depth = MathF.Max(nearest - pull, near);
            var p = view.Projection;
            q.Z = (-p.M33 * depth + p.M43) / depth;

            q.Color = Graded(tinted, world);
            glowCount++;
        }
        PrepareLineGlow(world, settings, glow, width, height, sigma, reach, reachAngle, near);
    }

    /// <summary>
    /// The glow of glowing lines (the preview of where a carried box goes): each segment's quad, as the
    /// overlay draws it, glows like a flat surface. They are near and small, so no rays are cast for them.
    /// </summary>
    private void PrepareLineGlow(RenderWorld world, RenderSettings settings, in GlowSettings glow, int width, int height, float sigma, float reach, float reachAngle, float near)
    {
        var lines = world.LineRenderers;
        var vp = view.ViewProjection;
        var eye = view.Position;
        var p = view.Projection;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var m = line.Material;
            if (m == null || !m.IsEmissionEnabled) continue;
            var pts = line.Positions;
            if (pts.Length < 2) continue;
            var e = m.EmissionColor;
            var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorld;
            int segments = line.Loop ? pts.Length : pts.Length - 1;
            float total = pts.Length - 1;
            for (int sIndex = 0; sIndex < segments; sIndex++)
            {
                int i1 = (sIndex + 1) % pts.Length;
                Vector3 a = Vector3.Transform(pts[sIndex], toWorld), b = Vector3.Transform(pts[i1], toWorld);
                float ta = sIndex / total, tb = line.Loop && i1 == 0 ? 1f : i1 / total;
                var c4 = Vector4.Lerp(line.StartColor, line.EndColor, (ta + tb) * 0.5f) * m.BaseColor;
                var colour = new Vector3(c4.X, c4.Y, c4.Z) + new Vector3(e.X, e.Y, e.Z);
                var centre = (a + b) * 0.5f;
                colour = Vector3.Lerp(new Vector3(settings.FogColor.X, settings.FogColor.Y, settings.FogColor.Z), colour, FogFactor(settings, Vector3.Distance(centre, eye)));
                var tinted = Excess(colour, glow) * glow.Tint;
                if (MathF.Max(tinted.X, MathF.Max(tinted.Y, tinted.Z)) < 1f / 255f) continue;
                float halfWidth = (line.StartWidth + line.EndWidth) * 0.25f * line.WidthMultiplier;
                var side = Vector3.Cross(b - a, eye - centre);
                float len = side.Length();
                if (len < 1e-8f || halfWidth <= 0f) continue;
                if (glowCount == glowQuads.Length) Array.Resize(ref glowQuads, glowQuads.Length * 2);
                ref var q = ref glowQuads[glowCount];
                if (!FaceQuad(ref q, centre, (b - a) * 0.5f, side * (halfWidth / len), vp, near, width, height, sigma, reach)) continue;
                // A line lies on what it marks (the floor under a carried box): pulled toward the eye as for a
                // surface seen at about 20 degrees, so that the floor beside it does not cut its glow.
                float depth = MathF.Max(q.Z - MathF.Min(q.Z * reachAngle * 3f, 0.5f * q.Z) - 0.05f, near);
                q.Z = (-p.M33 * depth + p.M43) / depth;
                q.Color = Graded(tinted, world);
                glowCount++;
            }
        }
    }

    /// <summary>
    /// The share of a glowing surface the eye sees past the world's solid colliders: rays to its centre
    /// and to either end of its longest axis (in thirds, so that a lamp sliding behind a corner dims
    /// as it goes).
    /// </summary>
    private float Visibility(Vector3 centre, Vector3 longest)
    {
        var physics = engine.Physics;
        float seen = 0f;
        for (int i = -1; i <= 1; i++)
        {
            var target = centre + longest * (0.7f * i);
            var toTarget = target - view.Position;
            float d = toTarget.Length();
            // Short of the surface itself, so that what it is mounted on does not count.
            if (d < 0.2f || !physics.Raycast(view.Position, toTarget / d, out _, d - 0.15f, Platform.Physics.Physics.DefaultRaycastLayers, Platform.Physics.QueryTriggerInteraction.Ignore))
                seen += 1f / 3f;
        }
        return seen;
    }

    // The dark the glow is mostly laid over (the fog's colour), as it is and as the frame grades it.
    private Vector4 glowBase, glowBaseGraded;

    /// <summary>
    /// The glow's colour as the frame's grade leaves it: the bloom adds its glow before the colour
    /// changes (the danger light turns it red), while the quads are laid over the graded picture. They
    /// take the grade's slope over the dark around a lamp, where most of the glow falls (a tenth of
    /// the glow, graded, times ten), but never grow brighter than the glow itself: the screen blend
    /// already rounds the glow off as the tone curve would, and a steep toe of the curve would
    /// otherwise swell every halo.
    /// </summary>
    private Vector3 Graded(Vector3 glow, RenderWorld world)
    {
        if (gradeBits == 0) return glow;
        var d = (GradeColor(glowBase + new Vector4(glow * 0.1f, 0f), world) - glowBaseGraded) * 10f;
        var g = Vector3.Max(new Vector3(d.X, d.Y, d.Z), Vector3.Zero);
        float before = Vector3.Dot(glow, Luma), after = Vector3.Dot(g, Luma);
        return after > before && after > 0f ? g * (before / after) : g;
    }

    private static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);

    private static Vector3 Excess(Vector3 c, in GlowSettings glow)
    {
        if (!glow.SoftKnee) return Vector3.Max(c - new Vector3(glow.Threshold), Vector3.Zero);
        // The volume's bloom: a knee of half the threshold on the brightest channel, colour kept.
        float b = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        float knee = glow.Threshold * 0.5f;
        float soft = Math.Clamp(b - glow.Threshold + knee, 0f, 2f * knee);
        soft = soft * soft / (4f * knee + 1e-4f);
        return c * (MathF.Max(soft, b - glow.Threshold) / MathF.Max(b, 1e-4f));
    }

    private static float FogFactor(RenderSettings s, float d)
    {
        if (!s.Fog) return 1f;
        switch (s.FogMode)
        {
            case FogMode.Linear:
                float range = MathF.Max(s.FogEndDistance - s.FogStartDistance, 1e-4f);
                return Math.Clamp((s.FogEndDistance - d) / range, 0f, 1f);
            case FogMode.Exponential:
                return MathF.Exp(-s.FogDensity * d);
            default:
                float x = s.FogDensity * d;
                return MathF.Exp(-x * x);
        }
    }

    /// <summary>
    /// The quad of a flat glowing face <paramref name="centre"/> ± <paramref name="u"/> ± <paramref name="v"/>:
    /// its projected corners give the two pairs of edges the glow is shaped by. A face that crosses the
    /// near plane keeps the part in front of it. False when nothing of it is on screen.
    /// </summary>
    private static bool FaceQuad(ref GlowQuad q, Vector3 centre, Vector3 u, Vector3 v, in Matrix4x4 vp, float near,
        int width, int height, float sigma, float reach)
    {
        // Clip-space w is linear in the world point: w(s, t) = wc + s wu + t wv over s, t in -1..1.
        float wc = Vector4.Transform(new Vector4(centre, 1f), vp).W;
        float wu = Vector4.Transform(new Vector4(u, 0f), vp).W, wv = Vector4.Transform(new Vector4(v, 0f), vp).W;
        for (int pass = 0; pass < 2 && wc - MathF.Abs(wu) - MathF.Abs(wv) < near; pass++)
        {
            // Cut the face along the axis over which the depth changes most, keeping the near side out.
            bool alongU = MathF.Abs(wu) >= MathF.Abs(wv);
            float a = alongU ? wu : wv, b = alongU ? wv : wu;
            if (MathF.Abs(a) < 1e-6f) return false;
            // Keep s (along the cut axis) where wc + s a - |b| >= near, within -1..1.
            float bound = (near - wc + MathF.Abs(b)) / a;
            float lo = a > 0f ? MathF.Max(-1f, bound) : -1f, hi = a > 0f ? 1f : MathF.Min(1f, bound);
            if (hi - lo < 1e-4f) return false;
            float mid = (lo + hi) * 0.5f, half = (hi - lo) * 0.5f;
            if (alongU)
            {
                centre += u * mid;
                u *= half;
                wc += wu * mid;
                wu *= half;
            }
            else
            {
                centre += v * mid;
                v *= half;
                wc += wv * mid;
                wv *= half;
            }
        }
        if (wc - MathF.Abs(wu) - MathF.Abs(wv) < near * 0.999f) return false;

        Span<Vector2> p = stackalloc Vector2[4];
        float nearest = float.MaxValue;
        nearest = MathF.Min(nearest, Corner(centre - u - v, vp, width, height, out p[0]));
        nearest = MathF.Min(nearest, Corner(centre + u - v, vp, width, height, out p[1]));
        nearest = MathF.Min(nearest, Corner(centre + u + v, vp, width, height, out p[2]));
        nearest = MathF.Min(nearest, Corner(centre - u + v, vp, width, height, out p[3]));
        float area2 = Cross(p[1] - p[0], p[2] - p[0]) + Cross(p[2] - p[0], p[3] - p[0]);
        // Seen edge on, a face shows nothing that could glow.
        if (MathF.Abs(area2) < 1f) return false;
        float orient = MathF.Sign(area2);
        Span<Vector3> edges = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++) edges[i] = EdgeLine(p[i], p[(i + 1) & 3], orient, sigma);
        return Finish(ref q, p, edges, nearest, width, height, reach);
    }

    /// <summary>The quad of a glowing box seen whole: its projected extent on screen, edges along the screen's axes.</summary>
    private static bool BoxQuad(ref GlowQuad q, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az, in Matrix4x4 vp, float near,
        int width, int height, float sigma, float reach)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var c = centre + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az);
            float w = Corner(c, vp, width, height, out var s);
            // A box reaching behind the eye: too near to tell its outline, and about to leave the view.
            if (w < near) return false;
            nearest = MathF.Min(nearest, w);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        Span<Vector2> p = [new(minX, minY), new(maxX, minY), new(maxX, maxY), new(minX, maxY)];
        Span<Vector3> edges = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++) edges[i] = EdgeLine(p[i], p[(i + 1) & 3], 1f, sigma);
        return Finish(ref q, p, edges, nearest, width, height, reach);
    }

    /// <summary>The screen rectangle around the corners, widened by the glow's reach, with each corner's edge distances.</summary>
    private static bool Finish(ref GlowQuad q, ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector3> edges, float nearest, int width, int height, float reach)
    {
        float minX = MathF.Min(MathF.Min(p[0].X, p[1].X), MathF.Min(p[2].X, p[3].X)) - reach;
        float maxX = MathF.Max(MathF.Max(p[0].X, p[1].X), MathF.Max(p[2].X, p[3].X)) + reach;
        float minY = MathF.Min(MathF.Min(p[0].Y, p[1].Y), MathF.Min(p[2].Y, p[3].Y)) - reach;
        float maxY = MathF.Max(MathF.Max(p[0].Y, p[1].Y), MathF.Max(p[2].Y, p[3].Y)) + reach;
        minX = MathF.Max(minX, 0f); minY = MathF.Max(minY, 0f);
        maxX = MathF.Min(maxX, width); maxY = MathF.Min(maxY, height);
        if (maxX - minX < 0.5f || maxY - minY < 0.5f) return false;
        q.X0 = minX / width * 2f - 1f; q.X1 = maxX / width * 2f - 1f;
        q.Y0 = minY / height * 2f - 1f; q.Y1 = maxY / height * 2f - 1f;
        q.Z = nearest;
        q.D00 = Distances(edges, new Vector2(minX, minY));
        q.D01 = Distances(edges, new Vector2(minX, maxY));
        q.D11 = Distances(edges, new Vector2(maxX, maxY));
        q.D10 = Distances(edges, new Vector2(maxX, minY));
        return true;
    }

    /// <summary>Distances, in blur radii, to edges 0 and 2 (x, y) and 1 and 3 (z, w).</summary>
    private static Vector4 Distances(ReadOnlySpan<Vector3> edges, Vector2 at)
    {
        float D(Vector3 e) => e.X * at.X + e.Y * at.Y + e.Z;
        return new Vector4(D(edges[0]), D(edges[2]), D(edges[1]), D(edges[3]));
    }

    /// <summary>The line through a and b as (nx, ny, c) with n·p + c the distance inside, in blur radii.</summary>
    private static Vector3 EdgeLine(Vector2 a, Vector2 b, float orient, float sigma)
    {
        var d = b - a;
        float len = d.Length();
        // A corner on top of the next one: no edge there, so nothing is cut along it.
        if (len < 1e-3f) return new Vector3(0f, 0f, 1e3f);
        var n = new Vector2(-d.Y, d.X) * (orient / (len * sigma));
        return new Vector3(n.X, n.Y, -Vector2.Dot(n, a));
    }

    /// <summary>A world point in pixels of the view (y up); returns its clip-space w (its depth).</summary>
    private static float Corner(Vector3 world, in Matrix4x4 vp, int width, int height, out Vector2 screen)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), vp);
        float w = c.W;
        float inv = 1f / MathF.Max(w, 1e-6f);
        screen = new Vector2((c.X * inv + 1f) * 0.5f * width, (c.Y * inv + 1f) * 0.5f * height);
        return w;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // The glow's own vertex buffer: three floats of position, four of edge distances and four of
    // colour a vertex, six vertices a quad. The immediate-mode batch carries too few attributes.
    private const int GlowFloats = 11, GlowStride = GlowFloats * sizeof(float);
    private float[] glowVertices = [];
    private uint glowVao, glowVbo;
    private int glowVboQuads;

    /// <summary>Screens the frame's glow quads over what is drawn (the window or the camera target), depth-tested, in one draw.</summary>
    private unsafe void DrawGlow()
    {
        if (glowCount == 0) return;
        if (glowVertices.Length < glowCount * 6 * GlowFloats) glowVertices = new float[glowQuads.Length * 6 * GlowFloats];
        int k = 0;
        for (int i = 0; i < glowCount; i++)
        {
            ref var q = ref glowQuads[i];
            // Two triangles: (x0 y0, x0 y1, x1 y1) and (x0 y0, x1 y1, x1 y0).
            GlowVertex(ref k, q.X0, q.Y0, q.Z, q.D00, q.Color);
            GlowVertex(ref k, q.X0, q.Y1, q.Z, q.D01, q.Color);
            GlowVertex(ref k, q.X1, q.Y1, q.Z, q.D11, q.Color);
            GlowVertex(ref k, q.X0, q.Y0, q.Z, q.D00, q.Color);
            GlowVertex(ref k, q.X1, q.Y1, q.Z, q.D11, q.Color);
            GlowVertex(ref k, q.X1, q.Y0, q.Z, q.D10, q.Color);
        }
        EnsureGlowBuffer(glowCount);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcColor, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        glowSprite.Use();
        Rlgl.EnableVertexArray(glowVao);
        fixed (float* p = glowVertices) Rlgl.UpdateVertexBuffer(glowVbo, p, k * sizeof(float), 0);
        Rlgl.DrawVertexArray(0, glowCount * 6);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private unsafe void EnsureGlowBuffer(int quads)
    {
        if (glowVao != 0 && glowVboQuads >= quads) return;
        DisposeGlowBuffer();
        glowVboQuads = Math.Max(quads, glowQuads.Length);
        glowVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(glowVao);
        glowVbo = Rlgl.LoadVertexBuffer(null, glowVboQuads * 6 * GlowStride, true);
        const int GlFloat = 0x1406;
        uint position = (uint)Raylib.GetShaderLocationAttrib(glowSprite.Shader, "vertexPosition");
        uint edges = (uint)Raylib.GetShaderLocationAttrib(glowSprite.Shader, "vertexTangent");
        uint colour = (uint)Raylib.GetShaderLocationAttrib(glowSprite.Shader, "vertexColor");
        Rlgl.SetVertexAttribute(position, 3, GlFloat, false, GlowStride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(edges, 4, GlFloat, false, GlowStride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(edges);
        Rlgl.SetVertexAttribute(colour, 4, GlFloat, false, GlowStride, 7 * sizeof(float));
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.DisableVertexArray();
    }

    private void DisposeGlowBuffer()
    {
        if (glowVbo != 0) Rlgl.UnloadVertexBuffer(glowVbo);
        if (glowVao != 0) Rlgl.UnloadVertexArray(glowVao);
        glowVbo = glowVao = 0;
        glowVboQuads = 0;
    }

    private void GlowVertex(ref int k, float x, float y, float z, Vector4 d, Vector3 c)
    {
        var v = glowVertices;
        v[k] = x; v[k + 1] = y; v[k + 2] = z;
        v[k + 3] = d.X; v[k + 4] = d.Y; v[k + 5] = d.Z; v[k + 6] = d.W;
        v[k + 7] = c.X; v[k + 8] = c.Y; v[k + 9] = c.Z; v[k + 10] = 1f;
        k += GlowFloats;
    }
}
