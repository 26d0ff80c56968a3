using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// The player character's voice lines. They are spoken recordings rendered once by the project's
/// voice script (Voices/*.wav, µ-law WAVE files embedded in the assembly), decoded here to the common
/// clip format.
/// </summary>
internal static class VoiceSounds
{
    public static float[] LiftFallingScream() => Decode("lift_falling_scream");

    public static float[] What() => Decode("what");

    public static float[] OhGodWhereIm() => Decode("oh_god_where_im");

    /// <summary>The bytes of an embedded recording.</summary>
    /// <exception cref="FileNotFoundException">The game has no recording of that name.</exception>
    internal static byte[] Recording(string name)
    {
        string resource = $"Voices/{name}.wav";
        using var stream = typeof(VoiceSounds).Assembly.GetManifestResourceStream(resource)
            ?? throw new FileNotFoundException($"The game has no voice recording \"{resource}\".");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static float[] Decode(string name)
    {
        var wave = WavReader.Read(Recording(name));
        var mono = wave.Channels == 1 ? wave.Samples : DownMix(wave.Samples);
        var samples = wave.SampleRate == Synth.SampleRate ? mono : Resample(mono, wave.SampleRate);
        Dsp.FadeEdges(samples);
        return samples;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DownMix(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }

    /// <summary>Linear-interpolation rate change; only used if a recording is re-rendered at another rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Resample(float[] source, int sourceRate)
    {
        double step = (double)sourceRate / Synth.SampleRate;
        var result = new float[(int)(source.Length / step)];
        for (int i = 0; i < result.Length; i++)
        {
            double p = i * step;
            int k = (int)p;
            float frac = (float)(p - k);
            float a = source[Math.Min(k, source.Length - 1)], b = source[Math.Min(k + 1, source.Length - 1)];
            result[i] = a + (b - a) * frac;
        }
        return result;
    }
}
