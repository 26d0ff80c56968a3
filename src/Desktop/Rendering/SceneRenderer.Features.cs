using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly Dictionary<string, RenderTargetHandle> globalTextures = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);

    // A bloom composite into the camera's picture, left for the final pass to add: that pass reads
    // the whole picture anyway, so the glow costs no full-screen pass of its own. Anything recorded
    // after it (a blit, a global texture) has it done first, as recorded.
    private RenderTargetHandle? deferredBloom;
    private Platform.Rendering.Material? deferredBloomMaterial;
    private Vector4 deferredBloomTint;
    // A renderer feature added a bloom this frame: the volume's own bloom is then not drawn (one glow, not two).
    private bool featureBloomed;

    private static readonly Vector4 White = Vector4.One;

    /// <summary>Runs the recorded commands from <paramref name="from"/> up to <paramref name="to"/>; returns how many full-screen passes ran.</summary>
    private int ExecuteCommands(int from, int to)
    {
        var ctx = featureRunner.Context;
        int blits = 0;
        var commands = ctx.Commands;
        for (int i = from; i < to; i++)
        {
            var c = commands[i];
            if (deferredBloom != null) blits += CompositeDeferredBloom();
            switch (c.Kind)
            {
                case RenderCommandKind.SetGlobalTexture:
                    globalTextures[c.Name!] = c.Source!;
                    break;
                case RenderCommandKind.Blit:
                    if (IsBloomPass(c, 2)) featureBloomed = true;
                    if (CanDeferComposite(c))
                    {
                        deferredBloom = c.Source;
                        deferredBloomMaterial = c.Material;
                        deferredBloomTint = TintOf(ctx.ColorsOf(c));
                        break;
                    }
                    if (i + 2 < to && CanFuseBloom(c, commands[i + 1], commands[i + 2], i + 3))
                    {
                        BlitBloom(c, ctx.FloatsOf(c), commands[i + 1], ctx.FloatsOf(commands[i + 1]), commands[i + 2], ctx.FloatsOf(commands[i + 2]));
                        i += 2;
                        blits++;
                        break;
                    }
                    if (i + 2 < to && CanFuseBrightAndBlur(c, commands[i + 1], commands[i + 2]))
                    {
                        BlitBrightAndBlur(c, ctx.FloatsOf(c), commands[i + 1], ctx.FloatsOf(commands[i + 1]));
                        i++;
                        blits++;
                        break;
                    }
                    Blit(c, ctx.FloatsOf(c), ctx.ColorsOf(c));
                    blits++;
                    break;
            }
        }
        return blits;
    }

    private static bool IsBloomPass(in RenderCommand c, int pass) =>
        c.Kind == RenderCommandKind.Blit && c.Pass == pass && c.Material?.Shader == BuiltinShaders.Bloom;

    /// <summary>The bloom's composite of a temporary over the camera's own picture, which the final pass can do as it reads the picture.</summary>
    private bool CanDeferComposite(in RenderCommand c) =>
        IsBloomPass(c, 2) && c.Destination!.IsCameraTarget && !c.Source!.IsCameraTarget
        && globalTextures.TryGetValue("_SourceTex", out var s) && s.IsCameraTarget;

    /// <summary>
    /// A bright pass straight followed by a blur of its result, whose target the next blit overwrites:
    /// one pass can extract and blur, since nothing reads the bright picture in between.
    /// </summary>
    private static bool CanFuseBrightAndBlur(in RenderCommand bright, in RenderCommand blur, in RenderCommand next) =>
        IsBloomPass(bright, 0) && IsBloomPass(blur, 1) && !bright.Destination!.IsCameraTarget
        && blur.Source == bright.Destination && blur.Destination != bright.Destination && blur.Destination != bright.Source
        && next.Kind == RenderCommandKind.Blit && next.Destination == bright.Destination && next.Source != bright.Destination;

    /// <summary>
    /// A bright pass, a blur of its result into a second target and a blur of that back into the
    /// first, with nothing later reading the second: one pass can extract and blur both ways, straight
    /// from the picture, and the second target is never drawn at all.
    /// </summary>
    /// <param name="after">The first command after the three.</param>
    private bool CanFuseBloom(in RenderCommand bright, in RenderCommand first, in RenderCommand second, int after)
    {
        if (!IsBloomPass(bright, 0) || !IsBloomPass(first, 1) || !IsBloomPass(second, 1)) return false;
        var a = bright.Destination!;
        var b = first.Destination!;
        if (a.IsCameraTarget || b.IsCameraTarget || first.Source != a || b == a || b == bright.Source
            || second.Source != b || second.Destination != a) return false;
        var commands = featureRunner.Context.Commands;
        for (int k = after; k < commands.Count; k++)
            if (commands[k].Source == b) return false;
        foreach (var kv in globalTextures)
            if (kv.Value == b) return false;
        return true;
    }

    private void BlitBloom(in RenderCommand bright, ReadOnlySpan<MaterialFloat> brightFloats, in RenderCommand first, ReadOnlySpan<MaterialFloat> firstFloats,
        in RenderCommand second, ReadOnlySpan<MaterialFloat> secondFloats)
    {
        var source = Resolve(bright.Source!, forWriting: false);
        var destination = Resolve(second.Destination!, forWriting: true, glow: true);
        var shader = featureBloom;
        BeginPass(destination, shader);
        foreach (var f in brightFloats) shader.Set(shader.Loc(f.Name), f.Value);
        // Each blur steps in texels of the target it read, as it would have read them.
        shader.Set(shader.Loc("_StepFirst"), BlurStep(firstFloats, first.Source!));
        shader.Set(shader.Loc("_StepSecond"), BlurStep(secondFloats, second.Source!));
        shader.Set(shader.Loc("_MainTex_TexelSize"), TexelSize(bright.Source!));
        EndPass(destination, source.Texture, destination.Width, destination.Height);
        PassTimer.Mark("feature: bloom in one pass");
    }

    /// <summary>A blur pass's step ("_BlurSizeX", "_BlurSizeY" texels of its source) in texture coordinates.</summary>
    private static Vector2 BlurStep(ReadOnlySpan<MaterialFloat> floats, RenderTargetHandle source)
    {
        float x = 0f, y = 0f;
        foreach (var f in floats)
        {
            if (f.Name == "_BlurSizeX") x = f.Value;
            else if (f.Name == "_BlurSizeY") y = f.Value;
        }
        var t = TexelSize(source);
        return new Vector2(x * t.X, y * t.Y);
    }

    /// <summary>Does the composite left for the final pass now, because something recorded after it must see it.</summary>
    private int CompositeDeferredBloom()
    {
        var source = deferredBloom!;
        var material = deferredBloomMaterial;
        deferredBloom = null;
        if (source.IsReleased) return 0;
        Span<MaterialColor> tint = [new MaterialColor(BloomTintName, deferredBloomTint)];
        Blit(new RenderCommand(RenderCommandKind.Blit, source, cameraHandle, material, 2, null, 0, 0), ReadOnlySpan<MaterialFloat>.Empty, tint);
        return 1;
    }

    /// <summary>The bloom's tint among a blit's colours, white when it has none.</summary>
    private static Vector4 TintOf(ReadOnlySpan<MaterialColor> colors)
    {
        foreach (var c in colors)
            if (c.Name == BloomTintName) return c.Value;
        return White;
    }

    private void BlitBrightAndBlur(in RenderCommand bright, ReadOnlySpan<MaterialFloat> brightFloats, in RenderCommand blur, ReadOnlySpan<MaterialFloat> blurFloats)
    {
        var source = Resolve(bright.Source!, forWriting: false);
        var destination = Resolve(blur.Destination!, forWriting: true, glow: true);
        var shader = featureBrightBlur;
        BeginPass(destination, shader);
        foreach (var f in brightFloats) shader.Set(shader.Loc(f.Name), f.Value);
        foreach (var f in blurFloats) shader.Set(shader.Loc(f.Name), f.Value);
        // The blur steps in texels of the bright target, as it would have read them.
        shader.Set(shader.Loc("_StepTexelSize"), TexelSize(bright.Destination!));
        shader.Set(shader.Loc("_MainTex_TexelSize"), TexelSize(bright.Source!));
        EndPass(destination, source.Texture, destination.Width, destination.Height);
        PassTimer.Mark("feature: bright and blur");
    }

    private void Blit(in RenderCommand c, ReadOnlySpan<MaterialFloat> floats, ReadOnlySpan<MaterialColor> colors)
    {
        var shader = ShaderFor(c.Material, c.Pass);
        var source = Resolve(c.Source!, forWriting: false);
        bool intoCamera = c.Destination!.IsCameraTarget;
        // Reading the camera picture while writing it: draw into the other half of the pair.
        bool readsCamera = c.Source!.IsCameraTarget || ReadsGlobalCamera(shader);
        bool glow = IsBloomPass(c, 0) || IsBloomPass(c, 1);
        GpuTarget destination = intoCamera ? (readsCamera ? OtherCameraTarget : CurrentCameraTarget) : Resolve(c.Destination, forWriting: true, glow);

        BeginPass(destination, shader);
        foreach (var f in floats) shader.Set(shader.Loc(f.Name), f.Value);
        if (shader == featureComposite) shader.Set(shader.Loc(BloomTintName), White);
        foreach (var col in colors) shader.Set(shader.Loc(col.Name), col.Value);
        shader.Set(shader.Loc("_MainTex_TexelSize"), TexelSize(c.Source!));
        int unit = ShaderProgram.FirstExtraUnit;
        foreach (var kv in globalTextures)
        {
            int loc = shader.Loc(kv.Key);
            if (loc >= 0) shader.SetTexture(loc, unit++, Resolve(kv.Value, forWriting: false).Texture);
        }
        EndPass(destination, source.Texture, destination.Width, destination.Height);
        ShaderProgram.UnbindExtraUnits(unit - ShaderProgram.FirstExtraUnit);
        if (intoCamera && readsCamera) SwapCameraTargets();
        PassTimer.Mark("feature: blit");
    }

    /// <summary>The bloom's colour property (see <see cref="BuiltinShaders.Bloom"/>).</summary>
    private const string BloomTintName = "_BloomTint";

    private bool ReadsGlobalCamera(ShaderProgram shader)
    {
        foreach (var kv in globalTextures)
            if (kv.Value.IsCameraTarget && shader.Loc(kv.Key) >= 0) return true;
        return false;
    }

    private ShaderProgram ShaderFor(Platform.Rendering.Material? material, int pass)
    {
        if (material == null) return copy;
        if (material.Shader == BuiltinShaders.Bloom)
        {
            switch (pass)
            {
                case 0: return featureBright;
                case 1: return featureBlur;
                case 2: return featureComposite;
            }
        }
        string key = material.Shader + "#" + pass;
        if (warnedShaders.Add(key))
            engine.Log.Warning($"A renderer feature blits with shader \"{material.Shader}\" pass {pass}, which does not exist; copying instead.");
        return copy;
    }
}
