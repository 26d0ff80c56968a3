using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>
/// The air drawn up out of a pit, looping where it stands for as long as the level runs, so that a
/// player hears the drop before walking into it in a dim corridor.
/// </summary>
/// <remarks>
/// It plays on the ambient group (the ambience slider, the pause menu and the interstitial card reach
/// it as they reach the lamps' hum), louder nearer and silent from <see cref="hearingDistance"/>. It is
/// a warning, not a sound of the way: it carries no caption and reaches only a few cells.
/// </remarks>
public sealed class PitDraught : Component
{
    public const string CLIP = "Sound/pit_draught";

    /// <summary>The level within <see cref="fullLevelDistance"/>.</summary>
    public float volume = 0.22f;

    /// <summary>Metres within which it is heard at its full level.</summary>
    public float fullLevelDistance = 1.5f;

    /// <summary>Metres from which it is no longer heard.</summary>
    public float hearingDistance = 9f;

    /// <summary>The player it plays through (null until the scene starts).</summary>
    internal AudioSource? Source { get; private set; }

    protected override void Start()
    {
        Source = PlacedLoop.Start(GameObject, CLIP, volume, fullLevelDistance, hearingDistance);
    }
}
