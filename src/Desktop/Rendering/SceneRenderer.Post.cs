using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private float glitchRoll;
    private readonly GlitchRows glitchRows = new();

    /// <summary>The glitch's rows as the last frame that drew the glitch worked them out.</summary>
    internal GlitchRows LastGlitchRows => glitchRows;

    /// <summary>Bloom, the highlight mask and the final pass onto the window; returns the passes run.</summary>
    private int DrawPostProcessing(RenderWorld world, int screenWidth, int screenHeight)
    {
        int passes = 0;
        var src = CurrentCameraTarget;

        // One glow: a renderer feature's bloom (its composite left to this pass), else the volume's own.
        var bloom = world.GetOverride<Bloom>();
        GpuTarget? bloomTexture = null;
        var bloomTint = Vector4.One;
        if (deferredBloom != null)
        {
            if (!deferredBloom.IsReleased)
            {
                bloomTexture = Resolve(deferredBloom, forWriting: false);
                bloomTint = deferredBloomTint;
            }
            deferredBloom = null;
            deferredBloomMaterial = null;
        }
        else if (!featureBloomed && bloom != null && bloom.Intensity > 0f)
        {
            // A quarter of the view's size: the glow is soft anyway, and the passes cost a sixteenth.
            int bw = Math.Max(1, src.Width / 4), bh = Math.Max(1, src.Height / 4);
            EnsureBloomTargets(bw, bh);
            BeginPass(bloomA, bloomBright);
            bloomBright.Set(bloomBright.Loc("texel"), new Vector2(1f / src.Width, 1f / src.Height));
            bloomBright.Set(bloomBright.Loc("threshold"), bloom.Threshold);
            EndPass(bloomA, src.Texture, bw, bh);
            // Scatter widens the blur: an inner ring of one to two and a half texels at quarter resolution.
            float step = 1f + 1.5f * bloom.Scatter;
            BeginPass(bloomB, blur);
            blur.Set(blur.Loc("direction"), new Vector2(step / bw, step / bh));
            EndPass(bloomB, bloomA!.Texture, bw, bh);
            passes += 2;
            bloomTexture = bloomB;
            var t = bloom.Tint * bloom.Intensity;
            bloomTint = new Vector4(t.X, t.Y, t.Z, 1f);
        }
        featureBloomed = false;
        bool bloomOn = bloomTexture != null;

        PassTimer.Mark("post: bloom");
        float outlineRadius = DrawHighlightMask(world, src.Width, src.Height);
        if (outlineRadius > 0f) passes++;

        // The final pass, compiled for the effects that are on.
        var grading = world.GetOverride<ColorAdjustments>();
        var lgg = world.GetOverride<LiftGammaGain>();
        var tone = world.GetOverride<Tonemapping>();
        var glitch = world.GetOverride<AnalogGlitch>();
        bool glitchOn = IsOn(glitch);
        var features = FinalFeatures.None;
        if (glitchOn) features |= FinalFeatures.Glitch;
        if (bloomOn) features |= FinalFeatures.Bloom;
        if (grading != null) features |= FinalFeatures.Grading;
        if (lgg != null) features |= FinalFeatures.Lgg;
        if (outlineRadius > 0f) features |= FinalFeatures.Outline;
        if (ExactFits(src, screenWidth, screenHeight)) features |= FinalFeatures.Exact;
        if (tone?.Mode == TonemappingMode.Aces) features |= FinalFeatures.TonemapFilmic;
        else if (tone?.Mode == TonemappingMode.Neutral) features |= FinalFeatures.TonemapNeutral;
        var f = Final(features);
        BeginPass(null, f);
        if (bloomOn)
        {
            f.Set(f.Loc("bloomTint"), bloomTint with { W = 1f });
            f.SetTexture(f.Loc("bloomTex"), ShaderProgram.FirstExtraUnit, bloomTexture!.Texture);
        }

        if (grading != null)
        {
            var (m, offset) = ColorGrading.Compose(grading);
            // Set() takes the row-vector form and transposes it; the shader wants m as written.
            f.Set(f.Loc("gradingMatrix"), Matrix4x4.Transpose(m));
            f.Set(f.Loc("gradingOffset"), offset);
        }

        if (lgg != null)
        {
            var l = lgg.Lift; var g = lgg.Gamma; var n = lgg.Gain;
            f.Set(f.Loc("lggLift"), new Vector3(l.X - 1f + l.W, l.Y - 1f + l.W, l.Z - 1f + l.W));
            f.Set(f.Loc("lggGain"), new Vector3(n.X + n.W, n.Y + n.W, n.Z + n.W));
            f.Set(f.Loc("lggInvGamma"), new Vector3(1f / MathF.Max(g.X + g.W, 0.01f), 1f / MathF.Max(g.Y + g.W, 0.01f), 1f / MathF.Max(g.Z + g.W, 0.01f)));
        }

        SetRowsAndOutline(f, glitchOn ? glitch : null, outlineRadius, screenHeight, (features & FinalFeatures.Exact) != 0 ? src.Width : 0);
        PassTimer.Mark("post: mask, uniforms");
        DrawFinal(src, screenWidth, screenHeight, features);
        PassTimer.Mark("post: final");
        WarmFinalVariants(features);
        return passes + 1;
    }

    /// <summary>
    /// The one pass of a folded frame that needs the picture (the glitch, a highlight's outline, or a
    /// view of another size than the window's): the picture is graded and glowing already, so the
    /// pass only moves its rows and draws outlines. Returns the passes run.
    /// </summary>
    private int DrawScreenPass(RenderWorld world, int screenWidth, int screenHeight)
    {
        var src = CurrentCameraTarget;
        int passes = 0;
        float outlineRadius = DrawHighlightMask(world, src.Width, src.Height);
        if (outlineRadius > 0f) passes++;
        var glitch = world.GetOverride<AnalogGlitch>();
        bool glitchOn = IsOn(glitch);
        var features = FinalFeatures.None;
        if (glitchOn) features |= FinalFeatures.Glitch;
        if (outlineRadius > 0f) features |= FinalFeatures.Outline;
        if (ExactFits(src, screenWidth, screenHeight)) features |= FinalFeatures.Exact;
        var f = Final(features);
        BeginPass(null, f);
        SetRowsAndOutline(f, glitchOn ? glitch : null, outlineRadius, screenHeight, (features & FinalFeatures.Exact) != 0 ? src.Width : 0);
        PassTimer.Mark("post: mask, uniforms");
        DrawFinal(src, screenWidth, screenHeight, features);
        PassTimer.Mark("post: final");
        WarmFinalVariants(features, graded: true);
        return passes + 1;
    }

    /// <summary>Whether the final pass may read the picture pixel for pixel: the view has the window's size.</summary>
    private static bool ExactFits(GpuTarget src, int screenWidth, int screenHeight) =>
        src.Width == screenWidth && src.Height == screenHeight;

    /// <summary>
    /// Draws the final pass, begun with its uniforms set, from <paramref name="src"/> over the window. The
    /// glitch of a view of the window's size reads the picture at whole pixels through a nearest,
    /// repeating sampler (see final.fs), for this pass only: every other pass reads the camera's
    /// picture filtered and clamped.
    /// </summary>
    private static void DrawFinal(GpuTarget src, int screenWidth, int screenHeight, FinalFeatures features)
    {
        bool wholePixels = (features & (FinalFeatures.Glitch | FinalFeatures.Exact)) == (FinalFeatures.Glitch | FinalFeatures.Exact);
        if (wholePixels)
        {
            src.SetFilter(false);
            src.SetWrap(true);
        }
        EndPass(null, src.Texture, screenWidth, screenHeight);
        ShaderProgram.UnbindExtraUnits(3);
        if (wholePixels)
        {
            src.SetFilter(true);
            src.SetWrap(false);
        }
    }

    private static bool IsOn(AnalogGlitch? g) =>
        g != null && (g.ScanLineJitter > 0f || g.VerticalJump > 0f || g.HorizontalShake > 0f || g.ColorDrift > 0f);

    /// <summary>Whether any screen effect is on this frame, so that the picture must pass through the final pass.</summary>
    private static bool NeedsScreenPass(RenderWorld world)
    {
        var bloom = world.GetOverride<Bloom>();
        if (bloom != null && bloom.Intensity > 0f) return true;
        var tone = world.GetOverride<Tonemapping>();
        if (tone != null && tone.Mode != TonemappingMode.None) return true;
        return world.GetOverride<ColorAdjustments>() != null || world.GetOverride<LiftGammaGain>() != null
            || IsOn(world.GetOverride<AnalogGlitch>()) || world.Highlights.Count > 0;
    }

    /// <summary>The final pass's glitch rows and outline, the same for a folded frame's one pass.</summary>
    /// <param name="exactWidth">The picture's width when the pass reads it pixel for pixel, else 0.</param>
    private void SetRowsAndOutline(ShaderProgram f, AnalogGlitch? glitch, float outlineRadius, int screenHeight, int exactWidth)
    {
        if (glitch != null) SetGlitch(f, glitch, screenHeight, exactWidth);
        else glitchRoll = 0f;
        if (outlineRadius > 0f)
        {
            f.Set(f.Loc("outline"), new Vector4(1f, outlineRadius, 1f / maskTarget!.Width, 1f / maskTarget.Height));
            f.SetTexture(f.Loc("maskTex"), ShaderProgram.FirstExtraUnit + 1, maskTarget.Texture);
        }
    }

    private void SetGlitch(ShaderProgram f, AnalogGlitch g, int screenHeight, int exactWidth)
    {
        float dt = engine.Clock.UnscaledDeltaTime;
        float time = (float)engine.Clock.RealTime;
        // Rows tear when their random value passes the threshold: a stronger jitter lowers the
        // threshold (more rows) and raises the displacement (further), steeply near the top.
        float j = g.ScanLineJitter;
        float threshold = j > 0f ? Math.Clamp(1f - j * 1.2f, 0f, 1f) : 2f;
        float displacement = j > 0f ? 0.002f + j * j * j * 0.05f : 0f;
        // A frame-rate independent seed that changes about thirty times a second.
        float seed = MathF.Floor(time * 30f) * 0.6180339f % 1f;
        glitchRoll = g.VerticalJump > 0f ? (glitchRoll + dt * g.VerticalJump * 11.3f) % 1f : 0f;
        float shake = g.HorizontalShake > 0f ? (Hash(seed * 7.31f) - 0.5f) * g.HorizontalShake * 0.2f : 0f;
        float drift = g.ColorDrift * 0.04f;
        glitchRows.Fill(screenHeight, threshold, displacement, seed, glitchRoll, shake, drift, time * 53.7f % (2f * MathF.PI), exactWidth);
        f.SetTexture(f.Loc("glitchRows"), ShaderProgram.FirstExtraUnit + 2, glitchRows.Upload());
    }

    private static float Hash(float x)
    {
        float s = MathF.Sin(x * 127.1f + 311.7f) * 43758.5453f;
        return s - MathF.Floor(s);
    }
}
