using System.Numerics;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>
/// The buzz of the ceiling lamps: strongest under a lamp, fading between them, heard from the side it
/// comes from, silent under a dead one.
/// </summary>
/// <remarks>
/// A voice per lamp would cost dozens of looping voices in a large level, almost all inaudible; two
/// players that sit on the two lit lamps nearest the listener sound the same, since the positional
/// fall-off makes every farther lamp a whisper. They play the fluorescent bed on the ambient group, so
/// the ambience slider and the pause menu's silence reach them. The lamps are the lights below this
/// object; one switched off or dimmed to nothing (a flicker's dip, the closing walls) falls silent.
/// </remarks>
public sealed class LampHum : Component
{
    /// <summary>The hum's level at a lamp.</summary>
    public float volume = 0.3f;

    /// <summary>Metres within which a lamp is heard at full level.</summary>
    public float fullLevelDistance = 1.5f;

    /// <summary>Metres from which a lamp is no longer heard.</summary>
    public float hearingDistance = 10f;

    /// <summary>The resource path of the fluorescent bed.</summary>
    public const string ClipPath = "Sound/ambience_light";

    private Light[] lamps = [];
    private readonly AudioSource[] voices = new AudioSource[2];

    /// <summary>The lamps the two players sit on this frame (null where none is lit within hearing).</summary>
    internal Light?[] Heard { get; } = new Light?[2];

    protected override void Start()
    {
        var engine = Engine.Current;
        lamps = [.. GameObject.GetComponentsInChildren<Light>()];
        var clip = engine.Resources.Load<AudioClip>(ClipPath)!;
        var group = engine.Resources.Load<AudioMixer>("AudioMixer")?.FindMatchingGroups("AmbientSound") is { Length: > 0 } g ? g[0] : null;
        for (int i = 0; i < voices.Length; i++)
        {
            var go = new GameObject("LampHum_" + (i + 1));
            go.Transform.SetParent(Transform, false);
            var source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Volume = 0f;
            source.SpatialBlend = 1f;
            source.MinDistance = fullLevelDistance;
            source.MaxDistance = hearingDistance;
            source.OutputAudioMixerGroup = group;
            source.Play();
            voices[i] = source;
        }
    }

    protected override void Update()
    {
        var listener = Engine.Current.Audio.Listener;
        if (listener == null) return;
        Vector3 ear = listener.Transform.Position;
        Light? first = null, second = null;
        float d1 = float.MaxValue, d2 = float.MaxValue;
        float reach = hearingDistance * hearingDistance;
        foreach (var lamp in lamps)
        {
            if (!lamp.IsActiveAndEnabled || lamp.Intensity <= 0.05f) continue;
            float d = Vector3.DistanceSquared(lamp.Transform.Position, ear);
            if (d >= reach) continue;
            if (d < d1) { second = first; d2 = d1; first = lamp; d1 = d; }
            else if (d < d2) { second = lamp; d2 = d; }
        }
        Place(0, first);
        Place(1, second);
    }

    private void Place(int i, Light? lamp)
    {
        Heard[i] = lamp;
        var source = voices[i];
        if (lamp == null)
        {
            source.Volume = 0f;
            return;
        }
        source.Transform.Position = lamp.Transform.Position;
        source.Volume = volume;
    }
}
