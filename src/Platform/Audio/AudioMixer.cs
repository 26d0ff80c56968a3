namespace Greyhalls.Platform.Audio;

/// <summary>
/// A mixer asset: a tree of groups under a master group, and named parameters in decibels that the
/// game may set at run time, each driving the level of one group.
/// </summary>
/// <remarks>
/// The game builds its mixer once and registers it as a resource; players route to its groups through
/// <see cref="AudioSource.OutputAudioMixerGroup"/>. Level changes reach the sound device at the next
/// frame's audio update. Decibel values are held within −80..20; −80 dB silences a group completely.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>The lowest level: a group at or below it is silent (gain 0).</summary>
    public const float MinimumDecibels = -80f;

    /// <summary>The highest level a parameter accepts.</summary>
    public const float MaximumDecibels = 20f;

    private readonly Dictionary<string, ExposedVolume> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "AudioMixer", string masterName = "Master")
    {
        Name = name;
        Master = new AudioMixerGroup(this, masterName, null);
    }

    public string Name { get; }

    /// <summary>The root group; every other group feeds into it.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>The names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ExposedParameters => parameters.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/')) throw new ArgumentException("A group name cannot contain '/'.", nameof(name));
        parent ??= Master;
        if (parent.AudioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        return new AudioMixerGroup(this, name, parent);
    }

    /// <summary>
    /// Exposes the level of <paramref name="group"/> as the parameter <paramref name="parameter"/>,
    /// starting at <paramref name="defaultDecibels"/>.
    /// </summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group, float defaultDecibels = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.AudioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (parameters.ContainsKey(parameter)) throw new ArgumentException($"The parameter \"{parameter}\" is already exposed.", nameof(parameter));
        float db = Clamp(defaultDecibels);
        parameters.Add(parameter, new ExposedVolume(group, db));
        group.SetVolume(db);
    }

    /// <summary>
    /// The groups whose path contains <paramref name="subPath"/> as a run of whole names, in tree order
    /// (a group before its children, siblings in the order they were added).
    /// </summary>
    /// <remarks>
    /// "SoundEffects" matches "Master/SoundEffects" and "Master/SoundEffects/Steps" but not
    /// "Master/SoundEffectsEcho"; "Master" matches every group; "" matches every group.
    /// </remarks>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        string[] wanted = subPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<AudioMixerGroup>();
        Collect(Master, wanted, found);
        return found.ToArray();
    }

    /// <summary>Sets an exposed parameter in decibels; false when no such parameter exists or the value is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (float.IsNaN(value) || !parameters.TryGetValue(name, out var p)) return false;
        p.Group.SetVolume(Clamp(value));
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false when no such parameter exists.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!parameters.TryGetValue(name, out var p))
        {
            value = 0f;
            return false;
        }
        value = p.Group.VolumeDecibels;
        return true;
    }

    /// <summary>Returns an exposed parameter to the value the mixer was built with.</summary>
    public bool ClearFloat(string name)
    {
        if (!parameters.TryGetValue(name, out var p)) return false;
        p.Group.SetVolume(p.DefaultDecibels);
        return true;
    }

    /// <summary>The linear gain of a level: 10^(dB/20), and exactly 0 at or below −80 dB.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MinimumDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    private static float Clamp(float db) => Math.Clamp(db, MinimumDecibels, MaximumDecibels);

    private static void Collect(AudioMixerGroup group, string[] wanted, List<AudioMixerGroup> found)
    {
        if (Matches(group.Path, wanted)) found.Add(group);
        foreach (var child in group.Children) Collect(child, wanted, found);
    }

    private static bool Matches(string path, string[] wanted)
    {
        if (wanted.Length == 0) return true;
        string[] names = path.Split('/');
        for (int start = 0; start + wanted.Length <= names.Length; start++)
        {
            int i = 0;
            while (i < wanted.Length && string.Equals(names[start + i], wanted[i], StringComparison.Ordinal)) i++;
            if (i == wanted.Length) return true;
        }
        return false;
    }

    private sealed record ExposedVolume(AudioMixerGroup Group, float DefaultDecibels);

    public override string ToString() => Name;
}
