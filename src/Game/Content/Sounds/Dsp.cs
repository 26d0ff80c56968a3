using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Whole-buffer operations that finish a recipe.</summary>
internal static class Dsp
{
    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/> on, clipped to the target.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] target, float[] source, float gain = 1f, int offset = 0)
    {
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] buffer)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buffer, float peak)
    {
        float max = Peak(buffer);
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Gentle saturation that keeps small signals linear; drives harsh sounds and tames stray peaks.</summary>
    public static float Saturate(float x) => MathF.Tanh(x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] buffer, float drive)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive);
    }

    /// <summary>Removes any offset a recipe's asymmetric shaping left behind (a 20 Hz high pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(float[] buffer)
    {
        var hp = new OnePole(20f);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = hp.HighPass(buffer[i]);
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops on silence, without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(float[] buffer, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int fin = Math.Min(Synth.Samples(inSeconds), buffer.Length);
        for (int i = 0; i < fin; i++) buffer[i] *= (float)i / fin;
        int fout = Math.Min(Synth.Samples(outSeconds), buffer.Length);
        for (int i = 0; i < fout; i++) buffer[buffer.Length - 1 - i] *= (float)i / fout;
    }

    /// <summary>The usual ending of a one-shot: no offset, clean edges, a fixed peak level.</summary>
    public static float[] FinishOneShot(float[] buffer, float peak = 0.89f)
    {
        RemoveDc(buffer);
        FadeEdges(buffer);
        Normalize(buffer, peak);
        return buffer;
    }

    /// <summary>
    /// Folds a rendering back onto itself to make a seamless loop of <paramref name="loopLength"/>
    /// samples starting at <paramref name="start"/> (the samples before it are a pre-roll that lets
    /// filters and reverb settle). The rendering must run <paramref name="fade"/> samples past the loop;
    /// that overrun is faded into the loop's head, so the last sample of the result flows into the first
    /// exactly as the rendering flowed on and the loop point is inaudible. Equal-power fades suit
    /// uncorrelated material (noise beds); linear fades suit material already periodic over the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoldLoop(float[] rendered, int start, int loopLength, int fade, bool equalPower)
    {
        if (rendered.Length < start + loopLength + fade) throw new ArgumentException("rendering too short for the loop");
        var loop = new float[loopLength];
        Array.Copy(rendered, start, loop, 0, loopLength);
        for (int i = 0; i < fade; i++)
        {
            float u = (i + 0.5f) / fade;
            float head = equalPower ? MathF.Sin(u * MathF.PI * 0.5f) : u;
            float tail = equalPower ? MathF.Cos(u * MathF.PI * 0.5f) : 1f - u;
            loop[i] = rendered[start + i] * head + rendered[start + loopLength + i] * tail;
        }
        return loop;
    }
}
