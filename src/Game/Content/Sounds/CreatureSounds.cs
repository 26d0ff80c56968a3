using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>The creatures' voice.</summary>
internal static class CreatureSounds
{
    /// <summary>
    /// The monster's scream: several detuned, overdriven voices leaping to a shriek and wavering
    /// unsteadily, a growling undertone an octave down, rasping breath noise, vowel resonances that
    /// close from "aah" to "eee", and the corridor throwing it back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MonsterScream()
    {
        const float length = 2.8f;
        var b = Synth.Buffer(length);
        var v1 = new Oscillator();
        var v2 = new Oscillator(0.33f);
        var v3 = new Oscillator(0.66f);
        var growl = new Oscillator();
        var roar = new Oscillator();
        var noise = new NoiseSource(701);
        var shake = new NoiseSource(702);
        var shakeLp = new OnePole(9f);
        var f1 = Biquad.BandPass(850f, 5f);
        var f2 = Biquad.BandPass(1300f, 6f);
        var f3 = Biquad.BandPass(2900f, 6f);
        var hiss = Biquad.BandPass(3500f, 1f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float pitch = Envelope.Curve(t, [0f, 180f, 0.25f, 620f, 0.7f, 580f, 1.1f, 680f, 1.5f, 600f, 2.2f, 300f, 2.4f, 260f]);
            // Unsteady vibrato: a wandering rate and depth, as a voice strained past its limit.
            float wander = shakeLp.LowPass(shake.Signed()) * 6f;
            pitch *= 1f + 0.04f * MathF.Sin(Synth.TwoPi * (9f + 3f * wander) * t) + 0.02f * wander;
            float vowel = Synth.SmoothStep((t - 0.3f) / 1.2f);
            if ((i & 15) == 0)
            {
                f1.SetBandPass(Synth.Lerp(850f, 500f, vowel), 5f);
                f2.SetBandPass(Synth.Lerp(1300f, 2200f, vowel), 6f);
                f3.SetBandPass(Synth.Lerp(2900f, 3300f, vowel), 6f);
            }
            float src = v1.Saw(pitch) + v2.Saw(pitch * 1.012f) + v3.Saw(pitch * 0.991f) + 0.6f * growl.Square(pitch * 0.5f);
            src *= 0.7f + 0.3f * roar.Sine(63f);
            float breath = noise.Signed() * (0.6f + 0.4f * MathF.Abs(MathF.Sin(MathF.PI * pitch * t)));
            float y = f1.Process(src) * 1.2f + f2.Process(src) + f3.Process(src) * 0.8f + 0.12f * src;
            y += hiss.Process(breath) * 0.3f;
            float env = Envelope.Gate(t, 0f, 0.06f, 2.45f, 0.8f) * (0.85f + 0.15f * wander);
            b[i] = Dsp.Saturate(2.5f * y * env);
        }
        Layers.Muffle(b, 9000f);
        Reverb.Apply(b, 0.35f, 0.7f, 0.5f, 1.4f);
        return Dsp.FinishOneShot(b);
    }
}
