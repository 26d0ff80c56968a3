using System.Numerics;

namespace Greyhalls.Platform.Audio;

public sealed partial class AudioSystem
{
    // Listeners in the order they were enabled; the last one is heard through. Rarely more than one.
    private readonly List<AudioListener> listeners = new(2);

    /// <summary>The listener sounds are heard from, if any.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>
    /// How loud (0..1) and where between the speakers (−1..1) a player is heard from the listener.
    /// </summary>
    /// <remarks>
    /// The level follows the inverse-distance law beyond <see cref="AudioSource.MinDistance"/> (the way
    /// a sound thins out in open air, −6 dB for each doubling), and fades to nothing over the last
    /// fifth before <see cref="AudioSource.MaxDistance"/> so that far sounds end without a step. The
    /// pan is the sine of the bearing from the listener's facing, eased toward the centre within a
    /// metre so a sound at one's feet does not jump from ear to ear. Both are blended with the flat
    /// sound by <see cref="AudioSource.SpatialBlend"/>.
    /// </remarks>
    private (float Gain, float Pan) Spatial(AudioSource owner)
    {
        float blend = owner.SpatialBlend;
        var listener = Listener;
        if (blend <= 0f || listener == null || owner.GameObjectOrNull == null) return (1f, 0f);
        var ear = listener.Transform;
        Vector3 offset = owner.Transform.Position - ear.Position;
        float distance = offset.Length();
        float min = owner.MinDistance, max = MathF.Max(owner.MaxDistance, min);
        float gain = distance <= min ? 1f : min / distance;
        float fadeStart = max - 0.2f * (max - min);
        if (distance >= max) gain = 0f;
        else if (distance > fadeStart) gain *= (max - distance) / (max - fadeStart);

        float pan = 0f;
        if (distance > 1e-4f)
        {
            pan = Vector3.Dot(offset / distance, ear.Right);
            if (distance < 1f) pan *= distance;
        }
        return (1f + (gain - 1f) * blend, pan * blend);
    }
}
