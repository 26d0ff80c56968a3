using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>A sound placed in the level that loops where it stands, on the ambient group, for as long as the level runs.</summary>
internal static class PlacedLoop
{
    /// <summary>
    /// Adds to <paramref name="owner"/> a player of <paramref name="clipPath"/>, heard at
    /// <paramref name="volume"/> within <paramref name="fullLevelDistance"/> and not at all from
    /// <paramref name="hearingDistance"/>, on the ambient group (so the ambience slider, the pause menu
    /// and the interstitial card reach it as they reach the lamps' hum), and starts it.
    /// </summary>
    public static AudioSource Start(GameObject owner, string clipPath, float volume, float fullLevelDistance, float hearingDistance)
    {
        var resources = Engine.Current.Resources;
        var source = owner.AddComponent<AudioSource>();
        source.Clip = resources.Load<AudioClip>(clipPath);
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = fullLevelDistance;
        source.MaxDistance = hearingDistance;
        source.OutputAudioMixerGroup = resources.Load<AudioMixer>("AudioMixer")?.FindMatchingGroups("AmbientSound") is { Length: > 0 } g ? g[0] : null;
        source.Play();
        return source;
    }
}
