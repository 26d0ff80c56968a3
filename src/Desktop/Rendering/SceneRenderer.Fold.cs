using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // Key bits of the world and overlay variants that apply the screen's per-pixel colour changes
    // (grade.glsl). They are the frame's, the same for every draw: see gradeBits.
    private const int GradeTonemapShift = 16, GradeTonemapMask = 3 << GradeTonemapShift;
    private const int GradeGradingBit = 1 << 18, GradeLggBit = 1 << 19;
    private const int GradeBits = GradeTonemapMask | GradeGradingBit | GradeLggBit;

    /// <summary>
    /// The grade the world's shaders apply this frame (0: none, the final pass or nothing grades).
    /// With a grade folded in, what the world writes is the finished colour.
    /// </summary>
    private int gradeBits;

    private readonly Dictionary<int, ShaderProgram> overlayVariants = new();
    // The overlay program of this frame's grade.
    private ShaderProgram frameOverlay = null!;

    private static string GradeDefines(int bits)
    {
        if ((bits & GradeBits) == 0) return "";
        int tone = (bits & GradeTonemapMask) >> GradeTonemapShift;
        return "#define SCREEN_GRADE\n" + $"#define GRADE_TONEMAP {tone}\n"
            + ((bits & GradeGradingBit) != 0 ? "#define GRADING\n" : "") + ((bits & GradeLggBit) != 0 ? "#define LGG\n" : "");
    }

    /// <summary>The grade bits of the volume's per-pixel colour changes this frame.</summary>
    private static int GradeOf(RenderWorld world)
    {
        int bits = 0;
        var tone = world.GetOverride<Tonemapping>();
        if (tone?.Mode == TonemappingMode.Neutral) bits |= 1 << GradeTonemapShift;
        else if (tone?.Mode == TonemappingMode.Aces) bits |= 2 << GradeTonemapShift;
        if (world.GetOverride<ColorAdjustments>() != null) bits |= GradeGradingBit;
        if (world.GetOverride<LiftGammaGain>() != null) bits |= GradeLggBit;
        return bits;
    }

    /// <summary>The overlay program (lines and 3D text) for the frame's grade.</summary>
    private ShaderProgram OverlayFor(int bits)
    {
        if (bits == 0) return overlay;
        if (overlayVariants.TryGetValue(bits, out var p)) return p;
        p = ShaderProgram.Load("overlay.vs", "overlay.fs", GradeDefines(bits));
        if (bits == gradeBits) SetGradeUniforms(p, engine.Rendering);
        overlayVariants[bits] = p;
        return p;
    }

    /// <summary>
    /// Sends the grade's uniforms to every program that applies it this frame (the world's variants
    /// and the overlay's): they change from frame to frame while the danger light fades.
    /// </summary>
    private void SetGradeUniforms(RenderWorld world)
    {
        if ((gradeBits & (GradeGradingBit | GradeLggBit)) == 0) return;
        foreach (var kv in litVariants)
            if ((kv.Key & GradeBits) == gradeBits) SetGradeUniforms(kv.Value.Program, world);
        if (overlayVariants.TryGetValue(gradeBits, out var o)) SetGradeUniforms(o, world);
    }

    /// <summary>The colour adjustments' and lift-gamma-gain's uniforms (those of final.fs and grade.glsl alike).</summary>
    private static void SetGradeUniforms(ShaderProgram p, RenderWorld world)
    {
        p.Use();
        var grading = world.GetOverride<ColorAdjustments>();
        if (grading != null)
        {
            var (m, offset) = ColorGrading.Compose(grading);
            // Set() takes the row-vector form and transposes it; the shader wants m as written.
            p.Set(p.Loc("gradingMatrix"), Matrix4x4.Transpose(m));
            p.Set(p.Loc("gradingOffset"), offset);
        }
        var lgg = world.GetOverride<LiftGammaGain>();
        if (lgg != null)
        {
            var l = lgg.Lift; var g = lgg.Gamma; var n = lgg.Gain;
            p.Set(p.Loc("lggLift"), new Vector3(l.X - 1f + l.W, l.Y - 1f + l.W, l.Z - 1f + l.W));
            p.Set(p.Loc("lggGain"), new Vector3(n.X + n.W, n.Y + n.W, n.Z + n.W));
            p.Set(p.Loc("lggInvGamma"), new Vector3(1f / MathF.Max(g.X + g.W, 0.01f), 1f / MathF.Max(g.Y + g.W, 0.01f), 1f / MathF.Max(g.Z + g.W, 0.01f)));
        }
    }

    /// <summary>
    /// Compiles, at most one a frame, the world variants the danger light's grade will need (those
    /// in use with lift-gamma-gain added), so that a monster's scream does not stall the frame on the
    /// shader compiler.
    /// </summary>
    private void WarmGradeVariants()
    {
        if ((gradeBits & GradeLggBit) != 0) return;
        int next = gradeBits | GradeLggBit;
        foreach (var kv in litVariants)
        {
            if ((kv.Key & GradeBits) != gradeBits || litVariants.ContainsKey((kv.Key & ~GradeBits) | next)) continue;
            CompileLit((kv.Key & ~GradeBits) | next);
            return;
        }
        if (!overlayVariants.ContainsKey(next)) OverlayFor(next);
    }

    /// <summary>
    /// Reads the frame's recorded commands as the bloom feature's (a bright pass from the camera's
    /// picture, a blur across and one down, and the composite back over it) and nothing else; the
    /// glow is then drawn without them (see PrepareGlow).
    /// </summary>
    private bool TryReadFeatureBloom(int count, out GlowSettings glow)
    {
        glow = default;
        var ctx = featureRunner.Context;
        var c = ctx.Commands;
        if (count != 5) return false;
        var bright = c[0];
        var across = c[1];
        var down = c[2];
        var source = c[3];
        var composite = c[4];
        if (!IsBloomPass(bright, 0) || !IsBloomPass(across, 1) || !IsBloomPass(down, 1) || !IsBloomPass(composite, 2)) return false;
        if (!bright.Source!.IsCameraTarget || bright.Destination!.IsCameraTarget || across.Source != bright.Destination
            || down.Source != across.Destination || composite.Source != down.Destination || !composite.Destination!.IsCameraTarget
            || source.Kind != RenderCommandKind.SetGlobalTexture || source.Name != "_SourceTex" || source.Source?.IsCameraTarget != true)
            return false;
        float threshold = 1f;
        foreach (var f in ctx.FloatsOf(bright))
            if (f.Name == "_BloomThreshold") threshold = f.Value;
        float step = 0f;
        foreach (var f in ctx.FloatsOf(across))
            if (f.Name == "_BlurSizeX") step = MathF.Max(step, f.Value);
        foreach (var f in ctx.FloatsOf(down))
            if (f.Name == "_BlurSizeY") step = MathF.Max(step, f.Value);
        // The blur steps in texels of the half-size temporary; its five taps (weights 0.227, 0.316
        // at 1.385 and 0.070 at 3.231 steps) spread by 1.64 steps, one way and then the other.
        var view = cameraHandle!.Descriptor;
        float texel = view.Height / (float)Math.Max(1, across.Source!.Descriptor.Height);
        var tint = TintOf(ctx.ColorsOf(composite));
        glow = new GlowSettings
        {
            On = true,
            Threshold = threshold,
            SoftKnee = false,
            Sigma = 1.64f * step * texel,
            Tint = new Vector3(tint.X, tint.Y, tint.Z),
        };
        return true;
    }

    /// <summary>The volume's own bloom, when no renderer feature draws one.</summary>
    private static GlowSettings VolumeGlow(RenderWorld world)
    {
        var bloom = world.GetOverride<Bloom>();
        if (bloom == null || bloom.Intensity <= 0f) return default;
        var t = bloom.Tint * bloom.Intensity;
        // Its blur is one soft ring at a quarter of the view's size, of 1 to 2.5 of those texels by the scatter.
        return new GlowSettings
        {
            On = true,
            Threshold = bloom.Threshold,
            SoftKnee = true,
            Sigma = (1f + 1.5f * bloom.Scatter) * 4f,
            Tint = new Vector3(t.X, t.Y, t.Z),
        };
    }

    /// <summary>A colour graded as the world's shaders grade it this frame (the cleared background's).</summary>
    private Vector4 GradeColor(Vector4 colour, RenderWorld world)
    {
        if (gradeBits == 0) return colour;
        var c = new Vector3(colour.X, colour.Y, colour.Z);
        if ((gradeBits & GradeGradingBit) != 0 && world.GetOverride<ColorAdjustments>() is { } grading)
        {
            var (m, offset) = ColorGrading.Compose(grading);
            c = Vector3.Max(ColorGrading.Apply(m, c) + offset, Vector3.Zero);
        }
        if ((gradeBits & GradeLggBit) != 0 && world.GetOverride<LiftGammaGain>() is { } lgg)
        {
            var l = lgg.Lift; var g = lgg.Gamma; var n = lgg.Gain;
            var lift = new Vector3(l.X - 1f + l.W, l.Y - 1f + l.W, l.Z - 1f + l.W);
            c += lift * (Vector3.One - Vector3.Clamp(c, Vector3.Zero, Vector3.One));
            c = Vector3.Max(c * new Vector3(n.X + n.W, n.Y + n.W, n.Z + n.W), Vector3.Zero);
            c = new Vector3(MathF.Pow(c.X, 1f / MathF.Max(g.X + g.W, 0.01f)), MathF.Pow(c.Y, 1f / MathF.Max(g.Y + g.W, 0.01f)), MathF.Pow(c.Z, 1f / MathF.Max(g.Z + g.W, 0.01f)));
        }
        int tone = (gradeBits & GradeTonemapMask) >> GradeTonemapShift;
        if (tone == 1) c = c * (Vector3.One + c / 16f) / (Vector3.One + c);
        else if (tone == 2) c = c * (2.51f * c + new Vector3(0.03f)) / (c * (2.43f * c + new Vector3(0.59f)) + new Vector3(0.14f));
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new Vector4(c, colour.W);
    }
}
