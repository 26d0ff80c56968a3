namespace Greyhalls.Platform.Audio;

/// <summary>What a sound device needs to start one voice.</summary>
/// <param name="Clip">The clip to play.</param>
/// <param name="Volume">The level that reaches the device: the player's volume times the one-shot's
/// scale, the gains of its mixer group and the listener volume (0 while muted).</param>
/// <param name="Pitch">The playback rate, 0 or more (0 holds the voice where it is).</param>
/// <param name="Loop">Whether the voice starts over at its end.</param>
/// <param name="OneShot">A layered one-shot (true) or a player's main voice (false).</param>
/// <param name="Group">The mixer group the player is routed to, if any (already folded into <paramref name="Volume"/>).</param>
/// <param name="Position">Seconds into the clip to start from (0 except when a voice moves to a new device).</param>
/// <param name="Pan">Where the voice sits between the speakers: −1 all left, 0 centre, 1 all right.</param>
public readonly record struct VoiceStart(
    AudioClip Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool OneShot,
    AudioMixerGroup? Group,
    float Position,
    float Pan = 0f);
