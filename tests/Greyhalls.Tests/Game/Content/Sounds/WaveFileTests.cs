/*
 * Covers the way sound gets into and out of wave files: the embedded voice recordings, WavWriter's
 * 16-bit output and WavReader's decoding. Writer tests check header fields at fixed offsets and
 * then read the bytes back. Reader tests feed it small files put together by the Wave helper,
 * including formats and damaged input that it must refuse.
 */
using System.Buffers.Binary;
using Greyhalls.Game.Content.Sounds;
using Greyhalls.Platform.Audio;

namespace Greyhalls.Tests.Game.Content.Sounds;

public sealed class WaveFileTests
{
    [Fact]
    public void Every_committed_voice_recording_is_embedded_byte_for_byte_and_an_unknown_one_is_reported()
    {
        var voices = Path.Combine(RepositoryRoot(), "src", "Game", "Content", "Sounds", "Voices");
        var files = Directory.GetFiles(voices, "*.wav");
        // The fixed count keeps the loop from passing on an empty folder; it has to change when a
        // recording is added or removed.
        Assert.Equal(3, files.Length);
        foreach (var file in files)
        {
            byte[] embedded = VoiceSounds.Recording(Path.GetFileNameWithoutExtension(file));
            Assert.Equal(File.ReadAllBytes(file), embedded);
            Assert.Equal(22050, WavReader.Read(embedded).SampleRate);
        }
        Assert.Throws<FileNotFoundException>(() => VoiceSounds.Recording("no_such_line"));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a directory holds the solution file. Parent
        // is null above the root, which ends the search and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Greyhalls.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    [Fact]
    public void ToWav_WritesA16BitHeaderAndSamplesThatReadBack()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], 11025, channels: 2);

        byte[] file = WavWriter.ToWav(clip);

        // A 44-byte header, then six samples of two bytes.
        Assert.Equal(44 + 12, file.Length);
        // The RIFF size leaves out its own tag and size field: 56 - 8 = 48.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        // Offset 20 holds the format tag, where 1 means PCM; offset 34 holds the bits per sample.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(34)));
        // Bytes per second: 11025 frames of 2 channels at 2 bytes make 44100.
        Assert.Equal(11025 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)));
        var wave = WavReader.Read(file);
        Assert.Equal(11025, wave.SampleRate);
        Assert.Equal(2, wave.Channels);
        // The tolerance is about three 16-bit steps, since rounding keeps most values from coming
        // back exactly.
        for (int i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i], wave.Samples[i], 1e-4f);
    }

    [Fact]
    public void ToWav_WritesNaNAsSilenceAndClampsOverload()
    {
        var wave = WavReader.Read(WavWriter.ToWav(new AudioClip("t", [float.NaN, 3f, -3f], 22050)));

        // Overload lands on 32767 in both directions, so -3 does not reach -32768. The reader
        // divides by 32768, which is why neither value is exactly 1.
        Assert.Equal([0f, 32767f / 32768f, -32767f / 32768f], wave.Samples);
    }

    [Fact]
    public void Read_DecodesMuLawAndEightBitPcm()
    {
        // µ-law: 0xFF and 0x7F are the two zeros, 0x80 and 0x00 the extremes (±32124 of 32768).
        var mu = WavReader.Read(Wave(7, 8, [0xFF, 0x80, 0x00, 0x7F, 0xF0]));
        Assert.Equal(0f, mu.Samples[0]);
        Assert.Equal(32124f / 32768f, mu.Samples[1]);
        Assert.Equal(-32124f / 32768f, mu.Samples[2]);
        Assert.Equal(0f, mu.Samples[3]);
        // Inverted, 0xF0 is 0x0F: positive, segment 0, step 15, giving (15 * 8 + 132) - 132 = 120.
        Assert.Equal(120f / 32768f, mu.Samples[4]); // smallest segment, step 15

        var pcm = WavReader.Read(Wave(1, 8, [128, 255, 0]));
        // 8-bit PCM is unsigned around 128, so 255 is 127 steps up and 0 is 128 steps down.
        Assert.Equal([0f, 127f / 128f, -1f], pcm.Samples);
    }

    [Fact]
    public void Read_SkipsUnknownChunksBeforeTheData()
    {
        byte[] plain = Wave(1, 8, [200]);
        // Insert an odd-sized "LIST" chunk (with its pad byte) between "fmt " and "data".
        byte[] extra = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        // Byte 36 is where "data" begins, after 12 bytes of RIFF header and 24 of "fmt ". A reader
        // that ignored the pad byte would look for the next chunk one byte early.
        byte[] file = [.. plain.AsSpan(0, 36), .. extra, .. plain.AsSpan(36)];

        Assert.Equal((200 - 128) / 128f, WavReader.Read(file).Samples.Single());
    }

    /// <summary>
    /// The tag and the bit depth both count: PCM is readable, but not at 24 bits.
    /// </summary>
    [Theory]
    [InlineData(3, 32)] // float
    [InlineData(1, 24)]
    [InlineData(6, 8)] // A-law
    public void Read_RejectsFormatsItDoesNotDecode(int format, int bits) =>
        Assert.Throws<InvalidDataException>(() => WavReader.Read(Wave((ushort)format, (ushort)bits, [0, 0, 0, 0, 0, 0])));

    [Fact]
    public void Read_RejectsWhatIsNotAWaveFile()
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read("OggS and some more bytes"u8));
        // Cutting at 36 leaves a valid "fmt " chunk with no data chunk after it.
        Assert.Throws<InvalidDataException>(() => WavReader.Read(Wave(1, 16, [])[..36]));
    }

    /// <summary>
    /// Builds a mono 8000 Hz file with a 44-byte header. The payload is copied as it is, so the
    /// caller must supply bytes that suit the format and bit depth.
    /// </summary>
    private static byte[] Wave(ushort format, ushort bits, byte[] data)
    {
        var f = new byte[44 + data.Length];
        var s = f.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], 8000);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], 8000 * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return f;
    }
}
