/*
 * Encodes a pixel buffer as a PNG: Write emits the signature, then the IHDR, IDAT and IEND chunks,
 * each framed by Chunk with its length and a checksum from Crc. The rows are compressed in memory
 * first, because a chunk's length precedes its body.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trevallo.Tools;

/// <summary>Writes RGBA8 pixels (R in the lowest byte) as a PNG file; enough for contact sheets.</summary>
internal static class PngWriter
{
    /// <summary>
    /// Pixels are read row by row, top row first, so rgba must hold at least width * height values.
    /// An existing file at the path is overwritten.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<uint> rgba, int width, int height)
    {
        using var file = File.Create(path);
        Span<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        file.Write(signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since disposal writes the end of the
        // zlib data.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1];
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter byte, 0 for unfiltered; a width of 2 gives 9
                // bytes.
                row[0] = 0;
                for (var x = 0; x < width; x++)
                    BinaryPrimitives.WriteUInt32LittleEndian(row.AsSpan(1 + x * 4), rgba[y * width + x]);
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length; Crc carries the running value, and
        // the inversions are made here.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        s.Write(sum);
    }

    private static readonly uint[] crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            // For n = 128, seven shifts reach 1 and the eighth gives 0xEDB88320.
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
