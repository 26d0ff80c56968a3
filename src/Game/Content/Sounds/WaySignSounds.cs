using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// The loops that sound along the way through a level, so that a player in the dark can walk toward
/// them: a radio left on in an empty room, a machine humming behind a wall, and the exit lift's
/// machine room with its chime; and the draught up out of a pit, which warns of its edge. Each is
/// quiet and steady in character (no sudden event a player could take for a threat), and folded into
/// itself like the ambience beds so it repeats without a seam.
/// </summary>
internal static class WaySignSounds
{
    public const float RadioLoopSeconds = 12f;
    public const float MachineLoopSeconds = 8f;
    public const float LiftLoopSeconds = 12f;
    public const float DraughtLoopSeconds = 10f;

    private const float PreRoll = 3f;
    private const float Fade = 2f;

    // A slow tune of sixteen notes, three quarters of a second each, that comes round every 12 s:
    // semitones from A4, in a minor key so it sounds a little wrong in an empty office.
    private static readonly float[] Tune = [-9f, -5f, -2f, -5f, -4f, -7f, -9f, -12f, -9f, -5f, 0f, -2f, -4f, -5f, -7f, -5f];
    private const float NoteSeconds = RadioLoopSeconds / 16f;

    /// <summary>
    /// A radio on a desk somewhere: an old tune through a small, tinny speaker (nothing below 350 Hz,
    /// little above 3 kHz, slightly overdriven), under a bed of static with now and then a crackle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Radio()
    {
        float total = PreRoll + RadioLoopSeconds + Fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var lead = new Oscillator();
        var fifth = new Oscillator(0.25f);
        var bass = new Oscillator(0.5f);
        var vibrato = new Oscillator();
        for (int i = 0; i < tonal.Length; i++)
        {
            float t = Synth.Time(i) - PreRoll;
            // The tune's place repeats with the loop, so the rendering past its end is its start again.
            float inLoop = t - MathF.Floor(t / RadioLoopSeconds) * RadioLoopSeconds;
            int note = Math.Min((int)(inLoop / NoteSeconds), Tune.Length - 1);
            float intoNote = inLoop - note * NoteSeconds;
            float hz = Synth.Semitones(Tune[note]) * (1f + 0.004f * vibrato.Sine(5f));
            float env = MathF.Min(1f, intoNote / 0.03f) * MathF.Exp(-intoNote / 0.5f) * 0.8f + 0.2f;
            float low = Synth.Semitones(Tune[note & ~3] - 12f);
            tonal[i] = env * (lead.Triangle(hz) * 0.6f + fifth.Sine(hz * 1.5f) * 0.15f) + bass.Sine(low) * 0.3f;
        }
        var noise = new ColouredNoise(701);
        var hiss = Biquad.BandPass(2200f, 0.8f);
        var pops = new NoiseSource(702);
        for (int i = 0; i < air.Length; i++)
        {
            float crackle = pops.Unit() < 0.0006f ? pops.Signed() * 0.8f : 0f;
            air[i] = hiss.Process(noise.White()) * 0.18f + crackle;
        }
        var speakerLow = Biquad.HighPass(350f);
        var speakerHigh = Biquad.LowPass(3000f);
        var result = Fold(tonal, air, RadioLoopSeconds);
        // The speaker is the last thing the sound goes through; run it round twice so its filters
        // have settled by the pass that is kept, and the loop's end flows into its start.
        var speaker = new float[result.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < result.Length; i++)
                speaker[i] = Dsp.Saturate(1.6f * speakerHigh.Process(speakerLow.Process(result[i])));
        Dsp.Normalize(speaker, 0.7f);
        return speaker;
    }

    /// <summary>
    /// A machine left running (a drinks machine's compressor, a server cupboard): a motor's hum at
    /// 45 Hz with its harmonics, a loose panel buzzing against it, and a fan's air.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Machine()
    {
        float total = PreRoll + MachineLoopSeconds + Fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var h1 = new Oscillator();
        var h2 = new Oscillator(0.2f);
        var h3 = new Oscillator(0.4f);
        var h4 = new Oscillator(0.6f);
        var rattle = new Oscillator();
        var rattleTone = Biquad.BandPass(900f, 2f);
        for (int i = 0; i < tonal.Length; i++)
        {
            float t = Synth.Time(i) - PreRoll;
            // Every frequency and modulation is a multiple of 1/8 Hz: the hum repeats exactly every 8 s.
            float swell = 1f + 0.15f * MathF.Sin(Synth.TwoPi * t / 8f);
            float hum = h1.Sine(45f) + 0.7f * h2.Sine(90f) + 0.35f * h3.Sine(135f) + 0.2f * h4.Sine(180f);
            // The panel touches the motor on the peaks of its shake: a buzz that comes and goes.
            float buzz = MathF.Max(0f, rattle.Sine(22.5f) - 0.6f) * (0.5f + 0.5f * MathF.Sin(Synth.TwoPi * t * 3f / 8f));
            tonal[i] = hum * 0.35f * swell + rattleTone.Process(buzz * h4.Sine(180f)) * 1.5f;
        }
        var noise = new ColouredNoise(711);
        var fan = Biquad.LowPass(700f);
        for (int i = 0; i < air.Length; i++) air[i] = fan.Process(noise.Pink()) * 0.35f;
        var result = Fold(tonal, air, MachineLoopSeconds);
        Dsp.Normalize(result, 0.7f);
        return result;
    }

