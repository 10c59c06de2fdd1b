/*
 * Decodes a PNG file into a flat byte array so that tests can look at a screenshot's pixels. Read
 * walks the file's chunks, takes the size and colour type from the header, joins and inflates the
 * image data, and undoes the row filters before it builds the object. ScreenPoint and ScreenRect
 * then turn table canvas positions into picture positions, and the counting methods scan such a
 * rectangle for pixels that match a colour test or differ from another picture. An instance does
 * not change after it is built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trevallo.Tests.Table;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA, non-interlaced PNG (what the window's screenshots are).</summary>
internal sealed class PngPixels
{
    /// <summary>
    /// Rows from top to bottom with no padding, each pixel taking `channels` bytes in the order
    /// red, green, blue and, with four channels, alpha.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private PngPixels(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Alpha is skipped. Callers keep x below Width, as a larger x would read from a
            // following row rather than fail.
            var i = (y * Width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    /// <summary>The pixel of a point of the table's canvas (centre origin, y up), the 1950 × 1100 canvas scaled to fit the picture.</summary>
    public (int X, int Y) ScreenPoint(System.Numerics.Vector2 canvas)
    {
        var scale = Trevallo.Engine.Ui.Canvas.ComputeFitScale(new System.Numerics.Vector2(Width, Height), GameLayout.Reference);
        // The canvas has its origin in the centre with y up, the picture in the top left with y
        // down, hence the minus. At a scale of 0.5 in a 975 × 550 picture, (100, 50) lands on
        // (537, 250), the fraction being cut off.
        return ((int)(Width / 2f + canvas.X * scale), (int)(Height / 2f - canvas.Y * scale));
    }

    /// <summary>The screen rectangle of a rectangle of the table's canvas given by its centre and size.</summary>
    public Trevallo.Engine.Ui.UiRect ScreenRect(System.Numerics.Vector2 centre, System.Numerics.Vector2 size)
    {
        var scale = Trevallo.Engine.Ui.Canvas.ComputeFitScale(new System.Numerics.Vector2(Width, Height), GameLayout.Reference);
        var (x, y) = ScreenPoint(centre);
        return new Trevallo.Engine.Ui.UiRect(x - size.X * scale / 2f, y - size.Y * scale / 2f, size.X * scale, size.Y * scale);
    }

    /// <summary>Pixels inside the rectangle (screen pixels, y down) that match.</summary>
    public int Count(Trevallo.Engine.Ui.UiRect rect, Func<(int R, int G, int B), bool> match) =>
        Count(rect, (x, y) => match(this[x, y]));

    /// <summary>Pixels inside the rectangle that differ clearly from the same pixels of another picture of the window.</summary>
    public int Differing(PngPixels other, Trevallo.Engine.Ui.UiRect rect) =>
        Count(rect, (x, y) =>
        {
            var (p, q) = (this[x, y], other[x, y]);
            // The three channel differences are added up, so 15 + 15 + 10 = 40 does not count and
            // 41 does; small rendering noise stays out of the result.
            return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40;
        });

    private int Count(Trevallo.Engine.Ui.UiRect rect, Func<int, int, bool> match)
    {
        var count = 0;
        // The rectangle is clipped to the picture and its far edge is exclusive. An X of 10.7 with
        // a width of 5 covers columns 10 to 14; a rectangle wholly outside gives 0.
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(Height, (int)(rect.Y + rect.Height)); y++)
        {
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(Width, (int)(rect.X + rect.Width)); x++)
            {
                if (match(x, y))
                    count++;
            }
        }
        return count;
    }

    public static PngPixels Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        // The first 8 bytes are the PNG signature. After them each chunk has a 4-byte big-endian
        // length, a 4-byte type, the body and a 4-byte checksum, so the step is 12 + length; the
        // checksum is not compared.
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                    throw new NotSupportedException("Only 8-bit, non-interlaced pictures are read.");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new NotSupportedException($"Colour type {body[9]} is not read."),
                };
            }
            else if (type == "IDAT")
            {
                // The image data is one zlib stream that may be cut across several chunks, so the
                // pieces are joined before inflating.
                data.Write(body);
            }
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each stored row is one byte longer than the stride, because its filter type comes
            // first.
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has no row above it, and the format treats that as zeros.
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // These are the decoded bytes to the left, above and above left, in the same
                // colour channel. They must already be restored, so rows run downwards and bytes
                // left to right.
                int a = i >= channels ? row[i - channels] : 0, b = above[i], c = i >= channels ? above[i - channels] : 0;
                // The cast wraps modulo 256 as the format requires: 200 + 100 becomes 44. Types
                // other than 0 to 3 are taken as Paeth.
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                });
            }
        }
        return new PngPixels(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
