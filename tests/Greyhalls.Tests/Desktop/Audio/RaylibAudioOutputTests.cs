/*
 * Drives RaylibAudioOutput through the real raylib device path and judges the sound by the samples
 * that come out. AlsaConfig makes the default device write raw samples to a file; the device tests
 * note the file's length around a voice, wait for it to fall silent, and measure the bytes between
 * the two offsets. One more test names a card that does not exist and checks that the game carries
 * on without sound. The ALSA configuration must be in place before the output is created, because
 * the device opens with it.
 */
using System.Diagnostics;
using Greyhalls.Desktop.Audio;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Audio;
using Raylib_cs;
using static Greyhalls.Tests.Platform.Audio.AudioFixture;

namespace Greyhalls.Tests.Desktop.Audio;

[Collection("SoundDevice")]
public sealed class RaylibAudioOutputTests
{
    private const int DeviceRate = 48000; // what the null device settles on

    [SoundDeviceFact(needsDevice: true)]
    public void Clips_are_uploaded_once_and_reach_the_device_at_their_volume_and_main_voices_loop()
    {
        SoundDeviceFactAttribute.Require(needsDevice: true);
        using var folder = new TempFolder();
        string raw = Path.Combine(folder.Path, "out.raw");
        var log = new EngineLog(null, toStandardError: false);
        // Disposal runs in reverse: the output goes first, then the ALSA setting is restored, and
        // the folder with the recording is deleted last.
        using (AlsaConfig.Use(folder.Path, AlsaConfig.Recording(raw)))
        using (var output = new RaylibAudioOutput(log))
        {
            Assert.True(output.IsReady);
            Assert.DoesNotContain(RaylibAudioOutput.SilentMessage, log.Lines);
            var clip = Clip(0.25f, "tone", amplitude: 0.5f, sampleRate: 22050);
            // The device may already have written silence since it opened, so measuring starts
            // from the present length and not from zero.
            long start = Length(raw);

            output.StartVoice(0, OneShot(clip, 1f));
            WaitUntilSilent(output, 0);
            long afterLoud = Length(raw);
            output.ReleaseVoice(0);

            output.StartVoice(1, OneShot(clip, 0.5f)); // takes the alias voice 0 rang out on
            output.StartVoice(2, OneShot(clip, 0.5f)); // layered: a second alias of the same upload
            // Voices 1 and 2 share one upload and need an alias each. A count of 2 also proves
            // that voice 0's alias was reused, as the count would otherwise be 3.
            Assert.Equal((1, 2), (output.UploadedClipCount, output.AliasCountOf(clip)));
            WaitUntilSilent(output, 1);
            WaitUntilSilent(output, 2);
            output.ReleaseVoice(1);
            output.ReleaseVoice(2);
            output.StartVoice(3, OneShot(clip, 0.5f)); // reuses a released alias
            Assert.Equal(2, output.AliasCountOf(clip));
            WaitUntilSilent(output, 3);
            long afterQuiet = Length(raw);

            // A looping voice has no end to wait for, so it is kept going with Update for 40 ms.
            // The device is not paced, so that is time enough for well over three clip lengths.
            output.StartVoice(4, new VoiceStart(clip, 1f, 1f, Loop: true, OneShot: false, Group: null, Position: 0f));
            var pump = Stopwatch.StartNew();
            while (pump.ElapsedMilliseconds < 40)
            {
                output.Update();
                Thread.Yield();
            }
            Assert.True(output.IsVoiceSounding(4));
            output.StopVoice(4);
            Assert.False(output.IsVoiceSounding(4));
            // The loop is stopped by hand and does not go through WaitUntilSilent, so it needs the
            // same pause for the last period to reach the file.
            Thread.Sleep(10);
            long afterLoop = Length(raw);

            var loud = Measure(raw, start, afterLoud);
            var quiet = Measure(raw, afterLoud, afterQuiet);
            var loop = Measure(raw, afterQuiet, afterLoop);
            // The file holds the device's output, so frames are counted at the device's rate and
            // not at the clip's 22050: 0.25 s gives 12000 frames, and the loud voice may be off by
            // 600.
            int clipFrames = (int)(clip.Length * DeviceRate);
            Assert.InRange(loud.SoundingFrames, clipFrames * 0.95, clipFrames * 1.05);
            // This span holds voices 1, 2 and 3. Frames where 1 and 2 overlap count once, so the
            // total depends on timing, up to three clips end to end: 36000 frames, with a limit of
            // 36600.
            Assert.InRange(quiet.SoundingFrames, clipFrames * 0.95, clipFrames * 3.05);
            Assert.InRange(quiet.Peak / loud.Peak, 0.45, 0.55 * 2); // half level, two of them possibly overlapping
            Assert.True(loop.SoundingFrames > clipFrames * 3, $"a looping voice sounded for only {loop.SoundingFrames} frames of a {clipFrames}-frame clip");
        }
        // Asked only after the output is disposed: raylib's device is global to the process, so
        // one left open would leak into the next test.
        Assert.False(Raylib.IsAudioDeviceReady());
    }