    /// <summary>
    /// The exit lift waiting with its doors open: the machine room's deep hum and the cable's hiss,
    /// and once a loop its soft two-note chime, the one sound in the building that means a way out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Lift()
    {
        float total = PreRoll + LiftLoopSeconds + Fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var deep = new Oscillator();
        var h1 = new Oscillator(0.3f);
        var h2 = new Oscillator(0.6f);
        for (int i = 0; i < tonal.Length; i++)
        {
            float t = Synth.Time(i) - PreRoll;
            // Multiples of 1/12 Hz: the hum repeats exactly with the loop.
            float breathe = 1f + 0.1f * MathF.Sin(Synth.TwoPi * t / 12f);
            tonal[i] = (deep.Sine(40f) * 0.5f + h1.Sine(80f) * 0.3f + h2.Sine(120f) * 0.12f) * breathe * 0.6f;
        }
        var noise = new ColouredNoise(721);
        var cable = Biquad.BandPass(1200f, 0.7f);
        for (int i = 0; i < air.Length; i++) air[i] = cable.Process(noise.Pink()) * 0.12f;
        // The chime: a bell's modes (the minor third, fifth and octave above its strike tone, and an
        // inharmonic partial), high then low, ringing out well before the loop comes round.
        Chime(air, PreRoll + 1f, Synth.Semitones(7f), 722);
        Chime(air, PreRoll + 1.7f, Synth.Semitones(3f), 723);
        Reverb.Apply(air, 0.35f, 0.8f, 0.5f, 1.4f);
        var result = Fold(tonal, air, LiftLoopSeconds);
        Dsp.Normalize(result, 0.7f);
        return result;
    }

    /// <summary>
    /// Air drawn up out of a pit: a low, hollow rush that swells and falls back as gusts come up the
    /// shaft, and a faint whistle over the lip. Heard only near the edge, as a warning, not a way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Draught()
    {
        float total = PreRoll + DraughtLoopSeconds + Fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var noise = new ColouredNoise(731);
        var hollow = Biquad.BandPass(180f, 0.9f);
        var rush = Biquad.LowPass(600f);
        var lip = Biquad.BandPass(1500f, 6f);
        for (int i = 0; i < air.Length; i++)
        {
            float t = Synth.Time(i) - PreRoll;
            // Gusts at multiples of 1/10 Hz, so the swell comes round with the loop.
            float gust = 0.6f + 0.25f * MathF.Sin(Synth.TwoPi * t / 10f) + 0.15f * MathF.Sin(Synth.TwoPi * t * 3f / 10f + 1f);
            air[i] = (hollow.Process(noise.Brown()) * 1.6f + rush.Process(noise.Pink()) * 0.5f) * gust
                + lip.Process(noise.White()) * 0.05f * gust * gust;
        }
        var result = Fold(tonal, air, DraughtLoopSeconds);
        Dsp.Normalize(result, 0.6f);
        return result;
    }

    private static void Chime(float[] b, float start, float hz, uint seed) =>
        Layers.Strike(b, start, [hz, hz * 2f, hz * 2.76f, hz * 4.07f], [1.1f, 0.6f, 0.3f, 0.15f], [1f, 0.35f, 0.2f, 0.08f], 1.6f, seed, hardness: 0.002f);

    private static float[] Fold(float[] tonal, float[] air, float loopSeconds)
    {
        int start = Synth.Samples(PreRoll), loop = Synth.Samples(loopSeconds), fade = Synth.Samples(Fade);
        var result = Dsp.FoldLoop(tonal, start, loop, fade, equalPower: false);
        Dsp.MixInto(result, Dsp.FoldLoop(air, start, loop, fade, equalPower: true));
        return result;
    }
}
