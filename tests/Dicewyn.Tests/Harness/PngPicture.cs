/*
 * Decodes a PNG file into four bytes per pixel so that tests can judge a screenshot by its
 * colours. Load walks the chunks, joins and inflates the compressed data and hands it to Unfilter,
 * which undoes the row filters and widens RGB to RGBA. DistinctColours then works on the finished
 * array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dicewyn.Tests.Harness;

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the program writes) to count their colours.</summary>
public sealed class PngPicture
{
    private PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static PngPicture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pos = 8;
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA) and byte
                // 12 the interlace method. Unfilter counts on one byte per channel and on rows
                // stored top to bottom, so other layouts stop here.
                if (data[8] != 8 || (data[9] != 6 && data[9] != 2) || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit RGB(A) non-interlaced PNG is read here");
                }
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // before inflating.
                idat.Write(data);
            }
            // The 12 is length, type and checksum at four bytes each. A 13-byte IHDR at 8 puts the
            // next chunk at 33.
            pos += 12 + len;
        }
        // Writing left the position at the end, where the inflater would read nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngPicture(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var img = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row is one filter byte and then stride bytes. Two RGB pixels give a stride of
            // 6, so row 1 starts at 7.
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = raw[y * (stride + 1) + 1 + x];
                // Left, above and upper-left come from bytes already restored in img, which is why
                // rows and columns must run upwards. Neighbours outside the picture count as 0.
                int a = x >= channels ? img[y * stride + x - channels] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? img[(y - 1) * stride + x - channels] : 0;
                var p = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256 as the format requires: 250 plus 10 gives 4.
                img[y * stride + x] = (byte)(v + p);
            }
        }
        if (channels == 4)
        {
            return img;
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = img[i * 3];
            rgba[i * 4 + 1] = img[i * 3 + 1];
            rgba[i * 4 + 2] = img[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different opaque-enough colours the picture holds.</summary>
    public int DistinctColours() =>
        Enumerable.Range(0, Width * Height)
            .Where(i => Rgba[i * 4 + 3] > 16)
            .Select(i => Rgba[i * 4] << 16 | Rgba[i * 4 + 1] << 8 | Rgba[i * 4 + 2])
            .Distinct()
            .Count();
}
