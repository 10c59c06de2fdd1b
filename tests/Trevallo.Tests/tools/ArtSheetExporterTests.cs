/*
 * Checks the PNG writer and the art sheet export by reading their files back. ReadPng walks the
 * chunks itself, using only the framework's zlib, so the writer is not judged by its own code. It
 * returns the inflated rows with their filter bytes still in place, which the pixel test must step
 * over; the export test needs just the size.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trevallo.Tests.Tools;

public class ArtSheetExporterTests
{
    [Fact]
    public void A_png_holds_the_pixels_it_was_given()
    {
        // The values differ in every channel and include zero and partial alpha, so swapped
        // channels or premultiplied colour would show.
        uint[] pixels = [0xFF0000FFu, 0x8000FF00u, 0x00000000u, 0xFFFFFFFFu, 0xFF123456u, 0x40ABCDEFu];
        var path = Path.Combine(Path.GetTempPath(), $"trevallo-{Guid.NewGuid():N}.png");
        try
        {
            PngWriter.Write(path, pixels, 3, 2);
            var (width, height, rows) = ReadPng(path);
            Assert.Equal((3, 2), (width, height));
            // The end chunk's checksum is a fixed, well-known value: it proves the CRC is computed right.
            Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, File.ReadAllBytes(path)[^4..]);
            for (var y = 0; y < 2; y++)
            {
                Assert.Equal(0, rows[y * (3 * 4 + 1)]);
                // A row is one filter byte plus 3 pixels of 4 bytes, 13 in all: pixel (1, 1)
                // starts at 13 + 1 + 4 = 18.
                for (var x = 0; x < 3; x++)
                    Assert.Equal(pixels[y * 3 + x], BinaryPrimitives.ReadUInt32LittleEndian(rows.AsSpan(y * 13 + 1 + x * 4)));
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Export_writes_a_contact_sheet_per_group_and_the_previews()
    {
        using var pictures = TestPictures.For("art-sheets");
        var files = ArtSheetExporter.Export(pictures.Folder);
        var names = files.Select(Path.GetFileName).ToHashSet();
        foreach (var expected in new[] { "table.png", "cards.png", "chips.png", "dealer.png", "ui.png", "symbols.png", "dealer-poses.png", "table-preview.png" })
            Assert.Contains(expected, names);
        var (width, height, _) = ReadPng(pictures.PathOf("table-preview.png"));
        Assert.Equal((1950, 1100), (width, height));
    }

    private static (int Width, int Height, byte[] Rows) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        var p = 8;
        int width = 0, height = 0;
        using var data = new MemoryStream();
        while (p < bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(bytes, p + 4, 4);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(p + 12));
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before inflating.
                data.Write(bytes, p + 8, length);
            }
            // Length, type and checksum take 4 bytes each, and the length field counts the data
            // only, hence 12 + length.
            p += 12 + length;
        }
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        return (width, height, rows.ToArray());
    }
}
