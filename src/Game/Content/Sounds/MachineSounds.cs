using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Motors, relays and moving masses: the trap walls, the lamps, the platforms and the lifts.</summary>
internal static class MachineSounds
{
    /// <summary>How long the lift ride loops before it repeats; long enough that no pattern is heard.</summary>
    public const float LiftRideSeconds = 12f;

    /// <summary>
    /// The corridor walls grinding inward: a deep rumble of stone on stone, gritty crackle, and the
    /// strained drone of the mechanism. Long enough to cover the whole closing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WallMoving()
    {
        const float length = 12f;
        var b = Synth.Buffer(length);
        var noise = new ColouredNoise(501);
        var rumble = Biquad.LowPass(90f);
        var grindBand = Biquad.BandPass(420f, 1.2f);
        var grainRng = new NoiseSource(502);
        var grainSmooth = new OnePole(60f);
        var crackleRng = new NoiseSource(503);
        var crackle = Biquad.BandPass(2000f, 2f);
        var motor = new Oscillator();
        var motor2 = new Oscillator();
        var motorLp = Biquad.LowPass(220f);
        float grain = 0f;
        int nextGrain = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            if (i >= nextGrain)
            {
                grain = grainRng.Unit();
                grain *= grain;
                nextGrain = i + Synth.Samples(grainRng.Range(0.01f, 0.04f));
            }
            float swell = 0.8f + 0.2f * MathF.Sin(Synth.TwoPi * 0.3f * t) * MathF.Sin(Synth.TwoPi * 0.11f * t + 1f);
            float y = rumble.Process(noise.Brown()) * 3f;
            y += grindBand.Process(noise.White()) * (0.3f + 1.2f * grainSmooth.LowPass(grain)) * 0.6f;
            float spark = crackleRng.Unit() < 0.004f ? crackleRng.Signed() : 0f;
            y += crackle.Process(spark) * 2f;
            float wobble = 1f + 0.01f * MathF.Sin(Synth.TwoPi * 0.7f * t);
            y += motorLp.Process(motor.Saw(38f * wobble) + 0.5f * motor2.Saw(76.3f * wobble)) * 0.3f;
            b[i] = y * swell * Envelope.Gate(t, 0f, 0.4f, length, 0.5f);
        }
        Reverb.Apply(b, 0.3f, 0.6f, 0.5f, 1.4f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A ceiling lamp cut off: the relay clunks, the tube pops, the ballast buzz dies, the glass ticks as it cools.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LightShutdown()
    {
        var b = Synth.Buffer(0.9f);
        Layers.Thud(b, 0.0f, 160f, 70f, 0.03f, 0.6f);
        Layers.Strike(b, 0.0f, [1500f, 2700f], [0.02f, 0.012f], [1f, 0.6f], 0.5f, 511);
        Layers.Burst(b, 0.012f, Biquad.BandPass(900f, 1f), 0.0005f, 0.006f, 1.2f, 512);
        var buzz = new Oscillator();
        var buzzHp = Biquad.HighPass(200f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float hz = Synth.Lerp(120f, 85f, Synth.Clamp01(t / 0.18f));
            float x = Dsp.Saturate(4f * buzz.Sine(hz)) * Envelope.Decay(t, 0f, 0.05f);
            b[i] += 0.35f * buzzHp.Process(x);
        }
        Layers.Strike(b, 0.28f, [4200f, 6100f], [0.05f, 0.03f], [1f, 0.4f], 0.08f, 513);
        Reverb.Apply(b, 0.45f, 0.55f, 0.5f, 1.2f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>The platform lift: an electric motor spinning up and humming, its gearbox whining, a hydraulic hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PlatformMoving()
    {
        const float length = 2.2f;
        var b = Synth.Buffer(length);
        var hum = new Oscillator();
        var hum2 = new Oscillator();
        var whine = new Oscillator();
        var whine2 = new Oscillator();
        var humLp = Biquad.LowPass(420f);
        var noise = new ColouredNoise(521);
        var hiss = Biquad.BandPass(2500f, 1f);
        var rumble = Biquad.LowPass(120f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float spin = Synth.Lerp(0.6f, 1f, Synth.SmoothStep(t / 0.35f)) * (1f - 0.15f * Synth.SmoothStep((t - 1.8f) / 0.4f));
            float y = humLp.Process(hum.Saw(55f * spin) + 0.6f * hum2.Square(110f * spin)) * 0.6f;
            y += (whine.Sine(330f * spin) + 0.35f * whine2.Sine(660f * spin)) * 0.18f;
            y += hiss.Process(noise.White()) * 0.08f + rumble.Process(noise.Brown()) * 1.2f;
            b[i] = y * Envelope.Gate(t, 0f, 0.25f, length, 0.3f);
        }
        Reverb.Apply(b, 0.3f, 0.5f, 0.5f, 1.2f);
        return Dsp.FinishOneShot(b);
    }

    public static float[] LiftDoorsOpen() => LiftDoors(closing: false, seed: 531);

    public static float[] LiftDoorsClose() => LiftDoors(closing: true, seed: 541);

    /// <summary>A relay click, the door motor whirring while the panels roll on their track, and a stop (softer when opening, a meeting bump when closing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] LiftDoors(bool closing, uint seed)
    {
        const float length = 2.4f;
        var b = Synth.Buffer(length);
        Layers.Strike(b, 0.0f, [1200f, 2300f], [0.02f, 0.012f], [1f, 0.5f], 0.4f, seed);
        Layers.Thud(b, 0.0f, 140f, 90f, 0.02f, 0.3f);
        var motor = new Oscillator();
        var motor2 = new Oscillator();
        var motorLp = Biquad.LowPass(600f);
        var noise = new ColouredNoise(seed + 1);
        var roll = Biquad.BandPass(180f, 1.5f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float run = Envelope.Gate(t, 0.05f, 0.3f, 1.95f, 0.35f);
            float hz = 90f + 12f * run;
            float y = motorLp.Process(motor.Saw(hz) + 0.4f * motor2.Saw(hz * 2.01f)) * 0.35f;
            y += roll.Process(noise.Pink()) * 1.5f;
            b[i] = y * run;
        }
        // The rollers tick over the joints of the track.
        Layers.Creak(b, 0.1f, 1.8f, _ => 14f, u => MathF.Sin(MathF.PI * u), [1200f, 2100f], [0.01f, 0.006f], 0.25f, seed + 2, jitter: 0.05f);
        if (closing)
        {
            Layers.Thud(b, 1.98f, 120f, 60f, 0.06f, 0.8f);
            Layers.Strike(b, 1.98f, [230f, 510f, 905f, 1480f], [0.12f, 0.08f, 0.05f, 0.03f], [1f, 0.7f, 0.5f, 0.3f], 0.8f, seed + 3);
        }
        else
        {
            Layers.Thud(b, 1.96f, 110f, 70f, 0.04f, 0.4f);
            Layers.Strike(b, 1.96f, [230f, 510f, 905f], [0.06f, 0.04f, 0.03f], [1f, 0.6f, 0.4f], 0.3f, seed + 3);
        }
        Reverb.Apply(b, 0.3f, 0.5f, 0.5f, 1.3f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>
    /// Riding the lift, as a seamless loop: the hoist motor's hum and whine (periodic over the loop),
    /// over the shaft's air and rumble and a few knocks of the guide rails (folded into the loop).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LiftMoving()
    {
        const float fade = 1.5f;
        float total = LiftRideSeconds + fade;
        var tonal = Synth.Buffer(total);
        var air = Synth.Buffer(total);
        var hum = new Oscillator();
        var whine = new Oscillator();
        var whine2 = new Oscillator();
        var humLp = Biquad.LowPass(500f);
        var noise = new ColouredNoise(551);
        var shaft = Biquad.LowPass(150f);
        var draft = Biquad.BandPass(500f, 0.7f);
        for (int i = 0; i < tonal.Length; i++)
        {
            float t = Synth.Time(i);
            // Every modulation completes whole cycles in the loop, so the tonal layer repeats exactly.
            float vib = 1f + 0.004f * MathF.Sin(Synth.TwoPi * 0.25f * t);
            float swell = 0.85f + 0.15f * MathF.Sin(Synth.TwoPi * t / 6f);
            tonal[i] = humLp.Process(hum.Saw(100f)) * 0.5f * swell + (whine.Sine(720f * vib) * 0.08f + whine2.Sine(1440f * vib) * 0.03f);
            air[i] = shaft.Process(noise.Brown()) * 2f + draft.Process(noise.Pink()) * 0.4f;
        }
        ReadOnlySpan<float> knocks = [2.1f, 4.7f, 7.9f, 10.2f];
        for (int k = 0; k < knocks.Length; k++)
            Layers.Strike(air, knocks[k], [260f, 610f, 1130f], [0.08f, 0.05f, 0.03f], [1f, 0.6f, 0.4f], 0.25f, (uint)(552 + k));
        int loop = Synth.Samples(LiftRideSeconds);
        int f = Synth.Samples(fade);
        var result = Dsp.FoldLoop(tonal, 0, loop, f, equalPower: false);
        Dsp.MixInto(result, Dsp.FoldLoop(air, 0, loop, f, equalPower: true));
        Dsp.Normalize(result, 0.8f);
        return result;
    }

    /// <summary>
    /// The cable snaps and the car drops: a twang and a lurch, then rushing air and rattling that build
    /// with the speed, brakes shrieking in bursts, and the crash at the bottom.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LiftFalling()
    {
        const float length = 7.5f;
        const float crash = 6.35f;
        var b = Synth.Buffer(length);
        Layers.Strike(b, 0.0f, [140f, 390f, 920f, 1710f], [0.5f, 0.35f, 0.2f, 0.1f], [1f, 0.7f, 0.5f, 0.3f], 0.9f, 561, hardness: 0.002f);
        Layers.Thud(b, 0.02f, 90f, 40f, 0.15f, 0.8f);
        var noise = new ColouredNoise(562);
        var wind = Biquad.BandPass(300f, 0.8f);
        var rumble = Biquad.LowPass(100f);
        var rush = Biquad.HighPass(2500f);
        var screech = new Oscillator();
        var screechFm = new Oscillator();
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float speed = Synth.SmoothStep(t / 5f) * (t < crash ? 1f : 0f);
            if ((i & 15) == 0) wind.SetBandPass(300f + 2200f * speed, 0.7f);
            float white = noise.White();
            float y = wind.Process(white) * (0.3f + 1.5f * speed) * 1.2f + rush.Process(white) * speed * 0.25f;
            y += rumble.Process(noise.Brown()) * (1f + 3f * speed);
            float brakes = Envelope.Gate(t, 1.5f, 0.1f, 2.3f, 0.2f) + Envelope.Gate(t, 3.2f, 0.1f, 4.4f, 0.3f) * 0.8f
                         + Envelope.Gate(t, 5.0f, 0.1f, 6.0f, 0.3f);
            float hz = 2400f + 300f * MathF.Sin(Synth.TwoPi * 5f * t) + 200f * screechFm.Sine(173f);
            y += screech.Sine(hz) * brakes * 0.3f;
            b[i] = y;
        }
        var rng = new NoiseSource(563);
        for (float t = 0.3f; t < crash;)
        {
            float speed = Synth.SmoothStep(t / 5f);
            float f0 = rng.Range(500f, 1500f);
            Layers.Strike(b, t, [f0, f0 * 1.63f, f0 * 2.41f], [0.03f, 0.02f, 0.012f], [1f, 0.6f, 0.3f], rng.Range(0.2f, 0.6f) * (0.4f + speed), (uint)(t * 1000f));
            t += 1f / (5f + 25f * speed) * rng.Range(0.5f, 1.5f);
        }
        Layers.Thud(b, crash, 75f, 30f, 0.25f, 3f);
        Layers.Burst(b, crash, Biquad.LowPass(400f), 0.003f, 0.2f, 3f, 564);
        for (int k = 0; k < 6; k++)
        {
            float f0 = rng.Range(180f, 900f);
            Layers.Strike(b, crash + k * 0.015f, [f0, f0 * 1.51f, f0 * 2.23f, f0 * 3.17f], [0.3f, 0.2f, 0.12f, 0.08f], [1f, 0.7f, 0.5f, 0.3f], 0.8f, (uint)(570 + k), hardness: 0.004f);
        }
        Dsp.Normalize(b, 1f);
        Dsp.Saturate(b, 1.6f);
        Reverb.Apply(b, 0.3f, 0.6f, 0.5f, 1.3f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>The arrival chime: one warm, bell-like ding.</summary>
    public static float[] LiftSignal()
    {
        var b = Synth.Buffer(1.6f);
        Layers.Strike(b, 0.002f, [880f, 1760f, 2649f, 3661f], [0.45f, 0.25f, 0.12f, 0.08f], [1f, 0.35f, 0.15f, 0.08f], 1f, 581, hardness: 0.002f);
        Reverb.Apply(b, 0.2f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b);
    }
}