    [SoundDeviceFact(needsDevice: true)]
    public void A_voice_alone_at_half_volume_reaches_the_device_at_half_the_level_of_a_full_one()
    {
        // Each voice sounds alone, so nothing can overlap, and both are judged by the samples the
        // device wrote, never by how long they took.
        SoundDeviceFactAttribute.Require(needsDevice: true);
        using var folder = new TempFolder();
        string raw = Path.Combine(folder.Path, "out.raw");
        var log = new EngineLog(null, toStandardError: false);
        using (AlsaConfig.Use(folder.Path, AlsaConfig.Recording(raw)))
        using (var output = new RaylibAudioOutput(log))
        {
            Assert.True(output.IsReady);
            var clip = Clip(0.25f, "tone", amplitude: 0.8f, sampleRate: 22050);
            long start = Length(raw);
            output.StartVoice(0, OneShot(clip, 1f));
            WaitUntilSilent(output, 0);
            output.ReleaseVoice(0);
            long afterFull = Length(raw);
            output.StartVoice(1, OneShot(clip, 0.5f));
            WaitUntilSilent(output, 1);
            output.ReleaseVoice(1);
            long afterHalf = Length(raw);

            var full = Measure(raw, start, afterFull);
            var half = Measure(raw, afterFull, afterHalf);
            int clipFrames = (int)(clip.Length * DeviceRate);
            Assert.InRange(full.SoundingFrames, clipFrames * 0.95, clipFrames * 1.05);
            Assert.InRange(half.SoundingFrames, clipFrames * 0.95, clipFrames * 1.05);
            // Comparing the two peaks, and not their absolute levels, cancels any gain that both
            // voices share.
            Assert.InRange(half.Peak / full.Peak, 0.45, 0.55);
        }
    }

    [SoundDeviceFact(needsDevice: true)]
    public void A_panned_voice_is_louder_in_the_speaker_of_its_side()
    {
        SoundDeviceFactAttribute.Require(needsDevice: true);
        using var folder = new TempFolder();
        string raw = Path.Combine(folder.Path, "out.raw");
        var log = new EngineLog(null, toStandardError: false);
        using (AlsaConfig.Use(folder.Path, AlsaConfig.Recording(raw)))
        using (var output = new RaylibAudioOutput(log))
        {
            Assert.True(output.IsReady);
            var clip = Clip(0.2f, "tone", amplitude: 0.5f, sampleRate: 22050);
            var peaks = new List<(double Left, double Right)>();
            int voice = 0;
            // The order matters: right, left and centre are taken from the list by position below.
            foreach (float pan in new[] { 1f, -1f, 0f })
            {
                long from = Length(raw);
                output.StartVoice(voice, OneShot(clip, 1f) with { Pan = pan });
                WaitUntilSilent(output, voice);
                output.ReleaseVoice(voice++);
                peaks.Add(MeasureChannels(raw, from, Length(raw)));
            }
            var (right, left, centre) = (peaks[0], peaks[1], peaks[2]);
            Assert.True(right.Right > 4 * right.Left, $"panned right: left {right.Left:0.000}, right {right.Right:0.000}");
            Assert.True(left.Left > 4 * left.Right, $"panned left: left {left.Left:0.000}, right {left.Right:0.000}");
            Assert.InRange(centre.Left / centre.Right, 0.9, 1.1);
        }
    }

