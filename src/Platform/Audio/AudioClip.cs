namespace Greyhalls.Platform.Audio;

/// <summary>
/// A sound clip held in memory as 32-bit float samples in the range −1..1.
/// </summary>
/// <remarks>
/// Clips are immutable once made: the sample array is owned by the clip and read by every player
/// that plays it, so no caller may write to it after construction. Multi-channel clips interleave
/// their samples (left, right, left, …).
/// </remarks>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The clip's name (its resource path when it was loaded by path).</summary>
    public string Name { get; }

    /// <summary>Interleaved samples, −1..1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
