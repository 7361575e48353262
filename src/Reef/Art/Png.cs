/*
 * Encodes an RGBA byte buffer as a complete PNG in memory: signature, header chunk, one compressed
 * data chunk and an end chunk. Encode filters and compresses the rows and hands each payload to
 * WriteChunk, which frames it with its length and a checksum from Crc32. Save writes the encoded
 * bytes to disk, creating the directory first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Reef.Art;

/// <summary>Writes 8-bit RGBA pictures as PNG files (for looking at the atlas).</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // The last three bytes stay 0: standard compression, standard filter set, no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        WriteChunk(ms, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // This stream must be closed before raw is read, because closing writes the last
        // compressed data; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            // The extra byte in front holds the row's filter type.
            var line = new byte[stride + 1];
            for (var y = 0; y < height; y++)
            {
                // Filter "Sub": each byte minus the byte one pixel to its left; compresses soft art well.
                line[0] = 1;
                var o = y * stride;
                // The cast wraps modulo 256, which a decoder undoes: 10 after 250 is stored as 16.
                for (var i = 0; i < stride; i++)
                    line[i + 1] = (byte)(rgba[o + i] - (i >= 4 ? rgba[o + i - 4] : 0));
                z.Write(line);
            }
        }
        WriteChunk(ms, "IDAT", raw.ToArray());
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Save(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(rgba, width, height));
    }

    public static void Save(string path, Atlas atlas) => Save(path, atlas.Rgba, atlas.Width, atlas.Height);

    /// <summary>The CRC-32 used by PNG chunks (over the type and the data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry and exit lets calls chain: an earlier result passed as crc continues
        // the same checksum.
        crc = ~crc;
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum runs over the type, then the data; the length is left out.
        var crc = Crc32(data, Crc32(typeBytes));
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
