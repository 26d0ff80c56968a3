using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// The three looping beds. Each is built from a periodic layer (every oscillator and modulation makes
/// whole cycles in the loop) and an aperiodic layer (noise, events) folded into itself, so the loops
/// repeat without a seam.
/// </summary>
internal static class AmbienceSounds
{
    public const float LightLoopSeconds = 12f;
    public const float HallLoopSeconds = 16f;

    private const float PreRoll = 3f;
    private const float Fade = 2f;

    /// <summary>
    /// Fluorescent tubes overhead: the mains buzz (strong second harmonic, a bright rattle of upper
    /// harmonics), a second tube a hair off so the two slowly phase against each other, a thin ballast
    /// whine and a faint room tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Light()
    {
        int loop = Synth.Samples(LightLoopSeconds);
        var table = BuzzTable();
        var tonal = new float[loop];
        // 60 Hz and 60 + 1/12 Hz both complete whole cycles in 12 s, so the tonal layer repeats exactly.
        const double lampA = 60.0, lampB = 60.0 + 1.0 / 12.0;
        for (int i = 0; i < loop; i++)
        {
            double time = (double)i / Synth.SampleRate;
            float t = (float)time;
            float flutter = 1f + 0.05f * MathF.Sin(Synth.TwoPi * t / 4f) + 0.03f * MathF.Sin(Synth.TwoPi * t * 5f / 12f);
            float a = Lookup(table, time * lampA);
            float b = Lookup(table, time * lampB + 0.37);
            float whine = MathF.Sin((float)(2.0 * Math.PI * ((time * 7500.0) % 1.0)));
            tonal[i] = (a * flutter + 0.6f * b) * 0.5f + 0.004f * whine;
        }
        var room = RenderNoiseBed(LightLoopSeconds, 601, 400f, 0.25f);
        Dsp.MixInto(tonal, room);
        Dsp.Normalize(tonal, 0.7f);
        return tonal;
    }

    /// <summary>One period of the tube buzz, sampled finely enough to be read back at any phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuzzTable()
    {
        const int size = 2048;
        var table = new float[size];
        var rng = new NoiseSource(602);
        for (int k = 1; k <= 60; k++)
        {
            float level = (k % 2 == 0 ? 1f : 0.35f) / MathF.Pow(k, 0.9f);
            float hz = 60f * k;
            // The ballast's rattle sits between 2 and 3.5 kHz.
            if (hz is > 2000f and < 3500f) level *= 2.2f;
            float phase = rng.Unit();
            for (int i = 0; i < size; i++) table[i] += level * MathF.Sin(Synth.TwoPi * (k * (float)i / size + phase));
        }
        Dsp.Normalize(table, 1f);
        return table;
    }

    private static float Lookup(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * table.Length;
        int i = (int)p;
        float frac = (float)(p - i);
        float a = table[i % table.Length], b = table[(i + 1) % table.Length];
        return a + (b - a) * frac;
    }

    /// <summary>
    /// The main menu: a dark, slowly breathing drone of detuned low saws under a faint beating high
    /// tone and a tritone, with wind and two distant metal groans, in a large hall.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MainMenu()
    {
        const float loopSeconds = HallLoopSeconds;
        float total = PreRoll + loopSeconds + Fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var s1 = new Oscillator();
        var s2 = new Oscillator(0.3f);
        var s3 = new Oscillator(0.6f);
        var sub = new Oscillator();
        var e1 = new Oscillator();
        var e2 = new Oscillator();
        var tri = new Oscillator();
        var lp = Biquad.LowPass(250f, 1.5f);
        var noise = new ColouredNoise(611);
        var wind = Biquad.BandPass(400f, 1f);
        for (int i = 0; i < tonal.Length; i++)
        {
            float t = Synth.Time(i) - PreRoll;
            // Every frequency is a multiple of 1/16 Hz: the drone repeats exactly every 16 s.
            if ((i & 31) == 0)
                lp.SetLowPass(250f + 150f * MathF.Sin(Synth.TwoPi * t / 16f) + 80f * MathF.Sin(Synth.TwoPi * t * 3f / 16f), 1.5f);
            float pad = s1.Saw(55f) + s2.Saw(55.1875f) + 0.7f * s3.Saw(82.4375f);
            float y = lp.Process(pad) * 0.5f + sub.Sine(41.25f) * 0.45f;
            float eerie = (e1.Sine(440f) + e2.Sine(440.5f)) * (0.5f + 0.5f * MathF.Sin(Synth.TwoPi * t / 8f));
            y += eerie * 0.025f + tri.Triangle(622.25f) * 0.015f * (0.5f + 0.5f * MathF.Sin(Synth.TwoPi * t / 16f + 2f));
            tonal[i] = y;
            if ((i & 31) == 0) wind.SetBandPass(400f + 250f * MathF.Sin(Synth.TwoPi * t / 16f + 1.3f), 1f);
            air[i] = wind.Process(noise.Pink()) * 0.5f;
        }
        Groan(air, PreRoll + 5.2f, 611);
        Groan(air, PreRoll + 11.6f, 612);
        Reverb.Apply(tonal, 0.4f, 0.85f, 0.6f, 1.6f);
        Reverb.Apply(air, 0.6f, 0.85f, 0.6f, 1.6f);
        return FoldLayers(tonal, air, loopSeconds, 0.75f);
    }

