using Greyhalls.Platform.Audio;
using Raylib_cs;

namespace Greyhalls.Desktop.Audio;

/// <summary>
/// A device stream fed from a clip's samples: the device's one-shot sounds cannot loop, so main
/// voices are streamed, which also lets a voice switch looping on or off and start mid-clip.
/// </summary>
/// <remarks>
/// The device plays two alternating chunks; each frame the chunks it has used up are refilled, wrapping
/// to the clip's start when looping and with silence past the end otherwise. A chunk is an eighth of a
/// second (at least 1,024 frames), so a frame may take that long before the stream runs dry.
/// Streams are pooled by format and reused.
/// </remarks>
internal sealed unsafe class LoopStream : IDisposable
{
    private readonly float[] chunk;
    private AudioClip? clip;
    private int cursor;
    private bool draining;
    private int chunksPastEnd;

    private LoopStream(AudioStream stream, int sampleRate, int channels, int chunkFrames)
    {
        Stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
        ChunkFrames = chunkFrames;
        chunk = new float[chunkFrames * channels];
    }

    public AudioStream Stream { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int ChunkFrames { get; }
    public bool InUse { get; private set; }

    /// <summary>In use only to play out the end of a voice that is over.</summary>
    public bool IsDraining => InUse && draining;
    public bool Loop { get; set; }

    /// <summary>Chunks handed to the device since the stream was made.</summary>
    public long Refills { get; private set; }

    public static LoopStream? Create(int sampleRate, int channels)
    {
        int chunkFrames = Math.Max(1024, sampleRate / 8);
        Raylib.SetAudioStreamBufferSizeDefault(chunkFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        return Raylib.IsAudioStreamValid(stream) ? new LoopStream(stream, sampleRate, channels, chunkFrames) : null;
    }

    public void Begin(AudioClip source, bool loop, int startFrame)
    {
        clip = source;
        Loop = loop;
        cursor = Math.Clamp(startFrame, 0, source.FrameCount);
        draining = false;
        chunksPastEnd = 0;
        InUse = true;
        Feed();
        Feed();
        Raylib.PlayAudioStream(Stream);
    }

    /// <summary>Refills what the device has used up; a drained stream stops and returns to the pool.</summary>
    public void Update()
    {
        if (!InUse) return;
        // Two at most: a device that is not paced in real time would otherwise keep this loop busy.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(Stream); i++)
        {
            // Once the chunk after the one holding the clip's last samples has been queued, the next
            // request means those last samples have been played.
            if (draining && chunksPastEnd >= 2)
            {
                Stop();
                return;
            }
            Feed();
        }
    }

    /// <summary>Plays out what is left of the clip, then stops.</summary>
    public void Drain()
    {
        draining = true;
        Loop = false;
    }

    public void Stop()
    {
        Raylib.StopAudioStream(Stream);
        InUse = false;
        clip = null;
    }

    public void Dispose()
    {
        if (InUse) Stop();
        Raylib.UnloadAudioStream(Stream);
    }

    private void Feed()
    {
        var source = clip!;
        int ch = Channels;
        int frames = source.FrameCount;
        var samples = source.Samples.AsSpan();
        var dst = chunk.AsSpan();
        int filled = 0;
        while (filled < ChunkFrames)
        {
            if (cursor >= frames)
            {
                if (!Loop || frames == 0) break;
                cursor = 0;
            }
            int n = Math.Min(ChunkFrames - filled, frames - cursor);
            samples.Slice(cursor * ch, n * ch).CopyTo(dst[(filled * ch)..]);
            filled += n;
            cursor += n;
        }
        if (filled < ChunkFrames)
        {
            dst[(filled * ch)..].Clear();
            chunksPastEnd++;
        }
        fixed (float* p = chunk) Raylib.UpdateAudioStream(Stream, p, ChunkFrames);
        Refills++;
    }
}
