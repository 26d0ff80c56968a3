using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Audio;

/// <summary>
/// A sound player on a scene object: a main voice started by <see cref="Play"/>, and any number of
/// layered one-shots started by <see cref="PlayOneShot"/>.
/// </summary>
/// <remarks>
/// <para>With <see cref="SpatialBlend"/> at 0 (the default) where the object is does not change what
/// is heard. Above 0, the sound is placed where the object stands, as heard from the scene's
/// <see cref="AudioListener"/>: quieter with distance beyond <see cref="MinDistance"/>, silent from
/// <see cref="MaxDistance"/> on, and panned toward the side it comes from.</para>
/// <para><see cref="Volume"/>, <see cref="Pitch"/>, <see cref="Mute"/> and
/// <see cref="OutputAudioMixerGroup"/> apply at once to everything the player is playing, one-shots
/// included. <see cref="Clip"/> and <see cref="Loop"/> describe the main voice: assigning a clip does
/// not interrupt what plays and takes effect at the next <see cref="Play"/>; switching
/// <see cref="Loop"/> applies to the main voice already playing.</para>
/// <para>Timing runs on real time (see <see cref="AudioSystem"/>), so a time scale of 0 does not hold
/// sounds. Deactivating or destroying the object stops everything it plays.</para>
/// </remarks>
public sealed class AudioSource : Component
{
    // Heads of this player's voice list in the engine's voice table (-1 for none).
    internal int FirstVoice = -1;
    internal int MainVoice = -1;

    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private AudioMixerGroup? group;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 50f;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The player's level, held within 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) return;
            float v = Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            Audio?.Relevel(this);
        }
    }

    /// <summary>The playback rate: 1 is the clip as recorded, 2 twice as fast and an octave up; held at 0 or more (0 holds the sound).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsNaN(value)) return;
            float p = MathF.Max(0f, value);
            if (p == pitch) return;
            pitch = p;
            Audio?.Repitch(this);
        }
    }

    /// <summary>Whether the main voice starts over at its end. One-shots never loop.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            Audio?.SetLoop(this, MainVoice, value);
        }
    }

    /// <summary>Silences the player without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            Audio?.Relevel(this);
        }
    }

    /// <summary>The mixer group the player is heard through; none plays at the player's own level.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => group;
        set
        {
            if (group == value) return;
            group = value;
            Audio?.Relevel(this);
        }
    }

    /// <summary>How positional the player is: 0 heard the same everywhere, 1 fully placed where its object stands; held within 0..1.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            if (float.IsNaN(value)) return;
            spatialBlend = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Up to this distance in metres a positional sound is heard at its full level; beyond it the level falls as MinDistance / distance. At least 0.01.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            if (float.IsNaN(value)) return;
            minDistance = MathF.Max(0.01f, value);
        }
    }

    /// <summary>From this distance in metres on a positional sound is silent; the level fades to it over the last fifth of the way.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            if (float.IsNaN(value)) return;
            maxDistance = MathF.Max(0.01f, value);
        }
    }

    /// <summary>True while anything the player started is still sounding, one-shots included.</summary>
    public bool IsPlaying => Audio?.AnySounding(this) ?? false;

    /// <summary>Seconds into its clip of the main voice (0 when it is not playing).</summary>
    public float Time => Audio?.PositionOf(this, MainVoice) ?? 0f;

    private AudioSystem? Audio => GameObjectOrNull?.Engine.Audio;

    /// <summary>
    /// Starts <see cref="Clip"/> from its beginning as the main voice, looping if <see cref="Loop"/> is
    /// set. A main voice already playing is restarted; one-shots go on.
    /// </summary>
    public void Play()
    {
        var audio = Audio;
        if (audio == null || !CanPlay(audio, "Play")) return;
        audio.StopVoice(this, MainVoice);
        MainVoice = -1;
        if (Clip == null) return;
        MainVoice = audio.StartVoice(this, Clip, 1f, oneShot: false);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once to its end, at the player's volume times
    /// <paramref name="volumeScale"/> and at its pitch, on top of whatever the player already plays.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var audio = Audio;
        if (audio == null || !CanPlay(audio, "PlayOneShot")) return;
        if (clip == null)
        {
            audio.Warn($"PlayOneShot on \"{Name}\" was given no clip.");
            return;
        }
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        audio.StartVoice(this, clip, scale, oneShot: true);
    }

    /// <summary>Stops everything the player plays: the main voice and every one-shot.</summary>
    public void Stop() => Audio?.StopAll(this);

    protected internal override void Update() => Audio?.UpdateOncePerFrame();

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool CanPlay(AudioSystem audio, string call)
    {
        if (IsActiveAndEnabled) return true;
        audio.Warn($"{call} on \"{Name}\" ignored: the player is disabled or its object is inactive.");
        return false;
    }
}
