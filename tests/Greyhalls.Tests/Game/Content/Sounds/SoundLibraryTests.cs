/*
 * Checks the generated sound clips against the table in SoundCatalogueCases, which supplies both
 * the theory rows and the limits for length and looping. Property tests take their samples through
 * a static cache, while the determinism and rejection tests call SoundLibrary.Create directly. The
 * last test writes the clips to a temporary folder and reads them back as wave files.
 */
using System.Collections.Concurrent;
using Greyhalls.Game.Content.Sounds;
using Greyhalls.Platform.Audio;

namespace Greyhalls.Tests.Game.Content.Sounds;

public sealed class SoundLibraryTests
{
    // Clips are pure functions of their path; the property tests share one rendering each.
    private static readonly ConcurrentDictionary<string, AudioClip> Rendered = new();

    /// <summary>
    /// The cached clip is shared between tests, so a test must not write to its samples.
    /// </summary>
    private static AudioClip Clip(string path) => Rendered.GetOrAdd(path, SoundLibrary.Create);

    /// <summary>
    /// Squares are summed in double so that long clips lose little precision. An empty span gives
    /// NaN, which fails the comparisons made with it.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void ClipPaths_AreTheCatalogueInLoadingOrder()
    {
        Assert.Equal(SoundCatalogueCases.All.Select(c => c.Path), SoundLibrary.ClipPaths);
        // Comparing sequences would let a path repeated in both lists pass; counting the distinct
        // ones does not.
        Assert.Equal(47, SoundLibrary.ClipPaths.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(SoundCatalogueCases.Every), MemberType = typeof(SoundCatalogueCases))]
    public void Clip_IsAudibleMonoWithinRangeAndOfUsableLength(string path)
    {
        var c = SoundCatalogueCases.Of(path);
        var clip = Clip(path);

        Assert.Equal(path, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, c.MinSeconds, c.MaxSeconds);
        // The finite test is needed because NaN is neither below -1 nor above 1 and would slip
        // through the range check. FindIndex gives -1 when no sample is bad.
        int bad = Array.FindIndex(clip.Samples, s => !float.IsFinite(s) || s < -1f || s > 1f);
        // The message is built even when the check passes, so it must not index the samples with
        // -1.
        Assert.True(bad < 0, $"sample {bad} is {(bad < 0 ? 0 : clip.Samples[bad])}");
        // −34 dBFS over the whole clip: a clip that is silent, or nearly so, cannot reach it.
        Assert.True(Rms(clip.Samples) > 0.02, $"RMS {Rms(clip.Samples):F4} is too quiet");
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.25f, "peak too low");
    }

    [Theory]
    [MemberData(nameof(SoundCatalogueCases.Every), MemberType = typeof(SoundCatalogueCases))]
    public void Create_GivesAFreshClipWithIdenticalSamples(string path)
    {
        // Goes round the cache, which would hand back the same clip twice and prove nothing.
        var first = SoundLibrary.Create(path);
        var second = SoundLibrary.Create(path);

        Assert.NotSame(first.Samples, second.Samples);
        Assert.True(first.Samples.AsSpan().SequenceEqual(second.Samples), "two renderings differ");
    }

    [Theory]
    [MemberData(nameof(SoundCatalogueCases.OneShots), MemberType = typeof(SoundCatalogueCases))]
    public void OneShot_StartsAndEndsOnSilence(string path)
    {
        var s = Clip(path).Samples;

        // A clip that starts or stops mid-wave clicks every time it is played.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(SoundCatalogueCases.Loops), MemberType = typeof(SoundCatalogueCases))]
    public void Loop_JoinsSeamlessly(string path)
    {
        var s = Clip(path).Samples;
        double stepRms = 0;
        // Collects the squared differences between neighbours, of which there are Length - 1, as
        // the measure of an ordinary step.
        for (int i = 1; i < s.Length; i++) stepRms += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        stepRms = Math.Sqrt(stepRms / (s.Length - 1));

        // The wrap from the last sample to the first is no bigger than an ordinary step inside the clip.
        float jump = MathF.Abs(s[^1] - s[0]);
        Assert.True(jump <= 3 * stepRms, $"seam jump {jump:F4} against a typical step of {stepRms:F4}");

        // And the loop does not hide its seam behind fades: it is as loud at the ends as overall.
        int window = SoundLibrary.SampleRate / 10;
        double overall = Rms(s);
        // The first and last tenth of a second must lie within a factor of 2.5 of the overall
        // level, about 8 dB either way.
        Assert.InRange(Rms(s.AsSpan(0, window)), overall * 0.4, overall * 2.5);
        Assert.InRange(Rms(s.AsSpan(s.Length - window)), overall * 0.4, overall * 2.5);
    }

    /// <summary>
    /// Lookup is by exact path: a different case or a missing folder prefix is refused.
    /// </summary>
    [Theory]
    [InlineData("Sound/nope")]
    [InlineData("sound/footsteps")]
    [InlineData("footsteps")]
    [InlineData("")]
    public void Create_RejectsAPathOutsideTheCatalogue(string path)
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Create(path));
        Assert.Contains($"\"{path}\"", e.Message);
    }

    [Fact]
    public void Create_RejectsNull() => Assert.Throws<ArgumentNullException>(() => SoundLibrary.Create(null!));

    [Fact]
    public void DumpAll_WritesOneReadableWaveFilePerClip()
    {
        string folder = Path.Combine(Path.GetTempPath(), "greyhalls-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundLibrary.DumpAll(folder);

            Assert.Equal(47, files.Count);
            // The returned files follow the order of ClipPaths, so one index serves both lists.
            for (int i = 0; i < files.Count; i++)
            {
                string path = SoundLibrary.ClipPaths[i];
                // Only the part after the last slash names the file: "Sound/jump_hop" becomes
                // "jump_hop.wav".
                Assert.Equal(path[(path.LastIndexOf('/') + 1)..] + ".wav", Path.GetFileName(files[i]));
                var wave = WavReader.Read(File.ReadAllBytes(files[i]));
                Assert.Equal(Clip(path).Samples.Length, wave.Samples.Length);
                Assert.Equal(SoundLibrary.SampleRate, wave.SampleRate);
            }
        }
        finally
        {
            // If DumpAll fails before it creates the folder, an unconditional delete would throw
            // and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
