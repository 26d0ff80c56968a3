/*
 * Proves PngEncoder's output by decoding it with a separate decoder written here, so an encoder
 * mistake cannot be cancelled by a matching one in shared code. Decode walks the chunks, checks
 * each CRC with Crc32, inflates the joined image data and undoes the row filters, using Paeth for
 * the last filter type. The same decoder then vets the files that ContentPreview writes to a
 * temporary folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Greyhalls.Game.Content.Preview;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Tests.Game.Content.Textures;

public sealed class PngEncoderTests
{
    public static TheoryData<string> Images() => new("fixture", "wallpaper", "atlas");

    [Theory]
    [MemberData(nameof(Images))]
    public void Encoded_image_decodes_back_to_the_same_pixels(string which)
    {
        Texture texture = which switch
        {
            // Small and varied: flat runs, ramps, noise and partial alpha push the encoder through
            // different row filters.
            "fixture" => Fixture(7, 5),
            "wallpaper" => TextureLibrary.Get(TextureLibrary.Wallpaper),
            _ => Greyhalls.Game.Content.Icons.IconAtlas.Build().Texture,
        };
        var (width, height, rgba) = Decode(PngEncoder.Encode(texture));
        Assert.Equal(texture.Width, width);
        Assert.Equal(texture.Height, height);
        Assert.True(texture.Rgba.AsSpan().SequenceEqual(rgba), "decoded pixels differ");
    }

    [Fact]
    public void Preview_writes_a_png_for_every_texture_the_atlas_and_the_mesh_sheets()
    {
        string folder = Path.Combine(Path.GetTempPath(), "greyhalls-preview-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = ContentPreview.WriteAll(folder);
            var names = written.Select(w => Path.GetFileNameWithoutExtension(w.File)).ToHashSet();
            // The first argument is the superset: the texture names and the atlas must be among
            // the written files, and further files are allowed.
            Assert.Subset(names, TextureLibrary.Names.Append("icon_atlas").ToHashSet());
            Assert.Contains("creature_monster", names);
            // Decode is called for its assertions; the pixels are dropped.
            foreach (var (file, _) in written) Decode(File.ReadAllBytes(file));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static Texture Fixture(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // A fixed seed gives the same noise on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                // Red is flat on the first row and a ramp below it, reaching 6 * 37 = 222 at width
                // 7. Larger sizes would wrap in the byte casts.
                rgba[o] = (byte)(y == 0 ? 200 : x * 37);
                rgba[o + 1] = (byte)(y * 60);
                rgba[o + 2] = (byte)rng.Next(256);
                // Column 3 is fully transparent but keeps its colours, so an encoder that cleared
                // hidden pixels would fail the comparison.
                rgba[o + 3] = (byte)(x == 3 ? 0 : 255 - y * 40);
            }
        return new Texture("fixture", w, h, rgba);
    }

    /// <summary>A strict decoder for 8-bit RGBA PNGs: checks the signature and every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        // The compressed stream may be split over several IDAT chunks, so their contents are
        // joined before inflating.
        var idat = new MemoryStream();
        bool ended = false;
        for (int p = 8; p < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            var data = png.AsSpan(p + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + length));
            // The CRC covers the four type bytes and the data, but not the length field.
            Assert.Equal(Crc32(png.AsSpan(p + 4, length + 4)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8, colour type 6 (RGBA), standard compression and filtering, no
                // interlacing: the single layout the code below can unpack.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13].ToArray());
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") ended = true;
            // Length, type and CRC take four bytes each on top of the data.
            p += 12 + length;
        }
        Assert.True(ended, "no IEND chunk");
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        byte[] raw = inflated.ToArray();
        int stride = width * 4;
        // Each row carries one filter byte ahead of its pixels: a 7 by 5 image inflates to (28 +
        // 1) * 5 = 145 bytes.
        Assert.Equal((stride + 1) * height, raw.Length);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left neighbours come from rgba, which holds bytes
                // already decoded, so rows and bytes must be handled in order. Neighbours outside
                // the image count as 0.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as PNG filtering requires: 250 + 10 gives 4.
                rgba[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With 10, 20 and 15 the estimate is 15, so c
        // wins. Ties go to a, then b; another order would decode different pixels.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Bit-by-bit CRC-32 with the reflected polynomial. The register starts as all ones and is
        // inverted at the end; both are part of the standard result.
        uint crc = 0xFFFFFFFFu;
        foreach (byte x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