    /// <summary>
    /// The lifts hall: the machine-room hum of eight lifts, a deep drone with a slow minor-second
    /// rub, ventilation air, and now and then a distant, echoing thunk from a shaft.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LiftsHall()
    {
        const float loopSeconds = HallLoopSeconds;
        float total = PreRoll + loopSeconds + Fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var h1 = new Oscillator();
        var h2 = new Oscillator();
        var h3 = new Oscillator();
        var deep = new Oscillator();
        var r1 = new Oscillator();
        var r2 = new Oscillator(0.5f);
        var rubLp = Biquad.LowPass(300f);
        var noise = new ColouredNoise(621);
        var ventHp = Biquad.HighPass(120f);
        var ventLp = Biquad.LowPass(900f);
        for (int i = 0; i < tonal.Length; i++)
        {
            float t = Synth.Time(i) - PreRoll;
            float breathe = 1f + 0.1f * MathF.Sin(Synth.TwoPi * t / 16f);
            float hum = (h1.Sine(60f) + 0.6f * h2.Sine(120f) + 0.25f * h3.Sine(180f)) * 0.2f * breathe;
            float rub = rubLp.Process(r1.Triangle(69.3125f) + r2.Triangle(73.4375f)) * 0.15f * (0.7f + 0.3f * MathF.Sin(Synth.TwoPi * t / 8f));
            tonal[i] = hum + deep.Sine(36.75f) * 0.4f + rub;
            air[i] = ventLp.Process(ventHp.Process(noise.Pink())) * 0.5f;
        }
        Thunk(air, PreRoll + 3.1f, 622);
        Thunk(air, PreRoll + 10.7f, 623);
        Reverb.Apply(tonal, 0.3f, 0.85f, 0.6f, 1.8f);
        Reverb.Apply(air, 0.6f, 0.9f, 0.6f, 1.8f);
        return FoldLayers(tonal, air, loopSeconds, 0.75f);
    }

    private static void Groan(float[] b, float start, uint seed) =>
        Layers.Creak(b, start, 2.2f, u => Synth.Lerp(35f, 60f, MathF.Sin(MathF.PI * u)), u => MathF.Sin(MathF.PI * u),
            [200f, 480f, 900f], [0.1f, 0.07f, 0.05f], 0.06f, seed, jitter: 0.15f);

    private static void Thunk(float[] b, float start, uint seed)
    {
        Layers.Thud(b, start, 65f, 35f, 0.2f, 0.5f);
        Layers.Strike(b, start + 0.01f, [150f, 340f, 720f], [0.3f, 0.2f, 0.1f], [1f, 0.6f, 0.3f], 0.15f, seed, hardness: 0.006f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderNoiseBed(float loopSeconds, uint seed, float cutoff, float gain)
    {
        var bed = Synth.Buffer(PreRoll + loopSeconds + Fade);
        var noise = new ColouredNoise(seed);
        var lp = Biquad.LowPass(cutoff);
        for (int i = 0; i < bed.Length; i++) bed[i] = lp.Process(noise.Pink()) * gain;
        return Dsp.FoldLoop(bed, Synth.Samples(PreRoll), Synth.Samples(loopSeconds), Synth.Samples(Fade), equalPower: true);
    }

    private static float[] FoldLayers(float[] tonal, float[] air, float loopSeconds, float peak)
    {
        int start = Synth.Samples(PreRoll), loop = Synth.Samples(loopSeconds), fade = Synth.Samples(Fade);
        var result = Dsp.FoldLoop(tonal, start, loop, fade, equalPower: false);
        Dsp.MixInto(result, Dsp.FoldLoop(air, start, loop, fade, equalPower: true));
        Dsp.Normalize(result, peak);
        return result;
    }
}
