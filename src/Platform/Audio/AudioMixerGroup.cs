namespace Greyhalls.Platform.Audio;

/// <summary>
/// One channel strip of an <see cref="AudioMixer"/>: players routed to it are scaled by its level and
/// by the levels of every group above it.
/// </summary>
/// <remarks>
/// Groups are made by <see cref="AudioMixer.AddGroup"/> and live as long as their mixer. A group's level
/// is set in decibels through an exposed parameter of the mixer (<see cref="AudioMixer.SetFloat"/>).
/// </remarks>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> children = new();

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
        parent?.children.Add(this);
    }

    public string Name { get; }

    /// <summary>The mixer that owns the group.</summary>
    public AudioMixer AudioMixer { get; }

    /// <summary>The group this one feeds into; null for the mixer's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The names from the master group down to this one, joined by "/" ("Master/SoundEffects").</summary>
    public string Path { get; }

    /// <summary>The groups that feed into this one, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Children => children;

    /// <summary>This group's own level in decibels (−80 is silent, 0 leaves the level as it is).</summary>
    public float VolumeDecibels { get; private set; }

    /// <summary>This group's own linear gain, 10^(dB/20), exactly 0 at −80 dB.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The linear gain a player routed here gets: this group's gain times every parent's.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = Gain;
            for (var p = Parent; p != null; p = p.Parent) g *= p.Gain;
            return g;
        }
    }

    internal void SetVolume(float decibels)
    {
        VolumeDecibels = decibels;
        Gain = AudioMixer.DecibelsToGain(decibels);
    }

    public override string ToString() => Path;
}