    [SoundDeviceFact(needsDevice: false)]
    public void Without_a_device_the_game_runs_silent_says_so_once_and_loses_nothing_else()
    {
        SoundDeviceFactAttribute.Require(needsDevice: false);
        using var folder = new TempFolder();
        var (host, _) = Host();
        using (host)
        using (AlsaConfig.Use(folder.Path, AlsaConfig.Missing))
        {
            // Not in a using block, because the output is handed to the engine's audio, which is
            // disposed at the end of the test.
            var output = new RaylibAudioOutput(host.Engine.Log);
            Assert.False(output.IsReady);
            host.Engine.Audio.UseOutput(output);

            var player = Player();
            player.Clip = Clip(0.5f);
            player.Loop = true;
            player.Play();
            player.PlayOneShot(Clip(1f));
            host.Engine.Audio.Preload(Clip(1f));
            host.Run(4, Dt);
            Assert.True(player.IsPlaying);
            // The looping clip was still playing after the first run; with the loop off, a run of
            // the same length must end it. Playback therefore advances and finishes without a
            // device to report it.
            player.Loop = false;
            host.Run(4, Dt);
            Assert.False(player.IsPlaying);

            Assert.Equal(1, host.Engine.Log.Lines.Count(l => l == RaylibAudioOutput.SilentMessage));
            Assert.Equal(0, output.UploadedClipCount);
            // Disposed here, while the missing card is still configured. The using blocks restore
            // the ALSA setting before they dispose the host.
            host.Engine.Audio.Dispose();
        }
    }

    private static VoiceStart OneShot(AudioClip clip, float volume) => new(clip, volume, 1f, Loop: false, OneShot: true, Group: null, Position: 0f);

    /// <summary>
    /// A file that the device has not created yet counts as empty.
    /// </summary>
    private static long Length(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;

    /// <summary>
    /// Polls until the voice has ended, and fails after 5 s so that a stuck voice cannot hang the
    /// run. It does not call Update, so use it for voices that end by themselves; a looping one
    /// would run into the limit.
    /// </summary>
    private static void WaitUntilSilent(RaylibAudioOutput output, int voice)
    {
        var watch = Stopwatch.StartNew();
        while (output.IsVoiceSounding(voice))
        {
            Assert.True(watch.ElapsedMilliseconds < 5000, $"voice {voice} still sounds after 5 s of an unpaced device");
            Thread.Yield();
        }
        Thread.Sleep(10); // let the device hand its last period to the file
    }

    /// <summary>Frames (stereo 32-bit float) that are not silent, and the largest sample, between two file offsets.</summary>
    private static (int SoundingFrames, double Peak) Measure(string file, long from, long to)
    {
        // A frame is 8 bytes, two floats of 4. The start is rounded down to a whole frame (1003
        // becomes 1000), as a start inside one would swap the channels or cut samples apart.
        from -= from % 8;
        // The output is still open while its file is measured, so the device's write access has to
        // be allowed for.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Position = from;
        var buffer = new byte[1 << 20];
        int sounding = 0;
        float peak = 0f;
        long left = to - from;
        while (left > 0)
        {
            // Only whole frames are asked for: with 20 bytes left it reads 16, and the last 4 then
            // give 0 and end the loop.
            int want = (int)Math.Min(buffer.Length, left - left % 8);
            if (want == 0) break;
            int got = stream.Read(buffer, 0, want);
            if (got <= 0) break;
            got -= got % 8;
            var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, got));
            for (int i = 0; i + 1 < samples.Length; i += 2)
            {
                float m = MathF.Max(MathF.Abs(samples[i]), MathF.Abs(samples[i + 1]));
                // A frame counts once, whichever channel sounds. Silence written before and after
                // a voice adds nothing, so the count does not depend on how long the test waited.
                if (m > 1e-6f) sounding++;
                peak = MathF.Max(peak, m);
            }
            left -= got;
        }
        return (sounding, peak);
    }

    /// <summary>The largest sample of each channel (stereo 32-bit float) between two file offsets.</summary>
    private static (double Left, double Right) MeasureChannels(string file, long from, long to)
    {
        from -= from % 8;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Position = from;
        // Reads the span in one go, whole frames only and at most 64 MiB, which is about 175 s at
        // 48000 frames a second. A file that ends early just gives fewer samples.
        var buffer = new byte[(int)Math.Min(1 << 26, to - from - (to - from) % 8)];
        int got = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, got - got % 8));
        float left = 0f, right = 0f;
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            left = MathF.Max(left, MathF.Abs(samples[i]));
            right = MathF.Max(right, MathF.Abs(samples[i + 1]));
        }
        return (left, right);
    }

    /// <summary>
    /// A folder deleted afterwards. The recording grows by about a gigabyte a second, so it is kept in
    /// memory-backed storage where there is some.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The Path property hides the framework's Path class in here, hence the full names.
            string root = Directory.Exists("/dev/shm") ? "/dev/shm" : System.IO.Path.GetTempPath();
            Path = System.IO.Path.Combine(root, "greyhalls-audio-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose()
        {
            // An IOException during cleanup is swallowed so that it cannot fail a test that
            // passed; other exceptions still get out.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
