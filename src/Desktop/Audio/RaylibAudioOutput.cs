using Greyhalls.Platform.App;
using Greyhalls.Platform.Audio;
using Raylib_cs;

namespace Greyhalls.Desktop.Audio;

/// <summary>
/// The desktop's sound device: the engine's voices played through the graphics library's audio.
/// </summary>
/// <remarks>
/// <para>Plug it in once at start-up, after the engine exists:
/// <c>engine.Audio.UseOutput(new RaylibAudioOutput(engine.Log));</c>. The engine then owns it and
/// disposes it in <c>engine.Audio.Dispose()</c>, which the host calls before disposing the engine;
/// that frees every uploaded clip and closes the device.</para>
/// <para>Without a sound device the game runs silent: the constructor says so once in the engine log
/// and every call does nothing, while the engine's model of what plays goes on unchanged.</para>
/// <para>Each clip is uploaded once, on first use or when preloaded. One-shots play on aliases of the
/// uploaded clip (at most <see cref="MaxAliasesPerClip"/> per clip at once; beyond that the oldest is
/// taken over). Main voices are streamed from the clip's samples (see <see cref="LoopStream"/>), which is
/// how they loop without a gap; streams are refilled in <see cref="Update"/>, every frame.</para>
/// </remarks>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>The engine log line written when no device can be opened.</summary>
    public const string SilentMessage = "No sound device could be opened: the game runs silent.";

    /// <summary>How many one-shots of one clip can sound at the same time.</summary>
    public const int MaxAliasesPerClip = 8;

    private enum VoiceKind : byte { None, Alias, Stream }

    private struct DeviceVoice
    {
        public VoiceKind Kind;
        public bool Held;
        public ClipSounds? Clip;
        public int Alias;
        public LoopStream? Stream;
    }

    private readonly EngineLog log;
    private readonly bool ownsDevice;
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<LoopStream> streams = new();
    private DeviceVoice[] voices = new DeviceVoice[32];
    private long stamp;
    private bool disposed;

    /// <summary>Opens the default sound device, unless one is open already.</summary>
    public RaylibAudioOutput(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = Raylib.IsAudioDeviceReady();
        }
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Warning(SilentMessage);
    }

    public bool IsReady { get; private set; }

    /// <summary>Clips uploaded so far (including any the device refused).</summary>
    internal int UploadedClipCount => clips.Count;

    /// <summary>The aliases made so far for a clip, or -1 when it was never uploaded.</summary>
    internal int AliasCountOf(AudioClip clip) => clips.TryGetValue(clip, out var c) ? c.AliasCount : -1;

    /// <summary>Streams made so far, in use or pooled.</summary>
    internal int StreamCount => streams.Count;

    /// <summary>Whether the device is sounding a voice right now.</summary>
    internal bool IsVoiceSounding(int voice)
    {
        if (!Holds(voice)) return false;
        ref var v = ref voices[voice];
        return v.Kind == VoiceKind.Alias ? Raylib.IsSoundPlaying(v.Clip![v.Alias]) : Raylib.IsAudioStreamPlaying(v.Stream!.Stream);
    }

    public void PrepareClip(AudioClip clip)
    {
        if (IsReady) Upload(clip);
    }

    public void StartVoice(int voice, in VoiceStart start)
    {
        if (!IsReady || voice < 0) return;
        if (voice >= voices.Length) Array.Resize(ref voices, Math.Max(voices.Length * 2, voice + 1));
        Release(voice, cut: true); // the contract says this never holds anything; be safe anyway
        if (start.OneShot) StartAlias(voice, in start);
        else StartStream(voice, in start);
    }

    public void StopVoice(int voice) => Release(voice, cut: true);

    public void ReleaseVoice(int voice) => Release(voice, cut: false);

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!Holds(voice)) return;
        ref var v = ref voices[voice];
        if (v.Kind == VoiceKind.Alias) Raylib.SetSoundVolume(v.Clip![v.Alias], volume);
        else Raylib.SetAudioStreamVolume(v.Stream!.Stream, volume);
    }

    public void SetVoicePan(int voice, float pan)
    {
        if (!Holds(voice)) return;
        ref var v = ref voices[voice];
        if (v.Kind == VoiceKind.Alias) Raylib.SetSoundPan(v.Clip![v.Alias], DevicePan(pan));
        else Raylib.SetAudioStreamPan(v.Stream!.Stream, DevicePan(pan));
    }

    /// <summary>
    /// The device's pan scale runs the other way round from ours and is centred on 0.5: 1 is all
    /// left, 0 all right.
    /// </summary>
    private static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!Holds(voice)) return;
        ref var v = ref voices[voice];
        // The device ignores a rate of 0, so a held voice is paused instead.
        bool hold = pitch <= 0f;
        if (v.Kind == VoiceKind.Alias)
        {
            var s = v.Clip![v.Alias];
            if (hold && !v.Held) Raylib.PauseSound(s);
            else if (!hold && v.Held) Raylib.ResumeSound(s);
            if (!hold) Raylib.SetSoundPitch(s, pitch);
        }
        else
        {
            var s = v.Stream!.Stream;
            if (hold && !v.Held) Raylib.PauseAudioStream(s);
            else if (!hold && v.Held) Raylib.ResumeAudioStream(s);
            if (!hold) Raylib.SetAudioStreamPitch(s, pitch);
        }
        v.Held = hold;
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (Holds(voice) && voices[voice].Kind == VoiceKind.Stream) voices[voice].Stream!.Loop = loop;
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var s in streams) s.Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (IsReady)
        {
            foreach (var s in streams) s.Dispose();
            foreach (var c in clips.Values) c.Dispose();
            if (ownsDevice) Raylib.CloseAudioDevice();
        }
        streams.Clear();
        clips.Clear();
        Array.Clear(voices);
        IsReady = false;
    }

    private void StartAlias(int voice, in VoiceStart start)
    {
        var clip = Upload(start.Clip);
        if (!clip.IsValid) return;
        int alias = clip.Take(voice, ++stamp, out int evicted);
        if (alias < 0) return;
        if (evicted >= 0) voices[evicted] = default;
        var sound = clip[alias];
        Raylib.SetSoundVolume(sound, start.Volume);
        Raylib.SetSoundPan(sound, DevicePan(start.Pan));
        if (start.Pitch > 0f) Raylib.SetSoundPitch(sound, start.Pitch);
        Raylib.PlaySound(sound);
        if (start.Pitch <= 0f) Raylib.PauseSound(sound);
        voices[voice] = new DeviceVoice { Kind = VoiceKind.Alias, Clip = clip, Alias = alias, Held = start.Pitch <= 0f };
    }

    private void StartStream(int voice, in VoiceStart start)
    {
        var clip = start.Clip;
        if (clip.FrameCount == 0) return;
        var stream = RentStream(clip.SampleRate, clip.Channels);
        if (stream == null) return;
        Raylib.SetAudioStreamVolume(stream.Stream, start.Volume);
        Raylib.SetAudioStreamPan(stream.Stream, DevicePan(start.Pan));
        Raylib.SetAudioStreamPitch(stream.Stream, start.Pitch > 0f ? start.Pitch : 1f);
        stream.Begin(clip, start.Loop, (int)(start.Position * clip.SampleRate));
        if (start.Pitch <= 0f) Raylib.PauseAudioStream(stream.Stream);
        voices[voice] = new DeviceVoice { Kind = VoiceKind.Stream, Stream = stream, Held = start.Pitch <= 0f };
    }

    private LoopStream? RentStream(int sampleRate, int channels)
    {
        foreach (var s in streams)
            if (!s.InUse && s.SampleRate == sampleRate && s.Channels == channels) return s;
        // A stream still playing out a finished voice's end is cut short rather than growing the
        // pool: if the device stalls, streams never finish draining and the pool would grow unbounded.
        foreach (var s in streams)
        {
            if (!s.IsDraining || s.SampleRate != sampleRate || s.Channels != channels) continue;
            s.Stop();
            return s;
        }
        var made = LoopStream.Create(sampleRate, channels);
        if (made == null)
        {
            log.Warning($"The sound device refused a stream of {sampleRate} Hz, {channels} channel(s); that sound plays silent.");
            return null;
        }
        streams.Add(made);
        return made;
    }

    private ClipSounds Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = ClipSounds.Upload(clip, MaxAliasesPerClip);
        clips.Add(clip, sounds);
        if (!sounds.IsValid) log.Warning($"The sound device could not load the clip \"{clip.Name}\"; it plays silent.");
        return sounds;
    }

    private bool Holds(int voice) => IsReady && voice >= 0 && voice < voices.Length && voices[voice].Kind != VoiceKind.None;

    private void Release(int voice, bool cut)
    {
        if (!Holds(voice)) return;
        ref var v = ref voices[voice];
        if (v.Kind == VoiceKind.Alias)
        {
            if (cut) Raylib.StopSound(v.Clip![v.Alias]);
            v.Clip!.Free(v.Alias);
        }
        else if (cut) v.Stream!.Stop();
        else v.Stream!.Drain();
        v = default;
    }
}
