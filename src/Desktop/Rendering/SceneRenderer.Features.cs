using System.Numerics;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly Dictionary<string, RenderTargetHandle> globalTextures = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);

    /// <summary>Runs the commands the renderer features recorded; returns how many blits ran.</summary>
    private int ExecuteCommands()
    {
        var ctx = featureRunner.Context;
        int blits = 0;
        var commands = ctx.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetGlobalTexture:
                    globalTextures[c.Name!] = c.Source!;
                    break;
                case RenderCommandKind.Blit:
                    Blit(c, ctx.FloatsOf(c));
                    blits++;
                    break;
            }
        }
        ctx.Clear();
        FreeReleasedHandles();
        return blits;
    }

    private void Blit(in RenderCommand c, ReadOnlySpan<MaterialFloat> floats)
    {
        var shader = ShaderFor(c.Material, c.Pass);
        var source = Resolve(c.Source!, forWriting: false);
        bool intoCamera = c.Destination!.IsCameraTarget;
        // Reading the camera picture while writing it: draw into the other half of the pair.
        bool readsCamera = c.Source!.IsCameraTarget || ReadsGlobalCamera(shader);
        GpuTarget destination = intoCamera ? (readsCamera ? OtherCameraTarget : CurrentCameraTarget) : Resolve(c.Destination, forWriting: true);

        BeginPass(destination, shader);
        foreach (var f in floats) shader.Set(shader.Loc(f.Name), f.Value);
        if (c.Material != null)
        {
            foreach (var kv in c.Material.Colors) shader.Set(shader.Loc(kv.Key), kv.Value);
        }
        shader.Set(shader.Loc("_MainTex_TexelSize"), new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        int unit = ShaderProgram.FirstExtraUnit;
        foreach (var kv in globalTextures)
        {
            int loc = shader.Loc(kv.Key);
            if (loc >= 0) shader.SetTexture(loc, unit++, Resolve(kv.Value, forWriting: false).Texture);
        }
        EndPass(destination, source.Texture, destination.Width, destination.Height);
        ShaderProgram.UnbindExtraUnits(unit - ShaderProgram.FirstExtraUnit);
        if (intoCamera && readsCamera) SwapCameraTargets();
    }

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
