using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Platform.Animation;

/// <summary>
/// The animation controller of an object: float, bool and trigger parameters set by name, read by
/// the renderer's simple animators to pose a model; and the clips those animators play, with events
/// fired at set times of a clip.
/// </summary>
/// <remarks>
/// <para>A trigger stays set until the animator that reads it consumes it (<see cref="ConsumeTrigger"/>)
/// or it is reset, so a trigger set between two reads is never lost. Parameters need no declaring:
/// reading one that was never set gives its default (0, false).</para>
/// <para>Clips are named spans of time (<see cref="AddClip"/>) that whoever poses the model starts and
/// stops (<see cref="Play"/>, <see cref="Stop"/>). Each frame a playing clip advances by the frame time
/// times <see cref="Speed"/>, and every event whose time it passes is called once, in time order: an
/// event at a one-shot clip's length fires as the clip ends, a looping clip fires its events again on
/// every loop. Events are how the scene lets a creature react to its own animation (the end of a
/// scream, the end of an idle pause). Nothing is allocated per frame.</para>
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly List<Clip> clips = new();

    private sealed class Clip(string name)
    {
        public readonly string Name = name;
        public float Length = float.PositiveInfinity;
        public bool Loop;
        public bool Playing;
        public float Time;
        public bool Fresh; // started since the last advance: events at time 0 are still due
        public readonly List<(float Time, Action Handler)> Events = new();
    }

    /// <summary>Playback speed factor the renderer applies to the poses.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the model the renderer poses (its parts are this object's children).</summary>
    public string ModelName { get; set; } = "";

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Takes the trigger: true once per time it was set.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    // ---- Clips and their events ----

    /// <summary>Declares a clip's length in seconds (and whether it loops); declaring it again changes both.</summary>
    public void AddClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts more than no time.");
        var c = Find(name, create: true)!;
        c.Length = length;
        c.Loop = loop;
    }

    /// <summary>
    /// Calls <paramref name="handler"/> each time the clip's playback passes <paramref name="time"/>
    /// seconds (0 to its length). Events may be added before the clip is declared.
    /// </summary>
    public void AddEvent(string clip, float time, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), "An event's time is 0 or more.");
        var events = Find(clip, create: true)!.Events;
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, (time, handler));
    }

    /// <summary>Starts the clip from its beginning (again, when it is playing).</summary>
    public void Play(string clip)
    {
        var c = Find(clip, create: true)!;
        c.Playing = true;
        c.Time = 0f;
        c.Fresh = true;
    }

    /// <summary>Stops the clip where it is; its remaining events do not fire.</summary>
    public void Stop(string clip)
    {
        var c = Find(clip, create: false);
        if (c != null) c.Playing = false;
    }

    public bool IsPlaying(string clip) => Find(clip, create: false)?.Playing ?? false;

    /// <summary>Seconds into the clip's current playback (0 when it is not playing).</summary>
    public float GetClipTime(string clip) => Find(clip, create: false) is { Playing: true } c ? c.Time : 0f;

    private Clip? Find(string name, bool create)
    {
        for (int i = 0; i < clips.Count; i++)
            if (string.Equals(clips[i].Name, name, StringComparison.Ordinal)) return clips[i];
        if (!create) return null;
        var c = new Clip(name);
        clips.Add(c);
        return c;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime * Speed;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (!c.Playing || dt <= 0f) continue;
            float from = c.Time;
            bool fresh = c.Fresh;
            c.Fresh = false;
            float to = from + dt;
            if (to < c.Length)
            {
                c.Time = to;
                Fire(c, from, to, fresh);
                continue;
            }
            // Reaching the end: the events up to the length fire, then the clip stops or starts over.
            Fire(c, from, c.Length, fresh);
            if (!c.Playing || c.Time != from) continue; // a handler stopped or restarted it
            if (!c.Loop) { c.Playing = false; c.Time = 0f; continue; }
            c.Time = (to - c.Length) % c.Length;
            Fire(c, 0f, c.Time, true);
        }
    }

    // Events in (from, to], and at exactly `from` too when the playback has just begun there.
    private static void Fire(Clip c, float from, float to, bool includeFrom)
    {
        var events = c.Events;
        for (int k = 0; k < events.Count; k++)
        {
            float t = events[k].Time;
            if (t > to) break;
            if (t > from || (includeFrom && t == from)) events[k].Handler();
        }
    }
}
