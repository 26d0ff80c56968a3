using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>
/// A quiet sound that loops where it stands for as long as the level runs (a radio left on, a
/// machine humming, the exit lift waiting), heard from its side and louder as the player nears it, so
/// that in the dark a player can follow it along the way.
/// </summary>
/// <remarks>
/// It plays on the ambient group, so the ambience slider, the pause menu and the interstitial card
/// reach it like the lamps' hum. Its level falls with distance as every placed sound's does and ends
/// at <see cref="hearingDistance"/>; walls do not stop it, which is how a player hears the way before
/// seeing it.
/// </remarks>
public sealed class WaySound : Component
{
    /// <summary>The resource path of the loop it plays.</summary>
    public string clipPath = "";

    /// <summary>The level within <see cref="fullLevelDistance"/>.</summary>
    public float volume = 0.25f;

    /// <summary>Metres within which it is heard at its full level.</summary>
    public float fullLevelDistance = 3f;

    /// <summary>Metres from which it is no longer heard.</summary>
    public float hearingDistance = 30f;

    /// <summary>
    /// The caption shown (with the side it comes from) when the listener comes within
    /// <see cref="captionDistance"/>, for players who read the sounds; empty for none.
    /// </summary>
    public string caption = "";

    /// <summary>Metres within which it is captioned: where it is plainly heard, not a whisper at the edge.</summary>
    public float captionDistance = 20f;

    // Captioned once for each time the listener comes near; it must leave its hearing to be captioned again.
    private bool captioned;

    /// <summary>The player it plays through (null until the scene starts).</summary>
    internal AudioSource? Source { get; private set; }

    protected override void Start()
    {
        Source = PlacedLoop.Start(GameObject, clipPath, volume, fullLevelDistance, hearingDistance);
    }

    protected override void Update()
    {
        if (caption.Length == 0) return;
        var listener = Engine.Current.Audio.Listener;
        if (listener == null) return;
        float d = Vector3.Distance(listener.Transform.Position, Transform.Position);
        if (d >= hearingDistance) captioned = false;
        else if (!captioned && d <= captionDistance)
        {
            captioned = true;
            Subtitles.Show(caption, Transform.Position);
        }
    }
}
