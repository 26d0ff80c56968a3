using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Sounds of the player's own body on the office carpet: steps, jumps, crouching, breath, falls.</summary>
internal static class BodySounds
{
    /// <summary>One step on carpet: a soft heel-then-toe thud under a brush of cloth, with no hard edge.</summary>
    public static float[] Footstep()
    {
        var b = Synth.Buffer(0.38f);
        Layers.Thud(b, 0.004f, 115f, 55f, 0.035f, 0.8f);
        Layers.Burst(b, 0.004f, Biquad.LowPass(380f), 0.003f, 0.028f, 0.9f, 101);
        Layers.Thud(b, 0.078f, 95f, 50f, 0.025f, 0.4f);
        Layers.Burst(b, 0.078f, Biquad.LowPass(520f), 0.004f, 0.02f, 0.45f, 102);
        Layers.Rustle(b, 0.01f, 0.22f, 1400f, 2000f, 0.1f, 103);
        Layers.Muffle(b, 2600f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Push-off: a scuff of the soles, a sleeve flap and a short breath out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] JumpHop()
    {
        var b = Synth.Buffer(0.34f);
        Layers.Thud(b, 0.0f, 85f, 50f, 0.02f, 0.5f);
        Layers.Burst(b, 0.0f, Biquad.LowPass(600f), 0.004f, 0.02f, 0.5f, 111);
        Layers.Rustle(b, 0.0f, 0.2f, 1300f, 2400f, 0.6f, 112);
        var breath = new NoiseSource(113);
        var f1 = Biquad.BandPass(850f, 3f);
        var f2 = Biquad.BandPass(1700f, 4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float x = breath.Signed();
            b[i] += 0.5f * (f1.Process(x) + 0.6f * f2.Process(x)) * Envelope.Bump(t, 0.02f, 0.16f);
        }
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Landing: a heavier, deeper carpet thud than a step, knees and clothes following.</summary>
    public static float[] JumpLanding()
    {
        var b = Synth.Buffer(0.5f);
        Layers.Thud(b, 0.003f, 125f, 45f, 0.06f, 1f);
        Layers.Burst(b, 0.003f, Biquad.LowPass(320f), 0.003f, 0.05f, 1.1f, 121);
        Layers.Thud(b, 0.045f, 100f, 50f, 0.03f, 0.35f);
        Layers.Rustle(b, 0.0f, 0.32f, 1600f, 1200f, 0.3f, 122);
        Layers.Muffle(b, 2400f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Rising from a crouch: trousers and jacket rustle upward, a foot settles at the end.</summary>
    public static float[] StandUp()
    {
        var b = Synth.Buffer(0.8f);
        Layers.Rustle(b, 0.0f, 0.6f, 1000f, 2200f, 0.8f, 131, grainRate: 90f);
        Layers.Rustle(b, 0.12f, 0.55f, 2000f, 3200f, 0.45f, 132, grainRate: 160f);
        Layers.Thud(b, 0.58f, 90f, 50f, 0.03f, 0.35f);
        Layers.Burst(b, 0.58f, Biquad.LowPass(450f), 0.004f, 0.025f, 0.35f, 133);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Crouching: cloth folding downward and a soft settle of the knee on carpet.</summary>
    public static float[] SitDown()
    {
        var b = Synth.Buffer(0.8f);
        Layers.Rustle(b, 0.0f, 0.5f, 2400f, 1100f, 0.8f, 141, grainRate: 110f);
        Layers.Thud(b, 0.42f, 95f, 45f, 0.05f, 0.7f);
        Layers.Burst(b, 0.42f, Biquad.LowPass(400f), 0.004f, 0.04f, 0.7f, 142);
        Layers.Rustle(b, 0.44f, 0.3f, 1400f, 1000f, 0.25f, 143);
        Layers.Muffle(b, 3500f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>
    /// Two winded breaths, in and out, close to the ear: shaped noise through the mouth's resonances
    /// with a little voicing on the exhale, the way an exhausted runner sounds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HeavyBreathing()
    {
        var b = Synth.Buffer(2.75f);
        var noise = new ColouredNoise(151);
        var voice = new Oscillator();
        var in1 = Biquad.BandPass(620f, 4f);
        var in2 = Biquad.BandPass(1500f, 5f);
        var in3 = Biquad.BandPass(2700f, 5f);
        var out1 = Biquad.BandPass(520f, 3f);
        var out2 = Biquad.BandPass(1150f, 4f);
        var out3 = Biquad.BandPass(2400f, 5f);
        var rasp = new OnePole(40f);
        var raspNoise = new NoiseSource(152);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float inhale = Envelope.Gate(t, 0.03f, 0.25f, 0.55f, 0.08f) * 0.55f
                         + Envelope.Gate(t, 1.33f, 0.25f, 1.83f, 0.08f) * 0.5f;
            float exhale = Envelope.Gate(t, 0.6f, 0.06f, 1.25f, 0.45f)
                         + Envelope.Gate(t, 1.9f, 0.06f, 2.6f, 0.5f) * 0.9f;
            float roughness = 0.7f + 0.6f * rasp.LowPass(raspNoise.Signed());
            float w = noise.White() * roughness;
            float p = noise.Pink();
            float y = inhale * (in1.Process(w) * 0.6f + in2.Process(w) + in3.Process(w) * 0.8f);
            float voiced = voice.Saw(118f + 6f * MathF.Sin(t * 9f)) * 0.05f;
            y += exhale * (out1.Process(p * 1.5f + voiced) * 1.2f + out2.Process(w + voiced) + out3.Process(w) * 0.5f);
            b[i] = y;
        }
        Layers.HighPass(b, 140f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>The whole body hitting the floor: a deep thump, then arm and head, then clothes settling.</summary>
    public static float[] FallDownOnFloor()
    {
        var b = Synth.Buffer(1.2f);
        Layers.Thud(b, 0.01f, 95f, 38f, 0.1f, 1f);
        Layers.Burst(b, 0.01f, Biquad.LowPass(260f), 0.004f, 0.08f, 1.2f, 161);
        Layers.Thud(b, 0.14f, 115f, 50f, 0.05f, 0.5f);
        Layers.Burst(b, 0.14f, Biquad.LowPass(650f), 0.003f, 0.03f, 0.45f, 162);
        Layers.Thud(b, 0.27f, 130f, 60f, 0.03f, 0.25f);
        Layers.Burst(b, 0.27f, Biquad.LowPass(800f), 0.002f, 0.02f, 0.2f, 163);
        Layers.Rustle(b, 0.0f, 0.55f, 1800f, 1000f, 0.2f, 164);
        Layers.Muffle(b, 3000f);
        Reverb.Apply(b, 0.25f, 0.35f, 0.6f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>
    /// Slipping out of the world: a whoosh that falls in pitch while the sound itself breaks up, held
    /// and coarsened like a corrupted recording.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FallThroughTextures()
    {
        var b = Synth.Buffer(1.6f);
        var noise = new NoiseSource(171);
        var band = Biquad.BandPass(3000f, 1.5f);
        var tone = new Oscillator();
        var stutter = new NoiseSource(172);
        float held = 0f;
        int holdCount = 0;
        int nextStutter = 0;
        bool muted = false;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float u = t / 1.6f;
            if ((i & 15) == 0) band.SetBandPass(3000f * MathF.Pow(200f / 3000f, u), 1.5f);
            float x = band.Process(noise.Signed()) * 1.5f + 0.5f * tone.Triangle(800f * MathF.Pow(0.125f, u));
            x *= Envelope.Gate(t, 0f, 0.15f, 1.6f, 0.6f);
            // Sample-and-hold with a growing hold length: the signal coarsens as the fall goes on.
            if (holdCount-- <= 0)
            {
                held = MathF.Round(x * 12f) / 12f;
                holdCount = (int)(11f * u * stutter.Unit());
            }
            if (i >= nextStutter)
            {
                muted = stutter.Unit() < 0.25f * u;
                nextStutter = i + Synth.Samples(stutter.Range(0.02f, 0.06f));
            }
            b[i] = muted ? 0f : held;
        }
        Layers.Muffle(b, 7000f);
        return Dsp.FinishOneShot(b);
    }
}
