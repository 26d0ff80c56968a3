using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Doors, drawers, locks, vents, gates and the wall switch.</summary>
internal static class MechanismSounds
{
    // Body modes of a hollow-core office door, and of the small metal parts of its lock.
    private static ReadOnlySpan<float> DoorHz => [118f, 262f, 431f, 702f, 1130f];
    private static ReadOnlySpan<float> DoorDecays => [0.12f, 0.08f, 0.05f, 0.035f, 0.02f];
    private static ReadOnlySpan<float> DoorLevels => [1f, 0.8f, 0.6f, 0.4f, 0.25f];
    private static ReadOnlySpan<float> LatchHz => [2100f, 3400f, 5200f];
    private static ReadOnlySpan<float> LatchDecays => [0.02f, 0.015f, 0.01f];
    private static ReadOnlySpan<float> LatchLevels => [1f, 0.7f, 0.4f];

    // A steel gate: heavy and inharmonic.
    private static ReadOnlySpan<float> GateHz => [182f, 427f, 811f, 1310f, 1985f, 2760f];
    private static ReadOnlySpan<float> GateDecays => [0.45f, 0.32f, 0.22f, 0.15f, 0.1f, 0.07f];
    private static ReadOnlySpan<float> GateLevels => [1f, 0.8f, 0.7f, 0.5f, 0.35f, 0.25f];

    // Wood resonances of a desk drawer.
    private static ReadOnlySpan<float> DrawerHz => [220f, 480f, 950f, 1700f];
    private static ReadOnlySpan<float> DrawerDecays => [0.02f, 0.015f, 0.01f, 0.006f];

    /// <summary>A drawer sliding out on wooden runners, stopping against its catch, the contents shifting.</summary>
    public static float[] DrawerOpen()
    {
        var b = Synth.Buffer(0.95f);
        Slide(b, 0.02f, 0.68f, 50f, 85f, 301);
        Layers.Strike(b, 0.71f, [180f, 420f, 760f], [0.05f, 0.03f, 0.02f], [1f, 0.6f, 0.4f], 0.45f, 302);
        Layers.Strike(b, 0.73f, [2300f, 3100f], [0.02f, 0.012f], [1f, 0.6f], 0.12f, 303);
        Layers.Strike(b, 0.765f, [2700f, 3900f], [0.02f, 0.012f], [1f, 0.6f], 0.08f, 304);
        Reverb.Apply(b, 0.12f, 0.3f, 0.6f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A drawer pushed home: the slide, then a solid wooden knock as it meets the frame.</summary>
    public static float[] DrawerClose()
    {
        var b = Synth.Buffer(0.85f);
        Slide(b, 0.0f, 0.55f, 85f, 55f, 311);
        Layers.Thud(b, 0.56f, 140f, 80f, 0.04f, 0.5f);
        Layers.Strike(b, 0.56f, [165f, 390f, 700f, 1250f], [0.07f, 0.04f, 0.025f, 0.015f], [1f, 0.7f, 0.5f, 0.3f], 0.9f, 312);
        Layers.Strike(b, 0.58f, [2500f, 3300f], [0.02f, 0.012f], [1f, 0.6f], 0.12f, 313);
        Reverb.Apply(b, 0.12f, 0.3f, 0.6f);
        return Dsp.FinishOneShot(b);
    }

    private static void Slide(float[] b, float start, float length, float fromRate, float toRate, uint seed)
    {
        // Chatter of the runners plus the steady hiss of wood on wood.
        Layers.Creak(b, start, length, u => Synth.Lerp(fromRate, toRate, u), u => MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.2f)),
            DrawerHz, DrawerDecays, 0.35f, seed, jitter: 0.25f);
        Layers.Rustle(b, start, length, 500f, 650f, 0.35f, seed + 1, grainRate: 70f, q: 1.5f);
    }

