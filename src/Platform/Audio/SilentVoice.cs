namespace Greyhalls.Platform.Audio;

/// <summary>A voice as a <see cref="SilentAudioOutput"/> last heard about it.</summary>
/// <param name="Voice">The voice number.</param>
/// <param name="Start">What it was started with.</param>
/// <param name="Volume">Its level now (see <see cref="VoiceStart.Volume"/>).</param>
/// <param name="Pitch">Its playback rate now.</param>
/// <param name="Loop">Whether it loops now.</param>
/// <param name="Pan">Its place between the speakers now, −1 (left) to 1 (right).</param>
public readonly record struct SilentVoice(int Voice, VoiceStart Start, float Volume, float Pitch, bool Loop, float Pan = 0f)
{
    public AudioClip Clip => Start.Clip;
}
