using Greyhalls.Platform.Audio;
using Raylib_cs;

namespace Greyhalls.Desktop.Audio;

/// <summary>
/// One clip uploaded to the device, and the aliases that play it: an alias shares the uploaded
/// samples but has its own cursor, volume and pitch, so one clip can sound several times at once.
/// </summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    private readonly Sound source;
    private readonly Sound[] aliases;
    private readonly int[] owners;
    private readonly long[] stamps;
    private int count;

    private ClipSounds(Sound source, int maxAliases)
    {
        this.source = source;
        aliases = new Sound[maxAliases];
        owners = new int[maxAliases];
        stamps = new long[maxAliases];
    }

    public bool IsValid { get; private set; }

    public int AliasCount => count;

    /// <summary>Uploads the clip's samples (converted by the device to its own format and rate).</summary>
    public static ClipSounds Upload(AudioClip clip, int maxAliases)
    {
        Sound sound = default;
        if (clip.FrameCount > 0)
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount, // frames, despite the name
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        return new ClipSounds(sound, maxAliases) { IsValid = clip.FrameCount > 0 && Raylib.IsSoundValid(sound) };
    }

    public Sound this[int alias] => aliases[alias];

    /// <summary>
    /// An alias for <paramref name="voice"/>: an idle one, else a new one, else one whose voice has been
    /// released but still rings, else the oldest in use. -1 when none can be had.
    /// </summary>
    /// <param name="evicted">The voice that lost its alias, or -1.</param>
    public int Take(int voice, long stamp, out int evicted)
    {
        evicted = -1;
        int pick = -1;
        for (int i = 0; i < count && pick < 0; i++)
            if (owners[i] < 0 && !Raylib.IsSoundPlaying(aliases[i])) pick = i;
        if (pick < 0 && count < aliases.Length)
        {
            var alias = Raylib.LoadSoundAlias(source);
            if (Raylib.IsSoundValid(alias))
            {
                aliases[count] = alias;
                owners[count] = -1;
                pick = count++;
            }
        }
        if (pick < 0) pick = Oldest(released: true);
        if (pick < 0)
        {
            pick = Oldest(released: false);
            if (pick >= 0) evicted = owners[pick];
        }
        if (pick < 0) return -1;
        Raylib.StopSound(aliases[pick]);
        owners[pick] = voice;
        stamps[pick] = stamp;
        return pick;
    }

    /// <summary>The alias no longer belongs to a voice; it may still ring out.</summary>
    public void Free(int alias) => owners[alias] = -1;

    public void Dispose()
    {
        for (int i = 0; i < count; i++) Raylib.UnloadSoundAlias(aliases[i]);
        count = 0;
        if (IsValid) Raylib.UnloadSound(source);
        IsValid = false;
    }

    private int Oldest(bool released)
    {
        int pick = -1;
        for (int i = 0; i < count; i++)
        {
            if ((owners[i] < 0) != released) continue;
            if (pick < 0 || stamps[i] < stamps[pick]) pick = i;
        }
        return pick;
    }
}
