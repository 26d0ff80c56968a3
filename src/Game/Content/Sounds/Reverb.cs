using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// Small mono room reverb (parallel damped combs into series all-passes). The halls are hard-walled
/// offices, so most mechanisms and voices get a little of it; carpet sounds get none.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime delays (in samples at 22050 Hz) so the combs' echoes do not pile up into a pitch.
    private static readonly int[] CombDelays = [558, 594, 638, 678, 711, 745, 778, 808];
    private static readonly int[] AllPassDelays = [278, 220, 170, 112];

    private readonly float[][] _combs;
    private readonly float[] _combFilter;
    private readonly int[] _combIndex;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0..1: larger rooms ring longer.</param>
    /// <param name="damping">0..1: how quickly highs die in the tail.</param>
    /// <param name="scale">Stretches every delay; above 1 for a bigger space.</param>
    public Reverb(float size, float damping, float scale = 1f)
    {
        _feedback = 0.7f + 0.28f * Synth.Clamp01(size);
        _damp = 0.05f + 0.6f * Synth.Clamp01(damping);
        _combs = new float[CombDelays.Length][];
        for (int i = 0; i < _combs.Length; i++) _combs[i] = new float[Math.Max(1, (int)(CombDelays[i] * scale))];
        _combFilter = new float[CombDelays.Length];
        _combIndex = new int[CombDelays.Length];
        _allPasses = new float[AllPassDelays.Length][];
        for (int i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[Math.Max(1, (int)(AllPassDelays[i] * scale))];
        _allPassIndex = new int[AllPassDelays.Length];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float input = x * 0.06f;
        float sum = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int k = _combIndex[c];
            float y = line[k];
            _combFilter[c] = y * (1f - _damp) + _combFilter[c] * _damp;
            line[k] = input + _combFilter[c] * _feedback;
            _combIndex[c] = k + 1 == line.Length ? 0 : k + 1;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int k = _allPassIndex[a];
            float buffered = line[k];
            line[k] = sum + buffered * 0.5f;
            sum = buffered - sum;
            _allPassIndex[a] = k + 1 == line.Length ? 0 : k + 1;
        }
        return sum;
    }

    /// <summary>Mixes the reverberated signal into <paramref name="buffer"/> in place; the caller leaves room for the tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] buffer, float wet, float size, float damping, float scale = 1f)
    {
        var reverb = new Reverb(size, damping, scale);
        for (int i = 0; i < buffer.Length; i++) buffer[i] += wet * reverb.Process(buffer[i]);
    }
}
