/*
 * Decodes a PNG file into a flat RGBA array and measures colour and brightness on it, so tests can
 * judge a screenshot by numbers. Load walks the file's chunks, joins the compressed pieces,
 * inflates them as one stream and then undoes the row filters from top to bottom, each row relying
 * on the one above. The measuring methods only read the finished array, four bytes a pixel.
 */
using System.IO.Compression;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>A minimal PNG reader (8-bit RGB/RGBA, non-interlaced) for checking screenshots.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA bytes, row-major from the top.</summary>
    public byte[] Rgba { get; private init; } = [];

    public static PngImage Load(string path)
    {
        using var fs = File.OpenRead(path);
        using var br = new BinaryReader(fs);
        var sig = br.ReadBytes(8);
        if (sig[0] != 0x89 || sig[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int w = 0, h = 0, colorType = 0, bitDepth = 0;
        var idat = new MemoryStream();
        // Each chunk is a length, a four-letter type, the data and a checksum. All four parts must
        // be consumed, even for chunk types that are ignored, or the next length would be read
        // from the wrong place.
        while (fs.Position < fs.Length)
        {
            int len = ReadBE(br);
            string type = new(br.ReadChars(4));
            var data = br.ReadBytes(len);
            br.ReadBytes(4); // CRC
            if (type == "IHDR")
            {
                w = BE(data, 0); h = BE(data, 4); bitDepth = data[8]; colorType = data[9];
                if (data[12] != 0) throw new InvalidDataException("interlaced PNG");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        if (bitDepth != 8 || (colorType != 2 && colorType != 6)) throw new InvalidDataException($"unsupported PNG: depth {bitDepth}, colour type {colorType}");
        int bpp = colorType == 6 ? 4 : 3;
        // Writing left the position at the end, so without this rewind the decompressor would find
        // nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * bpp;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        int pos = 0;
        for (int y = 0; y < h; y++)
        {
            // Every inflated row is one filter byte followed by stride bytes of pixels, so pos
            // advances by stride + 1 a row.
            int filter = src[pos++];
            Array.Copy(src, pos, cur, 0, stride);
            pos += stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel left (a), above (b) and above left
                // (c), with 0 outside the picture. Going left to right means cur[i - bpp] is
                // already restored. Sums wrap at 256, as the filters require: 250 + 10 gives 4.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = w, Height = h, Rgba = rgba };
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture holds.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Dropping three bits makes 8 and 15 the same level, 1, so slight shading is not counted
        // as new colours. Alpha is ignored.
        for (int i = 0; i < Rgba.Length; i += 4) set.Add((Rgba[i] >> 3) << 10 | (Rgba[i + 1] >> 3) << 5 | Rgba[i + 2] >> 3);
        return set.Count;
    }

    /// <summary>Mean luminance 0..255.</summary>
    public double MeanLuminance()
    {
        double sum = 0;
        for (int i = 0; i < Rgba.Length; i += 4) sum += 0.2126 * Rgba[i] + 0.7152 * Rgba[i + 1] + 0.0722 * Rgba[i + 2];
        return sum / (Width * Height);
    }

    /// <summary>Pixels brighter than mid-grey inside a rectangle given in fractions of the picture.</summary>
    public int BrightPixels(double x0, double x1, double y0, double y1)
    {
        int n = 0;
        // The far edges are excluded: 0.25 to 0.5 of a 1280-pixel width covers columns 320 to 639.
        // Fractions must stay within 0 to 1 to index the right pixels.
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
        {
            int o = (y * Width + x) * 4;
            if (0.2126 * Rgba[o] + 0.7152 * Rgba[o + 1] + 0.0722 * Rgba[o + 2] > 128) n++;
        }
        return n;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b =
        // 60, c = 40 the target is 70, the distances are 20, 10 and 30, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int ReadBE(BinaryReader br) => BE(br.ReadBytes(4), 0);
    private static int BE(byte[] d, int o) => d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3];
}
