using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// The building blocks the recipes share: each adds one event (a thump, a burst, a rustle, a struck
/// object, a creak) into a buffer at a start time, so a recipe reads as a short score of events.
/// </summary>
internal static class Layers
{
    /// <summary>A pitched body thump: a sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/> as it decays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thud(float[] buffer, float start, float fromHz, float toHz, float tau, float gain)
    {
        var osc = new Oscillator(0.25f);
        int s0 = Synth.Samples(start);
        int n = Math.Min(Synth.Samples(tau * 7f), buffer.Length - s0);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / (tau * 0.6f));
            buffer[s0 + i] += gain * osc.Sine(f) * Envelope.Hit(t, 0f, 0.003f, tau);
        }
    }

    /// <summary>A filtered noise burst with a quick rise and exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Burst(float[] buffer, float start, Biquad filter, float attack, float tau, float gain, uint seed)
    {
        var noise = new NoiseSource(seed);
        int s0 = Synth.Samples(start);
        int n = Math.Min(Synth.Samples(attack + tau * 7f), buffer.Length - s0);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            buffer[s0 + i] += gain * filter.Process(noise.Signed()) * Envelope.Hit(t, 0f, attack, tau);
        }
    }

    /// <summary>
    /// Fabric or paper rustle: band-passed noise broken into irregular grains (the crackle of fibres
    /// rubbing), shaped by a smooth swell over <paramref name="length"/>. <paramref name="toHz"/> lets the
    /// colour sweep, as a zip or a pulled sleeve does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rustle(float[] buffer, float start, float length, float fromHz, float toHz, float gain, uint seed,
        float grainRate = 120f, float q = 0.9f)
    {
        var noise = new NoiseSource(seed);
        var grains = new NoiseSource(seed ^ 0xA5A5u);
        var band = Biquad.BandPass(fromHz, q);
        var smooth = new OnePole(grainRate * 1.5f);
        int s0 = Synth.Samples(start);
        int n = Math.Min(Synth.Samples(length), buffer.Length - s0);
        float target = 0f;
        int nextGrain = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            if ((i & 15) == 0) band.SetBandPass(Synth.Lerp(fromHz, toHz, u), q);
            if (i >= nextGrain)
            {
                float g = grains.Unit();
                target = g * g;
                nextGrain = i + (int)(Synth.SampleRate / grainRate * grains.Range(0.4f, 1.6f));
            }
            float swell = MathF.Sin(MathF.PI * u);
            buffer[s0 + i] += gain * band.Process(noise.Signed()) * smooth.LowPass(target) * swell * swell * 2.5f;
        }
    }

    /// <summary>
    /// A struck object: a short noise excitation rings a set of modes (frequency, decay, level). Few,
    /// low, long modes read as wood or a box; many, high, inharmonic ones as sheet metal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strike(float[] buffer, float start, ReadOnlySpan<float> hz, ReadOnlySpan<float> decays,
        ReadOnlySpan<float> levels, float gain, uint seed, float hardness = 0.003f, float spread = 1f)
    {
        var noise = new NoiseSource(seed);
        int s0 = Synth.Samples(start);
        float longest = 0f;
        foreach (float d in decays) longest = MathF.Max(longest, d);
        int n = Math.Min(Synth.Samples(longest * 7f + hardness), buffer.Length - s0);
        if (n <= 0) return;
        Span<Resonator> modes = stackalloc Resonator[hz.Length];
        for (int m = 0; m < hz.Length; m++) modes[m] = new Resonator(hz[m] * spread, decays[m]);
        int excitation = Math.Max(1, Synth.Samples(hardness));
        for (int i = 0; i < n; i++)
        {
            float x = i < excitation ? noise.Signed() * (1f - (float)i / excitation) : 0f;
            float y = 0f;
            for (int m = 0; m < modes.Length; m++) y += levels[m] * modes[m].Process(x);
            buffer[s0 + i] += gain * y;
        }
    }

    /// <summary>
    /// Stick-slip friction, the sound of a hinge or a dragged drawer: a train of tiny slips whose rate
    /// follows <paramref name="rateHz"/> (the creak's pitch), with jitter, ringing the object's body
    /// modes. <paramref name="level"/> shapes the loudness over the creak's normalised time 0..1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Creak(float[] buffer, float start, float length, Func<float, float> rateHz, Func<float, float> level,
        ReadOnlySpan<float> bodyHz, ReadOnlySpan<float> bodyDecays, float gain, uint seed, float jitter = 0.1f)
    {
        var noise = new NoiseSource(seed);
        Span<Resonator> body = stackalloc Resonator[bodyHz.Length];
        for (int m = 0; m < bodyHz.Length; m++) body[m] = new Resonator(bodyHz[m], bodyDecays[m]);
        var wobble = new OnePole(30f);
        int s0 = Synth.Samples(start);
        int n = Math.Min(Synth.Samples(length), buffer.Length - s0);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float rate = rateHz(u) * (1f + jitter * 4f * wobble.LowPass(noise.Signed()));
            phase += rate * Synth.Dt;
            float x = 0f;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                x = noise.Range(0.5f, 1f) * level(u);
            }
            float y = 0f;
            for (int m = 0; m < body.Length; m++) y += body[m].Process(x);
            buffer[s0 + i] += gain * y;
        }
    }

    /// <summary>A single liquid bubble: a sine whose pitch rises as it decays (the bubble shrinking at the surface).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bubble(float[] buffer, float start, float hz, float tau, float gain)
    {
        var osc = new Oscillator();
        int s0 = Synth.Samples(start);
        int n = Math.Min(Synth.Samples(tau * 5f), buffer.Length - s0);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            buffer[s0 + i] += gain * osc.Sine(hz * (1f + 0.12f * t / tau)) * Envelope.Hit(t, 0f, 0.001f, tau);
        }
    }

    /// <summary>Low-passes the whole buffer with a one-pole filter: carpet and cloth take the edge off everything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Muffle(float[] buffer, float cutoff)
    {
        var lp = new OnePole(cutoff);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = lp.LowPass(buffer[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] buffer, float cutoff)
    {
        var hp = Biquad.HighPass(cutoff);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = hp.Process(buffer[i]);
    }
}
