using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>One compiled variant of the world shader and its uniform locations.</summary>
    private sealed class LitVariant
    {
        public LitVariant(ShaderProgram p)
        {
            Program = p;
            Mvp = p.Loc("mvp");
            Model = p.Loc("matModel");
            Normal = p.Loc("matNormal");
            UvTransform = p.Loc("uvTransform");
            BaseColor = p.Loc("baseColor");
            Emission = p.Loc("emission");
            GridParams = p.Loc("gridParams");
            FillScale = p.Loc("fillScale");
            LightPos = p.Loc("lightPos");
            LightColor = p.Loc("lightColor");
            LightDir = p.Loc("lightDir");
            ChangingColor = p.Loc("changingColor");
            // Looked up now, so that the first frame that draws with this variant adds nothing to the cache.
            foreach (var name in SceneUniforms) p.Loc(name);
        }

        private static readonly string[] SceneUniforms = ["ambient", "cameraPos", "fogColor", "fogParams", "fogRay", "fogLinear"];

        public readonly ShaderProgram Program;

        /// <summary>Its "ambient" holds the floor of held things (<see cref="RenderSettings.HeldAmbientLight"/>), not the scene's.</summary>
        public bool HeldAmbient;

        public readonly int Mvp, Model, Normal, UvTransform, BaseColor, Emission, GridParams, FillScale, LightPos, LightColor, LightDir;

        /// <summary>The colours of the changing lamps in a baked surface's map (CHANGING variants).</summary>
        public readonly int ChangingColor;
    }

    [Flags]
    private enum FinalFeatures
    {
        None = 0,
        Glitch = 1,
        Bloom = 2,
        Grading = 4,
        Lgg = 8,
        Outline = 16,
        TonemapNeutral = 32,
        TonemapFilmic = 64,
        Exact = 128,
    }

    private readonly Dictionary<int, LitVariant> litVariants = new();
    private readonly Dictionary<FinalFeatures, ShaderProgram> finalVariants = new();
    private ShaderProgram overlay = null!;
    private ShaderProgram mask = null!;
    private ShaderProgram copy = null!;
    private ShaderProgram bloomBright = null!;
    private ShaderProgram blur = null!;
    private ShaderProgram featureBright = null!;
    private ShaderProgram featureBlur = null!;
    private ShaderProgram featureComposite = null!;
    private ShaderProgram featureBrightBlur = null!;
    private ShaderProgram featureBloom = null!;
    private ShaderProgram outlineShader = null!;

    private void LoadShaders()
    {
        overlay = ShaderProgram.Load("overlay.vs", "overlay.fs");
        mask = ShaderProgram.Load("mask.vs", "mask.fs");
        copy = ShaderProgram.Load("screen.vs", "copy.fs");
        bloomBright = ShaderProgram.Load("screen.vs", "bloom_bright.fs");
        blur = ShaderProgram.Load("screen.vs", "blur.fs");
        featureBright = ShaderProgram.Load("screen.vs", "feature_bright.fs");
        featureBlur = ShaderProgram.Load("screen.vs", "feature_blur.fs");
        featureComposite = ShaderProgram.Load("screen.vs", "feature_composite.fs");
        featureBrightBlur = ShaderProgram.Load("screen.vs", "feature_bright_blur.fs");
        featureBloom = ShaderProgram.Load("screen.vs", "feature_bloom.fs");
        glowSprite = ShaderProgram.Load("glow_sprite.vs", "glow_sprite.fs");
        outlineShader = ShaderProgram.Load("screen.vs", "outline.fs");
    }

    // Key bits of the variants that only leave work out: one without them draws the same picture.
    private const int PointsOnlyBit = 1 << 5, NoFillBit = 1 << 7, WhiteBit = 1 << 8, OneLightBit = 1 << 10;

    // A bit that changes the picture: the changing lamps' map is read.
    private const int ChangingBit = 1 << 9, ChangingHighBit = 1 << 11;

    /// <param name="lit">Read the light grid (else ambient light only).</param>
    /// <param name="pointsOnly">The frame's lights are all point lights (no spot cones to compute).</param>
    /// <param name="fog">0 none, 1 linear, 2 exponential, 3 exponential squared.</param>
    /// <param name="baked">The steady light comes from a light map.</param>
    /// <param name="noFill">The grid's fill is empty (it is not read).</param>
    /// <param name="white">The mesh has no vertex colours.</param>
    /// <param name="oneLight">The grid's table holds one light (the flashlight, most often): it is shaded without walking the grid.</param>
    /// <param name="changing">A baked surface's changing lamps come from their map (scaled by how far their colours of the frame are from rest).</param>
    /// <param name="changingHigh">With <paramref name="changing"/>, the second map (the fifth lamp on) is read too.</param>
    /// <param name="exact">Compile this very variant if it is missing, even when a general one could stand in.</param>
    /// <remarks>
    /// When the exact variant has not been compiled but a more general one has (one that reads the
    /// fill, computes cones or takes vertex colours), the general one is used: an empty fill adds
    /// nothing, a point light's cone is 1 and a mesh without colours is given white ones, so the
    /// picture is the same, and the frame neither stalls on the shader compiler nor allocates when the
    /// view happens to lose its last spot light or its last filled cell. The level's load compiles
    /// the general variants (see <see cref="WarmAfterBake"/>).
    /// </remarks>
    private LitVariant Lit(bool lit, bool pointsOnly, int fog, bool emissionMap, bool unlit, bool baked, bool noFill, bool white, bool exact = false,
        bool oneLight = false, bool changing = false, bool changingHigh = false)
    {
        if (unlit) lit = baked = false;
        if (!baked) changing = false;
        if (!changing) changingHigh = false;
        if (!lit) pointsOnly = noFill = oneLight = false;
        bool askedNoFill = noFill;
        // One light has nothing left out of its cell: there is no fill to read.
        if (oneLight) noFill = true;
        int key = (lit ? 1 : 0) | fog << 1 | (emissionMap ? 1 : 0) << 3 | (unlit ? 1 : 0) << 4 | (pointsOnly ? PointsOnlyBit : 0)
            | (baked ? 1 : 0) << 6 | (noFill ? NoFillBit : 0) | (white ? WhiteBit : 0) | (changing ? ChangingBit : 0) | (oneLight ? OneLightBit : 0) | (changingHigh ? ChangingHighBit : 0)
            | gradeBits;
        if (litVariants.TryGetValue(key, out var v)) return v;
        // The single-light shortcut is taken only where the load readied it: otherwise the variant
        // that walks the grid draws the same picture, as it would without the shortcut.
        if (oneLight && !exact) return Lit(lit, pointsOnly, fog, emissionMap, unlit, baked, askedNoFill, white, exact, oneLight: false, changing, changingHigh);
        int optional = exact ? 0 : key & (PointsOnlyBit | NoFillBit | WhiteBit);
        LitVariant? general = null;
        int fewest = int.MaxValue;
        // Every non-empty subset of the optional bits, dropped; the variant closest to the exact one wins.
        for (int drop = optional; drop != 0; drop = (drop - 1) & optional)
        {
            int n = System.Numerics.BitOperations.PopCount((uint)drop);
            if (n < fewest && litVariants.TryGetValue(key & ~drop, out var g))
            {
                general = g;
                fewest = n;
            }
        }
        if (general != null) return general;
        return CompileLit(key);
    }

    /// <summary>Compiles the world variant of <paramref name="key"/> (the bits of <see cref="Lit"/>).</summary>
    private LitVariant CompileLit(int key)
    {
        bool lit = (key & 1) != 0, emissionMap = (key & 1 << 3) != 0, unlit = (key & 1 << 4) != 0, pointsOnly = (key & PointsOnlyBit) != 0;
        bool baked = (key & 1 << 6) != 0, noFill = (key & NoFillBit) != 0, white = (key & WhiteBit) != 0;
        bool changing = (key & ChangingBit) != 0, oneLight = (key & OneLightBit) != 0, changingHigh = (key & ChangingHighBit) != 0;
        int fog = (key >> 1) & 3;
        string defines = $"#define FOG_MODE {fog}\n" + (lit ? "#define LIGHTS\n" : "") + (pointsOnly ? "#define POINT_LIGHTS_ONLY\n" : "")
            + (emissionMap ? "#define EMISSION_MAP\n" : "") + (unlit ? "#define UNLIT\n" : "") + (baked ? "#define BAKED\n" : "")
            + (noFill ? "#define NO_FILL\n" : "") + (white ? "#define NO_VERTEX_COLOR\n" : "")
            + (changing ? "#define CHANGING\n" : "") + (oneLight ? "#define ONE_LIGHT\n" : "") + (changingHigh ? "#define CHANGING_HIGH\n" : "")
            + GradeDefines(key);
        var v = new LitVariant(ShaderProgram.Load("lit.vs", "lit.fs", defines));
        v.Program.Use();
        v.Program.Set(v.Program.Loc("texture0"), 0);
        v.Program.Set(v.Program.Loc("texture1"), 1);
        v.Program.Set(v.Program.Loc("lightGrid"), 2);
        v.Program.Set(v.Program.Loc("lightFill"), 3);
        v.Program.Set(v.Program.Loc("lightmap"), LightmapUnit);
        v.Program.Set(v.Program.Loc("changingMap"), ChangingUnit);
        v.Program.Set(v.Program.Loc("changingMapHigh"), ChangingHighUnit);
        // Compiled in the middle of a frame that grades: it must grade as the variants before it did.
        if ((key & GradeBits) == gradeBits && (key & (GradeGradingBit | GradeLggBit)) != 0) SetGradeUniforms(v.Program, engine.Rendering);
        litVariants[key] = v;
        return v;
    }

    private static readonly FinalFeatures[] LikelyNext = [FinalFeatures.Glitch, FinalFeatures.Outline, FinalFeatures.Lgg];

    // With the picture graded by the world's shaders the danger light needs no variant of the pass,
    // and an outline alone is drawn over the window: only the glitch, and an outline with it, remain.
    private static readonly FinalFeatures[] LikelyNextGraded = [FinalFeatures.Glitch, FinalFeatures.Glitch | FinalFeatures.Outline];

    /// <summary>
    /// Compiles, at most one per frame, the final-pass variants the game is likely to switch to next
    /// (the glitch, a highlight, the danger light), so that switching does not stall a frame on the
    /// shader compiler.
    /// </summary>
    private void WarmFinalVariants(FinalFeatures inUse, bool graded = false)
    {
        foreach (var extra in graded ? LikelyNextGraded : LikelyNext)
        {
            var next = inUse | extra;
            if (next == inUse || finalVariants.ContainsKey(next)) continue;
            Final(next);
            return;
        }
    }

    private ShaderProgram Final(FinalFeatures features)
    {
        if (finalVariants.TryGetValue(features, out var p)) return p;
        var sb = new System.Text.StringBuilder();
        if (features.HasFlag(FinalFeatures.Glitch)) sb.Append("#define GLITCH\n");
        if (features.HasFlag(FinalFeatures.Bloom)) sb.Append("#define BLOOM\n");
        if (features.HasFlag(FinalFeatures.Grading)) sb.Append("#define GRADING\n");
        if (features.HasFlag(FinalFeatures.Lgg)) sb.Append("#define LGG\n");
        if (features.HasFlag(FinalFeatures.Outline)) sb.Append("#define OUTLINE\n");
        if (features.HasFlag(FinalFeatures.Exact)) sb.Append("#define EXACT\n");
        sb.Append(features.HasFlag(FinalFeatures.TonemapFilmic) ? "#define GRADE_TONEMAP 2\n" : features.HasFlag(FinalFeatures.TonemapNeutral) ? "#define GRADE_TONEMAP 1\n" : "#define GRADE_TONEMAP 0\n");
        p = ShaderProgram.Load("screen.vs", "final.fs", sb.ToString());
        finalVariants[features] = p;
        return p;
    }

    private void DisposeShaders()
    {
        foreach (var v in litVariants.Values) v.Program.Dispose();
        litVariants.Clear();
        foreach (var p in finalVariants.Values) p.Dispose();
        finalVariants.Clear();
        foreach (var p in overlayVariants.Values) p.Dispose();
        overlayVariants.Clear();
        foreach (var s in new[] { overlay, mask, copy, bloomBright, blur, featureBright, featureBlur, featureComposite, featureBrightBlur, featureBloom, glowSprite, outlineShader })
            s?.Dispose();
    }
}
