namespace Greyhalls.Platform.Audio;

/// <summary>
/// A sound device, as the engine's audio model drives it.
/// </summary>
/// <remarks>
/// The model (<see cref="AudioSystem"/>) decides what plays and for how long; the device only makes it
/// heard. Voices are named by small integers chosen by the model: every <see cref="StartVoice"/> is
/// followed by exactly one <see cref="StopVoice"/> or <see cref="ReleaseVoice"/> for that number before
/// the number is used again. Calls about a voice the device does not hold (it could not start it, or
/// it took its channel for another voice) must be ignored. Levels arrive already multiplied out:
/// a device has no notion of mixer groups. Everything is called on the engine's thread.
/// The <see cref="AudioSystem"/> that holds a device disposes it.
/// </remarks>
public interface IAudioOutput : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsReady { get; }

    /// <summary>Makes a clip ready to start without delay (upload it); called when a clip is preloaded.</summary>
    void PrepareClip(AudioClip clip);

    void StartVoice(int voice, in VoiceStart start);

    /// <summary>Cuts a voice off now.</summary>
    void StopVoice(int voice);

    /// <summary>The voice has reached its end in the model; let it finish on the device and free it.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Sets the level that reaches the device (see <see cref="VoiceStart.Volume"/>).</summary>
    void SetVoiceVolume(int voice, float volume);

    /// <summary>Sets the playback rate, 0 or more.</summary>
    void SetVoicePitch(int voice, float pitch);

    void SetVoiceLoop(int voice, bool loop);

    /// <summary>Places the voice between the speakers: −1 all left, 0 centre, 1 all right.</summary>
    void SetVoicePan(int voice, float pan);

    /// <summary>Once per frame, after the model has applied the frame's levels.</summary>
    void Update();
}
