namespace Greyhalls.Platform.Audio;

/// <summary>
/// A sound device that makes no sound but keeps what it was told: the headless host's output, and the
/// fallback of every engine until a real device is plugged in.
/// </summary>
/// <remarks>
/// The table of voices is indexed by voice number and only grows to the largest number used, so steady
/// play allocates nothing. <see cref="ActiveVoices"/> is for inspection and allocates its answer.
/// </remarks>
public sealed class SilentAudioOutput : IAudioOutput
{
    private SilentVoice[] voices = new SilentVoice[16];
    private bool[] active = new bool[16];

    /// <summary>False: nothing is heard.</summary>
    public bool IsReady => false;

    /// <summary>How many voices were started in all.</summary>
    public int StartedCount { get; private set; }

    /// <summary>How many voices are playing (started, and neither stopped nor released).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>How many voices were cut off by <see cref="StopVoice"/>.</summary>
    public int StoppedCount { get; private set; }

    /// <summary>How many voices ran to their end.</summary>
    public int ReleasedCount { get; private set; }

    /// <summary>How many frames the device was updated.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>The last voice started, if any.</summary>
    public SilentVoice? LastStarted { get; private set; }

    /// <summary>Clips handed to <see cref="PrepareClip"/>, counted once each.</summary>
    public int PreparedClipCount => prepared.Count;

    private readonly HashSet<AudioClip> prepared = new(ReferenceEqualityComparer.Instance);

    public void PrepareClip(AudioClip clip) => prepared.Add(clip);

    public void StartVoice(int voice, in VoiceStart start)
    {
        if (voice >= voices.Length)
        {
            int size = Math.Max(voices.Length * 2, voice + 1);
            Array.Resize(ref voices, size);
            Array.Resize(ref active, size);
        }
        if (!active[voice]) ActiveCount++;
        active[voice] = true;
        voices[voice] = new SilentVoice(voice, start, start.Volume, start.Pitch, start.Loop, start.Pan);
        LastStarted = voices[voice];
        StartedCount++;
        // A ring of the most recent starts, made at the first sound so steady play allocates nothing.
        history ??= new SilentVoice[HistoryLength];
        history[historyNext] = voices[voice];
        historyNext = (historyNext + 1) % HistoryLength;
        if (historyCount < HistoryLength) historyCount++;
    }

    private const int HistoryLength = 1024;
    private SilentVoice[]? history;
    private int historyNext, historyCount;

    /// <summary>The most recent voices started (up to a thousand), oldest first.</summary>
    public List<SilentVoice> History()
    {
        var list = new List<SilentVoice>(historyCount);
        for (int i = 0; i < historyCount; i++) list.Add(history![(historyNext - historyCount + i + HistoryLength) % HistoryLength]);
        return list;
    }

    /// <summary>How many of the recent voices played the clip with this name.</summary>
    public int StartedCountOf(string clipName)
    {
        int n = 0;
        for (int i = 0; i < historyCount; i++) if (history![i].Clip.Name == clipName) n++;
        return n;
    }

    /// <summary>The most recent voice of the clip with this name.</summary>
    /// <exception cref="InvalidOperationException">No recent voice played it.</exception>
    public SilentVoice LastStartedOf(string clipName)
    {
        for (int k = 1; k <= historyCount; k++)
        {
            var v = history![(historyNext - k + HistoryLength) % HistoryLength];
            if (v.Clip.Name == clipName) return v;
        }
        throw new InvalidOperationException($"No voice of \"{clipName}\" was started.");
    }

    public void StopVoice(int voice)
    {
        if (End(voice)) StoppedCount++;
    }

    public void ReleaseVoice(int voice)
    {
        if (End(voice)) ReleasedCount++;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Holds(voice)) voices[voice] = voices[voice] with { Volume = volume };
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (Holds(voice)) voices[voice] = voices[voice] with { Pitch = pitch };
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (Holds(voice)) voices[voice] = voices[voice] with { Loop = loop };
    }

    public void SetVoicePan(int voice, float pan)
    {
        if (Holds(voice)) voices[voice] = voices[voice] with { Pan = pan };
    }

    public void Update() => UpdateCount++;

    /// <summary>The voice as last told, if it is playing.</summary>
    public bool TryGetVoice(int voice, out SilentVoice state)
    {
        bool holds = Holds(voice);
        state = holds ? voices[voice] : default;
        return holds;
    }

    /// <summary>Every playing voice, by voice number.</summary>
    public List<SilentVoice> ActiveVoices()
    {
        var list = new List<SilentVoice>();
        for (int i = 0; i < active.Length; i++)
            if (active[i]) list.Add(voices[i]);
        return list;
    }

    public void Dispose() { }

    private bool Holds(int voice) => voice >= 0 && voice < active.Length && active[voice];

    private bool End(int voice)
    {
        if (!Holds(voice)) return false;
        active[voice] = false;
        ActiveCount--;
        return true;
    }
}