    /// <summary>The latch clicks back, then the hinge creaks through the swing, rising and falling.</summary>
    public static float[] DoorOpen()
    {
        var b = Synth.Buffer(1.45f);
        Layers.Strike(b, 0.02f, LatchHz, LatchDecays, LatchLevels, 0.5f, 321);
        Layers.Strike(b, 0.09f, LatchHz, LatchDecays, LatchLevels, 0.35f, 322, spread: 0.9f);
        Layers.Creak(b, 0.15f, 0.98f,
            u => Envelope.Curve(u, [0f, 90f, 0.25f, 260f, 0.55f, 180f, 0.8f, 320f, 1f, 140f]),
            u => MathF.Sin(MathF.PI * u) * (0.75f + 0.25f * MathF.Sin(u * 23f)),
            [350f, 780f, 1650f, 2600f], [0.007f, 0.005f, 0.004f, 0.003f], 0.9f, 323, jitter: 0.08f);
        Layers.Rustle(b, 0.2f, 1.0f, 300f, 450f, 0.12f, 324, grainRate: 30f, q: 0.7f);
        Reverb.Apply(b, 0.35f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A short creak, then the slab hits the frame and the latch snaps in.</summary>
    public static float[] DoorClose()
    {
        var b = Synth.Buffer(1.15f);
        Layers.Creak(b, 0.0f, 0.55f, u => Synth.Lerp(250f, 120f, u), u => MathF.Sin(MathF.PI * u),
            [350f, 780f, 1650f, 2600f], [0.007f, 0.005f, 0.004f, 0.003f], 0.7f, 331, jitter: 0.08f);
        Layers.Thud(b, 0.6f, 100f, 55f, 0.08f, 0.8f);
        Layers.Burst(b, 0.6f, Biquad.LowPass(500f), 0.002f, 0.04f, 0.6f, 332);
        Layers.Strike(b, 0.6f, DoorHz, DoorDecays, DoorLevels, 1f, 333, hardness: 0.004f);
        Layers.Strike(b, 0.61f, LatchHz, LatchDecays, LatchLevels, 0.4f, 334);
        Reverb.Apply(b, 0.4f, 0.5f, 0.5f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A key scrapes in, turns with a click and the bolt draws back with a heavier clunk.</summary>
    public static float[] DoorUnlock()
    {
        var b = Synth.Buffer(0.6f);
        Layers.Rustle(b, 0.0f, 0.13f, 3500f, 4200f, 0.3f, 341, grainRate: 300f, q: 2f);
        Layers.Strike(b, 0.22f, [2600f, 4100f, 6000f], [0.015f, 0.01f, 0.006f], [1f, 0.6f, 0.3f], 0.5f, 342);
        Layers.Strike(b, 0.32f, [310f, 900f, 1500f, 2300f], [0.05f, 0.04f, 0.025f, 0.015f], [0.6f, 1f, 0.7f, 0.4f], 1f, 343);
        Reverb.Apply(b, 0.2f, 0.4f, 0.5f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>The handle is tried and the door rattles in its frame without giving.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DoorIsLocked()
    {
        var b = Synth.Buffer(0.7f);
        ReadOnlySpan<float> times = [0.0f, 0.11f, 0.2f, 0.33f];
        ReadOnlySpan<float> gains = [1f, 0.7f, 0.9f, 0.6f];
        for (int k = 0; k < times.Length; k++)
        {
            Layers.Strike(b, times[k] + 0.005f, [1100f, 1900f, 3100f], [0.03f, 0.02f, 0.015f], [1f, 0.7f, 0.4f], 0.5f * gains[k], (uint)(351 + k));
            Layers.Thud(b, times[k] + 0.008f, 150f, 110f, 0.025f, 0.6f * gains[k]);
            Layers.Burst(b, times[k] + 0.008f, Biquad.LowPass(700f), 0.002f, 0.02f, 0.5f * gains[k], (uint)(361 + k));
        }
        Reverb.Apply(b, 0.25f, 0.4f, 0.5f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A sheet-metal vent cover coming off: a bright clang wobbling as the thin plate bends, then a rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] VentOpen()
    {
        var b = Synth.Buffer(1.0f);
        ReadOnlySpan<float> hz = [310f, 733f, 1187f, 1650f, 2240f, 3010f, 3890f];
        ReadOnlySpan<float> decays = [0.35f, 0.25f, 0.2f, 0.15f, 0.12f, 0.09f, 0.07f];
        ReadOnlySpan<float> levels = [1f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f];
        Layers.Strike(b, 0.005f, hz, decays, levels, 1f, 371, hardness: 0.002f);
        Layers.Burst(b, 0.005f, Biquad.LowPass(500f), 0.002f, 0.03f, 0.5f, 372);
        Layers.Strike(b, 0.12f, hz, decays, levels, 0.45f, 373, spread: 1.03f);
        Layers.Strike(b, 0.2f, hz, decays, levels, 0.2f, 374, spread: 0.97f);
        Layers.Strike(b, 0.26f, hz, decays, levels, 0.15f, 375, spread: 1.06f);
        Layers.Strike(b, 0.3f, hz, decays, levels, 0.1f, 376);
        for (int i = 0; i < b.Length; i++) b[i] *= 1f + 0.3f * MathF.Sin(Synth.TwoPi * 7f * Synth.Time(i));
        Reverb.Apply(b, 0.35f, 0.5f, 0.4f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A steel gate: the latch bar clanks, the hinges squeal through the swing, and it clangs against its stop.</summary>
    public static float[] GatesOpen()
    {
        var b = Synth.Buffer(2.3f);
        Layers.Strike(b, 0.0f, GateHz, GateDecays, GateLevels, 1f, 381, hardness: 0.003f);
        Layers.Creak(b, 0.25f, 1.35f,
            u => Envelope.Curve(u, [0f, 420f, 0.3f, 640f, 0.6f, 560f, 1f, 700f]),
            u => MathF.Sin(MathF.PI * u) * (0.8f + 0.2f * MathF.Sin(u * 17f)),
            [900f, 1750f, 2900f], [0.012f, 0.01f, 0.008f], 0.5f, 382, jitter: 0.05f);
        Layers.Rustle(b, 0.2f, 1.5f, 250f, 320f, 0.25f, 383, grainRate: 40f, q: 1.2f);
        Layers.Strike(b, 1.65f, GateHz, GateDecays, GateLevels, 0.8f, 384, spread: 0.96f);
        Reverb.Apply(b, 0.5f, 0.6f, 0.4f, 1.3f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A locked gate shaken: metal knocking on metal, and the small jingle of the chain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GateIsLocked()
    {
        var b = Synth.Buffer(0.85f);
        var rng = new NoiseSource(391);
        ReadOnlySpan<float> times = [0.0f, 0.07f, 0.16f, 0.24f, 0.36f];
        for (int k = 0; k < times.Length; k++)
        {
            float g = rng.Range(0.5f, 1f);
            Layers.Strike(b, times[k], GateHz, GateDecays, GateLevels, g, (uint)(392 + k), spread: rng.Range(1.2f, 1.5f));
            Layers.Strike(b, times[k] + 0.01f, [3200f, 4500f], [0.03f, 0.02f], [1f, 0.6f], 0.3f * g, (uint)(402 + k));
        }
        Reverb.Apply(b, 0.4f, 0.5f, 0.4f, 1.2f);
        return Dsp.FinishOneShot(b);
    }

    /// <summary>A wall toggle: the press and then the snap of the rocker, small and plastic.</summary>
    public static float[] Switch()
    {
        var b = Synth.Buffer(0.12f);
        Layers.Strike(b, 0.003f, [1800f, 3500f], [0.01f, 0.006f], [1f, 0.5f], 0.5f, 411, hardness: 0.001f);
        Layers.Strike(b, 0.025f, [600f, 2600f, 4800f, 7000f], [0.015f, 0.012f, 0.008f, 0.005f], [0.6f, 1f, 0.6f, 0.3f], 1f, 412, hardness: 0.001f);
        return Dsp.FinishOneShot(b);
    }
}
