using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Things in the hands and the inventory panel: boxes, pockets, clicks, drinks and the toy duck.</summary>
internal static class ItemSounds
{
    // The hollow modes of an empty office box; the drop and the pickup share them.
    private static ReadOnlySpan<float> BoxHz => [142f, 238f, 395f, 612f, 905f];
    private static ReadOnlySpan<float> BoxDecays => [0.09f, 0.06f, 0.04f, 0.03f, 0.02f];
    private static ReadOnlySpan<float> BoxLevels => [1f, 0.7f, 0.5f, 0.3f, 0.2f];

    /// <summary>A cardboard box landing: a hollow thump with its flaps rattling and a small bounce.</summary>
    public static float[] CardboxDrop()
    {
        var b = Synth.Buffer(0.7f);
        Layers.Strike(b, 0.01f, BoxHz, BoxDecays, BoxLevels, 1f, 201, hardness: 0.006f);
        Layers.Burst(b, 0.01f, Biquad.LowPass(600f), 0.002f, 0.03f, 0.5f, 202);
        Layers.Thud(b, 0.01f, 85f, 50f, 0.05f, 0.4f);
        Layers.Strike(b, 0.13f, BoxHz, BoxDecays, BoxLevels, 0.35f, 203, hardness: 0.004f, spread: 1.05f);
        Layers.Rustle(b, 0.01f, 0.18f, 2600f, 2000f, 0.25f, 204, grainRate: 220f);
        Reverb.Apply(b, 0.15f, 0.3f, 0.6f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Lifting a box: cardboard crinkling under the fingers and a light knock as it leaves the floor.</summary>
    public static float[] CardboxPickup()
    {
        var b = Synth.Buffer(0.55f);
        Layers.Strike(b, 0.02f, BoxHz, BoxDecays, BoxLevels, 0.45f, 211, hardness: 0.004f, spread: 1.1f);
        Layers.Rustle(b, 0.0f, 0.45f, 1200f, 2600f, 0.8f, 212, grainRate: 260f, q: 1.4f);
        Layers.Rustle(b, 0.05f, 0.35f, 320f, 380f, 0.5f, 213, grainRate: 90f, q: 3f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Opening the bag: a rustle rising in colour under a zip, ending on a soft tick.</summary>
    public static float[] InventoryOpen() => BagZip(900f, 3000f, 70f, 140f, 221, endTick: true);

    /// <summary>Closing the bag: the same gesture falling, ending on the flap's soft thump.</summary>
    public static float[] InventoryClose() => BagZip(3000f, 900f, 140f, 70f, 231, endTick: false);

    private static float[] BagZip(float fromHz, float toHz, float zipFrom, float zipTo, uint seed, bool endTick)
    {
        var b = Synth.Buffer(0.4f);
        Layers.Rustle(b, 0.0f, 0.3f, fromHz, toHz, 0.7f, seed);
        Layers.Creak(b, 0.04f, 0.22f, u => Synth.Lerp(zipFrom, zipTo, u), u => MathF.Sin(MathF.PI * u),
            [3400f, 5200f], [0.004f, 0.003f], 0.35f, seed + 1, jitter: 0.15f);
        if (endTick)
        {
            Layers.Strike(b, 0.29f, [2200f, 3600f], [0.012f, 0.008f], [1f, 0.5f], 0.35f, seed + 2);
        }
        else
        {
            Layers.Thud(b, 0.27f, 150f, 90f, 0.03f, 0.5f);
            Layers.Burst(b, 0.27f, Biquad.LowPass(800f), 0.003f, 0.025f, 0.4f, seed + 2);
        }
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Taking an item: a quick swish of the sleeve, a light tick of the object, a pocket thump.</summary>
    public static float[] GrabInventoryItem()
    {
        var b = Synth.Buffer(0.3f);
        Layers.Rustle(b, 0.0f, 0.16f, 1800f, 2800f, 0.8f, 241, grainRate: 200f, q: 1.3f);
        Layers.Strike(b, 0.1f, [1850f, 2950f, 4300f], [0.015f, 0.01f, 0.006f], [1f, 0.6f, 0.3f], 0.4f, 242);
        Layers.Thud(b, 0.12f, 160f, 100f, 0.02f, 0.35f);
        Layers.Burst(b, 0.12f, Biquad.LowPass(450f), 0.002f, 0.02f, 0.3f, 243);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>Choosing a slot: the smallest, dry tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SelectSlot()
    {
        var b = Synth.Buffer(0.07f);
        Layers.Strike(b, 0.001f, [2400f, 4100f], [0.012f, 0.007f], [1f, 0.5f], 1f, 251, hardness: 0.001f);
        var osc = new Oscillator();
        for (int i = 0; i < b.Length; i++) b[i] += 0.3f * osc.Sine(1600f) * Envelope.Hit(Synth.Time(i), 0.001f, 0.001f, 0.008f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A menu button: a clean, rounded click with a little body, clearly a control and not the world.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MenuButton()
    {
        var b = Synth.Buffer(0.14f);
        var hi = new Oscillator();
        var mid = new Oscillator();
        var low = new Oscillator();
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            b[i] = Partial(ref hi, 1250f, 0.028f, t) + 0.35f * Partial(ref mid, 2500f, 0.012f, t) + 0.4f * Partial(ref low, 310f, 0.02f, t);
        }
        Layers.Burst(b, 0f, Biquad.HighPass(3000f), 0.0005f, 0.002f, 0.4f, 261);
        return Dsp.FinishOneShot(b);

        static float Partial(ref Oscillator o, float hz, float tau, float t) => o.Sine(hz) * Envelope.Hit(t, 0f, 0.001f, tau);
    }

    /// <summary>Three gulps of water: a rising swallow in the throat with bubbles and slosh around each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DrinkWater()
    {
        var b = Synth.Buffer(1.55f);
        var rng = new NoiseSource(271);
        ReadOnlySpan<float> gulps = [0.1f, 0.55f, 1.0f];
        foreach (float g in gulps)
        {
            Gulp(b, g + 0.12f, 0.8f);
            Layers.Rustle(b, g, 0.25f, 600f, 900f, 0.35f, (uint)(272 + g * 100), grainRate: 60f, q: 1.2f);
            for (int k = 0; k < 8; k++)
                Layers.Bubble(b, g + rng.Range(0f, 0.3f), rng.Range(450f, 1300f), rng.Range(0.008f, 0.02f), rng.Range(0.1f, 0.3f));
        }
        Layers.Muffle(b, 4000f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A sip of hot coffee: an airy slurp full of small bubbles, one swallow, a soft breath out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CoffeeSip()
    {
        var b = Synth.Buffer(1.1f);
        var noise = new NoiseSource(281);
        var flutter = new NoiseSource(282);
        var band = Biquad.BandPass(600f, 3f);
        var smooth = new OnePole(60f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            if ((i & 15) == 0) band.SetBandPass(Synth.Lerp(600f, 2200f, Synth.Clamp01((t - 0.05f) / 0.4f)), 3f);
            float amp = Envelope.Gate(t, 0.05f, 0.08f, 0.47f, 0.08f) * (0.5f + smooth.LowPass(flutter.Unit()));
            b[i] = 0.8f * band.Process(noise.Signed()) * amp;
        }
        var rng = new NoiseSource(283);
        for (int k = 0; k < 14; k++)
            Layers.Bubble(b, rng.Range(0.1f, 0.45f), rng.Range(1000f, 2500f), rng.Range(0.005f, 0.012f), rng.Range(0.05f, 0.15f));
        Gulp(b, 0.62f, 0.6f);
        var breath = new NoiseSource(284);
        var f1 = Biquad.BandPass(700f, 3f);
        var f2 = Biquad.BandPass(1200f, 4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float x = breath.Signed();
            b[i] += 0.25f * (f1.Process(x) + f2.Process(x)) * Envelope.Gate(t, 0.8f, 0.04f, 1.08f, 0.2f);
        }
        return Dsp.FinishOneShot(b);
    }

    /// <summary>The swallow: a low blob rising in pitch, with a wet click on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Gulp(float[] b, float start, float gain)
    {
        var osc = new Oscillator(0.25f);
        int s0 = Synth.Samples(start);
        int n = Math.Min(Synth.Samples(0.12f), b.Length - s0);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            b[s0 + i] += gain * osc.Sine(120f + 1400f * t) * Envelope.Hit(t, 0f, 0.008f, 0.035f);
        }
        Layers.Strike(b, start + 0.01f, [900f, 1500f], [0.01f, 0.006f], [1f, 0.5f], 0.25f * gain, (uint)(start * 1000f));
    }

    /// <summary>
    /// The rubber duck: air forced through the squeaker reed, a bright buzzy tone sliding up and
    /// wavering, then a smaller squeak as the rubber springs back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Duck()
    {
        var b = Synth.Buffer(0.52f);
        var reed = new Oscillator();
        var air = new NoiseSource(291);
        var airBand = Biquad.BandPass(2600f, 2f);
        var body1 = Biquad.Peak(1400f, 2f, 8f);
        var body2 = Biquad.Peak(2800f, 3f, 6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Synth.Time(i);
            float squeeze = Envelope.Gate(t, 0f, 0.015f, 0.29f, 0.04f);
            float release = Envelope.Gate(t, 0.34f, 0.01f, 0.47f, 0.04f) * 0.5f;
            float hz = t < 0.32f
                ? Envelope.Curve(t, [0f, 700f, 0.06f, 1350f, 0.29f, 1200f])
                : Envelope.Curve(t, [0.34f, 950f, 0.4f, 1100f, 0.47f, 1050f]);
            hz *= 1f + 0.03f * MathF.Sin(Synth.TwoPi * 25f * t);
            float x = reed.Square(hz, 0.3f) * 0.6f + airBand.Process(air.Signed()) * 0.4f;
            b[i] = body2.Process(body1.Process(x)) * (squeeze + release);
        }
        return Dsp.FinishOneShot(b);
    }
}
