namespace Greyhalls.Platform.Audio;

public sealed partial class AudioSystem
{
    /// <summary>
    /// One playing voice. Its position is kept as an anchor (a position at a moment of real time) and a
    /// rate, so that nothing needs advancing per frame and a pitch change only moves the anchor.
    /// </summary>
    private struct Voice
    {
        public bool Live;
        public bool OneShot;
        public bool Loop;
        public AudioSource? Owner;
        public AudioClip? Clip;
        public double Length;
        public float Scale;
        public float Rate;
        public double AnchorTime;
        public double AnchorPosition;
        public float SentVolume;
        public float SentPan;
        // Links in the owner's list while live; Next links the free list otherwise.
        public int Next;
        public int Prev;
    }

    private Voice[] voices = new Voice[32];
    private int highWater;
    private int freeHead = -1;
    private int liveCount;

    /// <summary>Starts a voice of <paramref name="owner"/>; -1 when the clip has nothing to play.</summary>
    internal int StartVoice(AudioSource owner, AudioClip clip, float scale, bool oneShot)
    {
        if (clip.FrameCount == 0) return -1;
        Validate(owner);
        int id = Allocate();
        ref var v = ref voices[id];
        v.Live = true;
        v.OneShot = oneShot;
        v.Loop = !oneShot && owner.Loop;
        v.Owner = owner;
        v.Clip = clip;
        v.Length = (double)clip.FrameCount / clip.SampleRate;
        v.Scale = scale;
        v.Rate = owner.Pitch;
        v.AnchorTime = clock.RealTime;
        v.AnchorPosition = 0;
        var (spatialGain, pan) = Spatial(owner);
        v.SentVolume = LevelOf(owner, scale, spatialGain);
        v.SentPan = pan;
        v.Prev = -1;
        v.Next = owner.FirstVoice;
        if (v.Next >= 0) voices[v.Next].Prev = id;
        owner.FirstVoice = id;
        liveCount++;
        Output.StartVoice(id, new VoiceStart(clip, v.SentVolume, v.Rate, v.Loop, oneShot, owner.OutputAudioMixerGroup, 0f, v.SentPan));
        return id;
    }

    internal void StopVoice(AudioSource owner, int id)
    {
        Validate(owner);
        if (id < 0 || id >= highWater || !voices[id].Live || voices[id].Owner != owner) return;
        Output.StopVoice(id);
        Free(id);
    }

    internal void StopAll(AudioSource owner)
    {
        Validate(owner);
        while (owner.FirstVoice >= 0)
        {
            int id = owner.FirstVoice;
            Output.StopVoice(id);
            Free(id);
        }
    }

    /// <summary>Whether anything of <paramref name="owner"/> still sounds; retires what has ended.</summary>
    internal bool AnySounding(AudioSource owner)
    {
        Validate(owner);
        double now = clock.RealTime;
        for (int id = owner.FirstVoice; id >= 0;)
        {
            int next = voices[id].Next;
            if (HasEnded(in voices[id], now))
            {
                Output.ReleaseVoice(id);
                Free(id);
            }
            id = next;
        }
        return owner.FirstVoice >= 0;
    }

    /// <summary>Seconds into the clip of a live voice, or 0.</summary>
    internal float PositionOf(AudioSource owner, int id)
    {
        Validate(owner);
        if (id < 0 || id >= highWater || !voices[id].Live || voices[id].Owner != owner) return 0f;
        ref var v = ref voices[id];
        double pos = PositionAt(in v, clock.RealTime);
        return (float)(v.Loop ? pos % v.Length : Math.Min(pos, v.Length));
    }

    /// <summary>The player's volume, mute or group changed: new levels for all its voices.</summary>
    internal void Relevel(AudioSource owner)
    {
        Validate(owner);
        for (int id = owner.FirstVoice; id >= 0; id = voices[id].Next) PushLevel(id, ref voices[id]);
    }

    /// <summary>The player's pitch changed: every voice keeps its place and goes on at the new rate.</summary>
    internal void Repitch(AudioSource owner)
    {
        Validate(owner);
        double now = clock.RealTime;
        for (int id = owner.FirstVoice; id >= 0; id = voices[id].Next)
        {
            ref var v = ref voices[id];
            Reanchor(ref v, now);
            v.Rate = owner.Pitch;
            Output.SetVoicePitch(id, v.Rate);
        }
    }

    internal void SetLoop(AudioSource owner, int id, bool loop)
    {
        Validate(owner);
        if (id < 0 || id >= highWater || !voices[id].Live || voices[id].Owner != owner || voices[id].OneShot) return;
        ref var v = ref voices[id];
        if (v.Loop == loop) return;
        double now = clock.RealTime;
        if (!loop && HasEnded(in v, now)) return; // ran out already: retired on the next look
        Reanchor(ref v, now);
        v.Loop = loop;
        Output.SetVoiceLoop(id, loop);
    }

    private void RetireEnded()
    {
        double now = clock.RealTime;
        for (int i = 0; i < highWater; i++)
        {
            if (!voices[i].Live || !HasEnded(in voices[i], now)) continue;
            Output.ReleaseVoice(i);
            Free(i);
        }
    }

    private void PushLevel(int id, ref Voice v)
    {
        var (spatialGain, pan) = Spatial(v.Owner!);
        float level = LevelOf(v.Owner!, v.Scale, spatialGain);
        if (level != v.SentVolume)
        {
            v.SentVolume = level;
            Output.SetVoiceVolume(id, level);
        }
        if (pan != v.SentPan)
        {
            v.SentPan = pan;
            Output.SetVoicePan(id, pan);
        }
    }

    private static double PositionAt(in Voice v, double now) => v.AnchorPosition + (now - v.AnchorTime) * v.Rate;

    private static bool HasEnded(in Voice v, double now) => !v.Loop && v.Rate > 0f && PositionAt(in v, now) >= v.Length;

    /// <summary>Moves the anchor to now; a loop's position is wrapped so that it never grows.</summary>
    private static void Reanchor(ref Voice v, double now)
    {
        double pos = PositionAt(in v, now);
        v.AnchorPosition = v.Loop ? pos % v.Length : Math.Min(pos, v.Length);
        v.AnchorTime = now;
    }

    /// <summary>
    /// A cloned player copies its original's voice links; they are not its own, so it starts with none.
    /// </summary>
    private void Validate(AudioSource owner)
    {
        if (owner.FirstVoice >= 0 && (owner.FirstVoice >= highWater || voices[owner.FirstVoice].Owner != owner)) owner.FirstVoice = -1;
        if (owner.MainVoice >= 0 && (owner.MainVoice >= highWater || voices[owner.MainVoice].Owner != owner)) owner.MainVoice = -1;
    }

    private int Allocate()
    {
        if (freeHead >= 0)
        {
            int id = freeHead;
            freeHead = voices[id].Next;
            return id;
        }
        if (highWater == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        return highWater++;
    }

    private void Free(int id)
    {
        ref var v = ref voices[id];
        var owner = v.Owner!;
        if (v.Prev >= 0) voices[v.Prev].Next = v.Next;
        else owner.FirstVoice = v.Next;
        if (v.Next >= 0) voices[v.Next].Prev = v.Prev;
        if (owner.MainVoice == id) owner.MainVoice = -1;
        v = default;
        v.Next = freeHead;
        freeHead = id;
        liveCount--;
    }
}
