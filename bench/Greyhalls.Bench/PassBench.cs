/*
 * Times full-screen draws into off-screen targets and into the window, and prints the median of
 * each case. Run opens the window, loads the shaders and source pictures, and hands closures over
 * Pass to Time, which makes ten unrecorded draws before the samples that count. FinalVariants and
 * BloomPasses keep loops of their own, because they alternate two variants within each round. The
 * timing loops share the static PassTimer: it is enabled, begun and marked around each sample,
 * then disabled and reset before EndDrawing. GPU objects are made after the window opens and
 * released before it closes.
 */
using System.Diagnostics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Demo;
using Raylib_cs;

namespace Greyhalls.Bench;

/// <summary>
/// What one full-screen pass costs the graphics driver, by target size and format: a copy from a
/// 1280x720 picture into a target, each pass waited for, so that the screen effects can be laid out
/// by measurement (how many passes, at what size, in what format); then the game's final pass with and
/// without the glitch, and its bloom drawn in two passes and in one, each pair timed in turns.
/// </summary>
/// <remarks>Options: <c>--passes N</c> (200 per case). Needs a display (run it under a virtual one).</remarks>
internal static class PassBench
{
    /// <summary>
    /// Returns 0 when done, 2 for an unknown option and 3 when no display can be had; both failures
    /// return before the window is opened.
    /// </summary>
    [Bench("passes")]
    private static int Run(string[] args)
    {
        int passes = 200;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--passes") passes = int.Parse(args[++i]);
            else
            {
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
            }
        }
        using var display = VirtualDisplay.Acquire(out var reason, 1280, 720);
        if (display == null)
        {
            Console.Error.WriteLine("passes: cannot open a window: " + reason);
            return 3;
        }
        DemoWindow.Open(1280, 720, "pass bench");
        var copy = ShaderProgram.Load("screen.vs", "copy.fs");
        // These two programs differ only in the EXACT define, so comparing their times gives the
        // cost of one way of reading the picture against the other.
        var exact = ShaderProgram.Load("screen.vs", "final.fs", "#define EXACT\n#define GRADE_TONEMAP 1\n");
        var filtered = ShaderProgram.Load("screen.vs", "final.fs", "#define GRADE_TONEMAP 1\n");
        // Both sources are only ever read: no case draws into them, so every case starts from the
        // same picture.
        var sourceHdr = GpuTarget.Create(1280, 720, hdr: true, depth: false);
        var sourceLdr = GpuTarget.Create(1280, 720, hdr: false, depth: false);
        Console.WriteLine($"passes: one full-screen pass, median of {passes}, each waited for");
        foreach (var (w, h) in new[] { (1280, 720), (640, 360), (320, 180), (160, 90), (1, 1) })
        {
            foreach (bool hdr in new[] { false, true })
            {
                using var target = GpuTarget.Create(w, h, hdr, depth: false);
                // Five sizes, two target formats and two source formats give twenty printed lines.
                foreach (var (name, src) in new[] { ("8-bit", sourceLdr), ("packed float", sourceHdr) })
                {
                    // Time runs the closure to the end before it returns, so the captured target
                    // is still alive for every draw and is disposed only when its turn of the loop
                    // ends.
                    double ms = Time(passes, () => Pass(target, src, copy));
                    Console.WriteLine($"  {w}x{h} {(hdr ? "packed float" : "8-bit"),-12} from {name,-12} copy: {ms:0.000} ms");
                }
            }
        }
        foreach (var (w, h) in new[] { (1280, 720), (320, 180), (1, 1) })
        {
            using var a = GpuTarget.Create(w, h, hdr: true, depth: false);
            using var b = GpuTarget.Create(w, h, hdr: true, depth: false);
            // Each sample is a chain of ten passes, so the sample count is cut to a tenth and the
            // median is divided by ten: with 200 passes, 20 chains are timed and a 5 ms chain
            // prints as 0.5 ms a pass.
            double ms = Time(passes / 10, () =>
            {
                for (int k = 0; k < 5; k++)
                {
                    // The first link reads the source and later ones read b, so the chain goes
                    // source to a, a to b, b to a and so on. No pass reads the target it is
                    // drawing into, and each one depends on the result before it.
                    Pass(a, k == 0 ? sourceHdr : b, copy);
                    Pass(b, a, copy);
                }
            }) / 10;
            Console.WriteLine($"  {w}x{h} packed float, ten passes in a chain, waited for at the end: {ms:0.000} ms a pass");
        }
        foreach (var (name, shader) in new[] { ("tone-mapped, texel read", exact), ("tone-mapped, filtered read", filtered), ("copy", copy) })
        {
            // A null destination makes Pass draw into the window instead of a target.
            double ms = Time(passes, () => Pass(null, sourceHdr, shader));
            Console.WriteLine($"  window 1280x720 from packed float, {name}: {ms:0.000} ms");
        }
        FinalVariants(passes, sourceHdr);
        BloomPasses(passes, sourceHdr);
        // The GPU objects must go while the window's graphics context still exists, hence before
        // CloseWindow.
        sourceHdr.Dispose();
        sourceLdr.Dispose();
        copy.Dispose();
        exact.Dispose();
        filtered.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The game's final pass as the first level draws it (tone curve and glow), with and without the
    /// health glitch at its strongest, timed in turns so that a change of the machine's load falls on
    /// every variant alike.
    /// </summary>
    private static void FinalVariants(int passes, GpuTarget picture)
    {
        // Nothing is drawn into glow here; it is bound only so that the shader has a bloom texture
        // to read.
        using var glow = GpuTarget.Create(320, 180, hdr: false, depth: false);
        using var rows = new GlitchRows();
        var variants = new (string Name, ShaderProgram Shader)[]
        {
            ("tone curve and glow", ShaderProgram.Load("screen.vs", "final.fs", "#define EXACT\n#define BLOOM\n#define GRADE_TONEMAP 1\n")),
            ("tone curve, glow and glitch", ShaderProgram.Load("screen.vs", "final.fs", "#define EXACT\n#define BLOOM\n#define GLITCH\n#define GRADE_TONEMAP 1\n")),
        };
        var times = new List<double>[variants.Length];
        for (int v = 0; v < variants.Length; v++) times[v] = new List<double>(passes);
        var sw = new Stopwatch();
        Raylib.BeginDrawing();
        PassTimer.Enabled = true;
        // Rounds -10 to -1 warm up and are not recorded; the samples come from round 0 onwards.
        for (int i = -10; i < passes; i++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                var f = variants[v].Shader;
                PassTimer.Begin();
                sw.Restart();
                // Draws what raylib has queued so far, so that the blend and shader changes below
                // touch only this pass.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.BeginShaderMode(f.Shader);
                f.Use();
                f.Set(f.Loc("bloomTint"), new System.Numerics.Vector4(0.55f, 0.52f, 0.44f, 1f));
                // Filled and uploaded for both variants, so this processor work weighs on both
                // alike and their difference comes from the drawing. The masks keep the changing
                // inputs in range even in the negative warm-up rounds: -10 & 31 is 22.
                f.SetTexture(f.Loc("bloomTex"), ShaderProgram.FirstExtraUnit, glow.Texture);
                // The death glitch's strengths, as the renderer turns them into the rows' shifts.
                rows.Fill(720, 0.484f, 0.002f + 0.43f * 0.43f * 0.43f * 0.05f, (i & 31) * 0.031f, (i & 15) * 0.0625f, 0f, 0.5f * 0.04f, i * 0.1f, 1280);
                f.SetTexture(f.Loc("glitchRows"), ShaderProgram.FirstExtraUnit + 1, rows.Upload());
                // As the renderer draws it: the glitch reads the picture at whole pixels, nearest and repeating.
                bool glitch = v == 1;
                if (glitch)
                {
                    // These settings belong to the shared picture, not to the shader, so they have
                    // to be put back before the other variant takes its turn.
                    picture.SetFilter(false);
                    picture.SetWrap(true);
                }
                // The negative source height flips the picture, since a render target's rows are
                // stored bottom up.
                Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, 1280, 720),
                    System.Numerics.Vector2.Zero, 0f, Color.White);
                if (glitch)
                {
                    // DrawTexturePro only queues the quad. Without this flush it would be drawn
                    // after the filter and wrap are restored, and the glitch would be timed with
                    // the wrong sampling.
                    Rlgl.DrawRenderBatchActive();
                    picture.SetFilter(true);
                    picture.SetWrap(false);
                }
                // Ending the shader mode draws whatever is still queued, so blending may be
                // switched on only after it.
                Raylib.EndShaderMode();
                Rlgl.EnableColorBlend();
                ShaderProgram.UnbindExtraUnits(2);
                PassTimer.Mark("pass");
                // Read after Mark, so the time spent in Mark is part of the sample.
                if (i >= 0) times[v].Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        PassTimer.Enabled = false;
        PassTimer.Reset();
        Raylib.EndDrawing();
        for (int v = 0; v < variants.Length; v++)
        {
            // The median is the element at half the count: for 200 samples index 100, the upper of
            // the middle two.
            times[v].Sort();
            Console.WriteLine($"  final pass into the window, {variants[v].Name}, in turns: {times[v][times[v].Count / 2]:0.000} ms");
            variants[v].Shader.Dispose();
        }
    }

    /// <summary>
    /// The game's bloom from the first level's picture into its quarter-size glow, as the renderer drew
    /// it in two passes (bright pass with the first blur, then the second blur) and as it draws it now
    /// in one, timed in turns.
    /// </summary>
    private static void BloomPasses(int passes, GpuTarget picture)
    {
        using var fused = ShaderProgram.Load("screen.vs", "feature_bright_blur.fs");
        using var blur = ShaderProgram.Load("screen.vs", "feature_blur.fs");
        using var one = ShaderProgram.Load("screen.vs", "feature_bloom.fs");
        using var a = GpuTarget.Create(320, 180, hdr: false, depth: false);
        using var b = GpuTarget.Create(320, 180, hdr: false, depth: false);
        // The bloom's half-size temporaries are 640x360; its blur steps 3 of their texels.
        var half = new System.Numerics.Vector4(1f / 640, 1f / 360, 640, 360);
        // Both vectors hold one texel's width and height in texture coordinates, then the size in
        // pixels.
        var full = new System.Numerics.Vector4(1f / 1280, 1f / 720, 1280, 720);
        var two = new List<double>(passes);
        var single = new List<double>(passes);
        var sw = new Stopwatch();
        Raylib.BeginDrawing();
        PassTimer.Enabled = true;
        for (int i = -10; i < passes; i++)
        {
            PassTimer.Begin();
            sw.Restart();
            // The horizontal step: reads the full-size picture and leaves the result in b for the
            // next step.
            Run(b, picture.Texture, fused, s =>
            {
                s.Set(s.Loc("_StepTexelSize"), half);
                s.Set(s.Loc("_MainTex_TexelSize"), full);
                s.Set(s.Loc("_BloomThreshold"), 1f);
                s.Set(s.Loc("_BlurSizeX"), 3f);
                s.Set(s.Loc("_BlurSizeY"), 0f);
            });
            // The vertical step reads b, so it must write to a different target, a.
            Run(a, b.Texture, blur, s =>
            {
                s.Set(s.Loc("_MainTex_TexelSize"), half);
                s.Set(s.Loc("_BlurSizeX"), 0f);
                s.Set(s.Loc("_BlurSizeY"), 3f);
            });
            // One mark after both steps, so a sample is the cost of the pair.
            PassTimer.Mark("pass");
            if (i >= 0) two.Add(sw.Elapsed.TotalMilliseconds);
            PassTimer.Begin();
            sw.Restart();
            // Reads the picture again and overwrites a, so nothing from the two-pass result
            // carries over.
            Run(a, picture.Texture, one, s =>
            {
                s.Set(s.Loc("_MainTex_TexelSize"), full);
                s.Set(s.Loc("_BloomThreshold"), 1f);
                // The same distances as the two-pass blur sizes, in texture coordinates: 3
                // half-size texels are 3/640, about 0.0047, across and 3/360, about 0.0083, down.
                s.Set(s.Loc("_StepFirst"), new System.Numerics.Vector2(3f / 640, 0f));
                s.Set(s.Loc("_StepSecond"), new System.Numerics.Vector2(0f, 3f / 360));
            });
            PassTimer.Mark("pass");
            if (i >= 0) single.Add(sw.Elapsed.TotalMilliseconds);
        }
        PassTimer.Enabled = false;
        PassTimer.Reset();
        Raylib.EndDrawing();
        two.Sort();
        single.Sort();
        Console.WriteLine($"  bloom into a 320x180 glow, in turns: two passes {two[two.Count / 2]:0.000} ms, one pass {single[single.Count / 2]:0.000} ms");
    }

    /// <summary>
    /// Draws src over the whole of d with blending off. The callback runs once the shader is in use
    /// and before the quad is drawn, so its values hold for this draw.
    /// </summary>
    private static void Run(GpuTarget d, Texture2D src, ShaderProgram s, Action<ShaderProgram> set)
    {
        Raylib.BeginTextureMode(d.Target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(s.Shader);
        s.Use();
        set(s);
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, d.Width, d.Height), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws source over the whole destination, or over the window when destination is null.
    /// BeginTextureMode flushes raylib's queue by itself, so only the window case has to do so by
    /// hand before the state changes.
    /// </summary>
    private static void Pass(GpuTarget? destination, GpuTarget source, ShaderProgram shader)
    {
        if (destination != null) Raylib.BeginTextureMode(destination.Target);
        else Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader.Shader);
        shader.Use();
        int w = destination?.Width ?? Raylib.GetScreenWidth(), h = destination?.Height ?? Raylib.GetScreenHeight();
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        if (destination != null) Raylib.EndTextureMode();
    }

    /// <summary>
    /// Returns the median milliseconds of one call of pass, after ten unrecorded calls. It needs
    /// passes to be at least 1, since the median is read from the recorded samples.
    /// </summary>
    private static double Time(int passes, Action pass)
    {
        var times = new List<double>(passes);
        var sw = new Stopwatch();
        // One BeginDrawing and EndDrawing pair encloses all the rounds, which keeps the window's
        // buffer swap out of every sample.
        Raylib.BeginDrawing();
        for (int i = -10; i < passes; i++)
        {
            PassTimer.Enabled = true;
            PassTimer.Begin();
            sw.Restart();
            pass();
            PassTimer.Mark("pass");
            if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        PassTimer.Enabled = false;
        PassTimer.Reset();
        Raylib.EndDrawing();
        times.Sort();
        return times[times.Count / 2];
    }
}
