using Greyhalls.Platform.App;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Platform.Audio;

/// <summary>
/// The engine's audio model: the table of voices that the players start, their timing, their levels,
/// and the sound device they are heard on.
/// </summary>
/// <remarks>
/// <para>Sound runs on real time, as in the component engines: a time scale of 0 (the inventory, the
/// pause menu) freezes the game but not what is playing. A voice of a clip of L seconds at pitch p
/// ends L/p seconds of real time after it started, whatever the device does, so whether a player is
/// playing is known without a device.</para>
/// <para>Per frame (driven by the players' own per-frame update, so hosts need not call it) finished
/// voices are retired, mixer and listener levels are applied to every voice, and the device is
/// updated. Voice records are pooled: steady play allocates nothing.</para>
/// <para>The system owns its <see cref="Output"/> and disposes it when replaced or disposed.</para>
/// </remarks>
public sealed partial class AudioSystem : IDisposable
{
    private readonly Clock clock;
    private readonly EngineLog log;
    private int lastFrame = -1;
    private float listenerVolume = 1f;

    internal AudioSystem(Clock clock, EngineLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>The sound device voices are played on.</summary>
    public IAudioOutput Output { get; private set; } = new SilentAudioOutput();

    /// <summary>A master level for everything heard, 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            if (float.IsNaN(value)) return;
            listenerVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Voices still sounding in the model (one-shots included).</summary>
    public int PlayingVoiceCount
    {
        get
        {
            RetireEnded();
            return liveCount;
        }
    }

    /// <summary>
    /// Plugs in a sound device. Looping and main voices already playing carry on there from where they
    /// are; one-shots in progress finish silently. The previous device is disposed.
    /// </summary>
    public void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, Output)) return;
        var old = Output;
        for (int i = 0; i < highWater; i++)
            if (voices[i].Live) old.StopVoice(i);
        old.Dispose();
        Output = output;
        double now = clock.RealTime;
        for (int i = 0; i < highWater; i++)
        {
            ref var v = ref voices[i];
            if (!v.Live || v.OneShot) continue;
            Reanchor(ref v, now);
            output.StartVoice(i, new VoiceStart(v.Clip!, v.SentVolume, v.Rate, v.Loop, false, v.Owner!.OutputAudioMixerGroup, (float)v.AnchorPosition, v.SentPan));
        }
    }

    /// <summary>Readies a clip on the device so that its first play starts without delay.</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Output.PrepareClip(clip);
    }

    /// <summary>
    /// The per-frame work: retires finished voices, applies mixer and listener levels, updates the
    /// device. The players call it once a frame; calling it again is harmless.
    /// </summary>
    public void Update()
    {
        lastFrame = clock.FrameCount;
        double now = clock.RealTime;
        for (int i = 0; i < highWater; i++)
        {
            ref var v = ref voices[i];
            if (!v.Live) continue;
            if (HasEnded(in v, now))
            {
                Output.ReleaseVoice(i);
                Free(i);
                continue;
            }
            PushLevel(i, ref v);
        }
        Output.Update();
    }

    /// <summary>Stops every voice and disposes the device; a silent device takes its place.</summary>
    public void Dispose()
    {
        for (int i = 0; i < highWater; i++)
        {
            if (!voices[i].Live) continue;
            Output.StopVoice(i);
            Free(i);
        }
        Output.Dispose();
        Output = new SilentAudioOutput();
    }

    internal void UpdateOncePerFrame()
    {
        if (clock.FrameCount != lastFrame) Update();
    }

    internal void Warn(string message) => log.Warning(message);

    /// <summary>The level that reaches the device for a voice of <paramref name="owner"/>.</summary>
    private float LevelOf(AudioSource owner, float scale, float spatialGain)
    {
        if (owner.Mute) return 0f;
        float gain = owner.OutputAudioMixerGroup?.EffectiveGain ?? 1f;
        return owner.Volume * scale * gain * listenerVolume * spatialGain;
    }
}
