/*
 * Turns a user id into a small square PNG, writing the image format by hand into a memory stream.
 * Png hashes the id, takes the hue from the first hash byte and the pattern from the next fifteen,
 * paints raw scanlines, then has Chunk frame the header, the compressed pixels and the end mark in
 * that order. Chunk checksums each piece through Crc32, whose lookup table is built once and only
 * read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Dicewyn.Server.Social;

/// <summary>
/// A network user's profile picture, made from their id: a mirrored five-by-five pattern in a colour of
/// its own on a pale ground, as a square PNG. The same id always gives the same picture.
/// </summary>
public static class SocialPicture
{
    public const int MinSize = 16;
    public const int MaxSize = 512;
    private const int Cells = 5;

    public static byte[] Png(string userId, int size)
    {
        size = Math.Clamp(size, MinSize, MaxSize);
        // The prefix is part of the hashed text, so changing it changes the pictures of existing
        // users.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("dicewyn social picture|" + userId));
        var (r, g, b) = Colour(hash[0] / 255.0 * 360.0);
        var lit = new bool[Cells, Cells];
        for (var y = 0; y < Cells; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Columns 0 to 2 each take the low bit of one byte, from hash[1] to hash[15];
                // columns 4 and 3 mirror 0 and 1, and column 2 maps onto itself.
                lit[x, y] = lit[Cells - 1 - x, y] = (hash[1 + y * 3 + x] & 1) == 1;
            }
        }
        var margin = size / 10;
        // Rounding down leaves spare ground at the right and bottom: size 16 gives margin 1 and
        // cell 2, so the pattern covers pixels 1 to 10.
        var cell = Math.Max(1, (size - 2 * margin) / Cells);
        var rows = new byte[size * (1 + size * 3)];
        for (var py = 0; py < size; py++)
        {
            var row = py * (1 + size * 3);
            // Each PNG scanline starts with a filter byte, and 0 means unfiltered; hence the 1 +
            // size * 3 stride.
            rows[row] = 0;
            for (var px = 0; px < size; px++)
            {
                int cx = (px - margin) / cell, cy = (py - margin) / cell;
                // The margin tests are needed because integer division truncates towards zero: at
                // size 100, pixel 5 gives -5 / 16 = 0, which would pass as the first cell.
                var on = px >= margin && py >= margin && cx < Cells && cy < Cells && lit[cx, cy];
                var at = row + 1 + px * 3;
                (rows[at], rows[at + 1], rows[at + 2]) = on ? (r, g, b) : ((byte)240, (byte)240, (byte)236);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Must be disposed before packed is read, since closing it writes the final compressed
            // data and checksum.
            using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zlib.Write(rows);
            }
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static (byte, byte, byte) Colour(double hue)
    {
        // A strong, middling colour: saturation 0.6, lightness 0.45.
        const double s = 0.6, l = 0.45;
        var c = (1 - Math.Abs(2 * l - 1)) * s;
        var x = c * (1 - Math.Abs(hue / 60 % 2 - 1));
        var m = l - c / 2;
        // A first hash byte of 255 gives hue 360 and sector 6, which the default arm takes with x
        // = 0, the same red as hue 0.
        var (r, g, b) = (int)(hue / 60) switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The checksum covers the type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }
}
