/*
 * Turns characters into outlines and advances measured in ems, reading them from a font file held
 * in memory. TryLoad runs the constructor, which stores table positions and scaling values that
 * the later readers depend on. A request for a character goes through Glyph, which takes the lock,
 * then GlyphIndex finds its glyph number, AddOutline gathers its contours and the hmtx table gives
 * its advance. AddOutline hands plain glyphs to AddSimple and composites to AddComposite, which
 * calls AddOutline again for its components. The result is kept in a cache keyed by character.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// Reads glyph outlines (quadratic contours, composite glyphs), advances and the character map
/// from a TrueType file, so text can be rasterized on the CPU at any size and angle.
/// </summary>
internal sealed class TrueTypeFont : ITypeface
{
    private readonly byte[] data;
    private readonly int glyf;
    private readonly int loca;
    private readonly int hmtx;
    private readonly int cmap;
    /// <summary>
    /// True when loca holds 32-bit byte offsets, false when it holds 16-bit halves of them;
    /// GlyphRange picks its reader by this.
    /// </summary>
    private readonly bool longLoca;
    private readonly int numberOfHMetrics;
    private readonly int glyphCount;
    private readonly float unitsPerEm;
    /// <summary>
    /// Reached through the lock in Glyph, since Dictionary does not allow reads while another
    /// thread writes. The outlines are in em units.
    /// </summary>
    private readonly Dictionary<char, (VectorPath Outline, float Advance)> cache = [];

    private TrueTypeFont(byte[] data)
    {
        this.data = data;
        var tables = new Dictionary<string, int>();
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // The table directory starts at byte 12 with 16 bytes per record, so the record at i =
            // 2 starts at 44. Its offset field counts from the start of the file, so it indexes
            // data directly.
            var record = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)U32(record + 8);
        }
        // Checked before the lookups below, because a missing key would throw
        // KeyNotFoundException, which TryLoad does not catch.
        foreach (var required in new[] { "head", "hhea", "hmtx", "loca", "glyf", "cmap", "maxp" })
        {
            if (!tables.ContainsKey(required))
                throw new InvalidDataException($"The font has no '{required}' table.");
        }
        var head = tables["head"];
        unitsPerEm = U16(head + 18);
        longLoca = I16(head + 50) != 0;
        numberOfHMetrics = U16(tables["hhea"] + 34);
        glyphCount = U16(tables["maxp"] + 4);
        glyf = tables["glyf"];
        loca = tables["loca"];
        hmtx = tables["hmtx"];
        // GlyphIndex reads through this field, and GlyphBoxTop needs loca, glyf, longLoca and
        // glyphCount, so these must be set before the H is measured.
        cmap = FindUnicodeMap(tables["cmap"]);
        if (cmap < 0)
            throw new InvalidDataException("The font has no Unicode character map (format 4).");
        var h = GlyphIndex('H');
        // The cap height is the top of the H in ems: 1434 units in a 2048-unit em give about 0.70.
        // A font without an H gets 0.73.
        CapHeight = h > 0 ? GlyphBoxTop(h) / unitsPerEm : 0.73f;
    }

    public float CapHeight { get; }

    /// <summary>Loads a font file; null (with the reason logged) when it cannot be read.</summary>
    public static TrueTypeFont? TryLoad(string path)
    {
        // A read past the end of the data throws ArgumentOutOfRangeException from AsSpan, which
        // the ArgumentException case covers, so a truncated header also ends in null.
        try
        {
            return new TrueTypeFont(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            Trevallo.Engine.Core.Log.Warning($"Art: the font '{path}' could not be read ({e.Message}); using the built-in stroke letters.");
            return null;
        }
    }

    public float Advance(char c) => Glyph(c).Advance;

    public void AppendGlyph(VectorPath path, char c, Matrix3x2 emToDrawing) => path.Append(Glyph(c).Outline, emToDrawing);

    private (VectorPath Outline, float Advance) Glyph(char c)
    {
        lock (cache)
            return GlyphLocked(c);
    }

    private (VectorPath Outline, float Advance) GlyphLocked(char c)
    {
        if (cache.TryGetValue(c, out var g))
            return g;
        var index = GlyphIndex(c);
        var outline = new VectorPath();
        // Scaling by 1 / unitsPerEm makes the cached outline independent of text size; AppendGlyph
        // applies the caller's transform to copies of its points.
        AddOutline(outline, index, Matrix3x2.CreateScale(1f / unitsPerEm), 0);
        // Glyphs beyond the last full record share its advance: with 3 records, glyph 7 uses
        // record 2. A record is 4 bytes, with the advance first.
        var metric = Math.Min(index, numberOfHMetrics - 1);
        g = (outline, U16(hmtx + metric * 4) / unitsPerEm);
        cache[c] = g;
        return g;
    }

    private int FindUnicodeMap(int table)
    {
        var count = U16(table + 2);
        for (var i = 0; i < count; i++)
        {
            var record = table + 4 + i * 8;
            var platform = U16(record);
            var encoding = U16(record + 2);
            var offset = table + (int)U32(record + 4);
            // Platform 3 with encoding 1 is the Windows Unicode map and platform 0 is Unicode. The
            // first such map in format 4 wins, since GlyphIndex reads that layout.
            if (((platform == 3 && encoding == 1) || platform == 0) && U16(offset) == 4)
                return offset;
        }
        return -1;
    }

    private int GlyphIndex(char c)
    {
        // This is twice the segment count, so it is also the byte length of each parallel array,
        // and i moves in bytes.
        var segX2 = U16(cmap + 6);
        var ends = cmap + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var i = 0; i < segX2; i += 2)
        {
            // Segments are sorted by end code, so the first one ending at or after c is the sole
            // candidate; if it starts after c, the character is missing and maps to glyph 0.
            if (U16(ends + i) < c)
                continue;
            var start = U16(starts + i);
            if (start > c)
                return 0;
            var delta = I16(deltas + i);
            var rangeOffset = U16(ranges + i);
            // The sum wraps at 16 bits: 'A' (65) with a delta of -29 gives glyph 36.
            if (rangeOffset == 0)
                return (c + delta) & 0xFFFF;
            // The offset counts in bytes from its own position in the array. For c = 67 in a
            // segment starting at 65, the entry lies 4 bytes further on.
            var glyph = U16(ranges + i + rangeOffset + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Gives the glyph's position in data and its byte length, found as the gap to the next loca
    /// entry. Length 0 means nothing to draw, as for a space or an index out of range.
    /// </summary>
    private (int Start, int Length) GlyphRange(int index)
    {
        if (index < 0 || index >= glyphCount)
            return (0, 0);
        int a, b;
        if (longLoca)
        {
            a = (int)U32(loca + index * 4);
            b = (int)U32(loca + index * 4 + 4);
        }
        else
        {
            a = U16(loca + index * 2) * 2;
            b = U16(loca + index * 2 + 2) * 2;
        }
        return (glyf + a, b - a);
    }

    private float GlyphBoxTop(int index)
    {
        var (start, length) = GlyphRange(index);
        return length == 0 ? 0f : I16(start + 8);
    }

    private void AddOutline(VectorPath path, int index, Matrix3x2 transform, int depth)
    {
        var (start, length) = GlyphRange(index);
        // The depth limit ends the recursion when composites refer to each other in a circle;
        // levels 0 to 4 are drawn.
        if (length == 0 || depth > 4)
            return;
        var contours = I16(start);
        if (contours >= 0)
            AddSimple(path, start, contours, transform);
        else
            AddComposite(path, start + 10, transform, depth);
    }

    private void AddSimple(VectorPath path, int start, int contourCount, Matrix3x2 transform)
    {
        var endPoints = new int[contourCount];
        for (var i = 0; i < contourCount; i++)
            endPoints[i] = U16(start + 10 + i * 2);
        // End points are inclusive indices: 3 and 7 mean 8 points, in contours 0 to 3 and 4 to 7.
        var pointCount = contourCount == 0 ? 0 : endPoints[^1] + 1;
        var p = start + 10 + contourCount * 2;
        // Skips the hinting instructions, a 2-byte length followed by that many bytes.
        p += 2 + U16(p);
        var flags = new byte[pointCount];
        for (var i = 0; i < pointCount;)
        {
            var f = data[p++];
            flags[i++] = f;
            // With this bit set, the next byte tells how many more points share the flag. The
            // bound on i keeps a long run inside the array.
            if ((f & 8) != 0)
            {
                var repeat = data[p++];
                for (var r = 0; r < repeat && i < pointCount; r++)
                    flags[i++] = f;
            }
        }
        var xs = new int[pointCount];
        var ys = new int[pointCount];
        // The x values are stored before the y values, so the position returned here is where the
        // y values begin.
        p = ReadCoordinates(flags, xs, p, 2, 16);
        ReadCoordinates(flags, ys, p, 4, 32);
        var first = 0;
        foreach (var last in endPoints)
        {
            AddContour(path, flags, xs, ys, first, last, transform);
            first = last + 1;
        }
    }

    private int ReadCoordinates(byte[] flags, int[] values, int p, int shortBit, int sameBit)
    {
        var v = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            var f = flags[i];
            // Values are stored as differences from the previous point. In the short form a byte
            // of 50 means +50 with sameBit set and -50 without; in the long form sameBit means no
            // change and takes no bytes.
            if ((f & shortBit) != 0)
            {
                var d = data[p++];
                v += (f & sameBit) != 0 ? d : -d;
            }
            else if ((f & sameBit) == 0)
            {
                v += I16(p);
                p += 2;
            }
            values[i] = v;
        }
        return p;
    }

    private static void AddContour(VectorPath path, byte[] flags, int[] xs, int[] ys, int first, int last, Matrix3x2 t)
    {
        var n = last - first + 1;
        if (n < 2)
            return;
        Vector2 Point(int i) => Vector2.Transform(new Vector2(xs[first + i], ys[first + i]), t);
        bool OnCurve(int i) => (flags[first + i] & 1) != 0;
        // Start on an on-curve point, or at the midpoint of two off-curve points.
        var startIndex = 0;
        Vector2 startPoint;
        if (OnCurve(0))
        {
            startPoint = Point(0);
        }
        else if (OnCurve(n - 1))
        {
            startPoint = Point(n - 1);
            startIndex = -1;
        }
        else
        {
            startPoint = (Point(0) + Point(n - 1)) / 2f;
            startIndex = -1;
        }
        path.MoveTo(startPoint);
        Vector2? control = null;
        for (var k = 1; k <= n; k++)
        {
            // With n = 4, a start on point 0 visits 1, 2, 3, 0, while a startIndex of -1 visits 0,
            // 1, 2, 3. Either way all points are visited once and the curve returns to its start.
            var i = (startIndex + k + n) % n;
            var pt = Point(i);
            if (OnCurve(i))
            {
                if (control is { } c)
                    path.QuadTo(c, pt);
                else
                    path.LineTo(pt);
                control = null;
            }
            else
            {
                // Two off-curve points in a row imply an on-curve point halfway between them,
                // which ends this curve.
                if (control is { } c)
                    path.QuadTo(c, (c + pt) / 2f);
                control = pt;
            }
        }
        // A control is left over when the contour started at a midpoint, so the last curve must
        // still be led back there.
        if (control is { } last2)
            path.QuadTo(last2, startPoint);
        path.Close();
    }

    private void AddComposite(VectorPath path, int p, Matrix3x2 transform, int depth)
    {
        while (true)
        {
            // Component records follow one another, and bit 0x20 announces another. Their length
            // varies with the flags, so p must move past each optional field.
            var flags = U16(p);
            var glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0)
            {
                dx = I16(p);
                dy = I16(p + 2);
                p += 4;
            }
            else
            {
                dx = (sbyte)data[p];
                dy = (sbyte)data[p + 1];
                p += 2;
            }
            var m = Matrix3x2.Identity;
            if ((flags & 8) != 0)
            {
                var s = F2Dot14(p);
                m = Matrix3x2.CreateScale(s);
                p += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                m = Matrix3x2.CreateScale(F2Dot14(p), F2Dot14(p + 2));
                p += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                m = new Matrix3x2(F2Dot14(p), F2Dot14(p + 2), F2Dot14(p + 4), F2Dot14(p + 6), 0f, 0f);
                p += 8;
            }
            // Point-matched offsets (ARGS_ARE_XY_VALUES clear) are rare in Latin fonts; place those at the origin.
            if ((flags & 2) == 0)
                dx = dy = 0f;
            m.Translation = new Vector2(dx, dy);
            // The component's own matrix applies first and the parent's second, so nested parts
            // follow their parent.
            AddOutline(path, glyph, m * transform, depth + 1);
            if ((flags & 0x20) == 0)
                break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1, and 8192 is 0.5.
    /// </summary>
    private float F2Dot14(int p) => I16(p) / 16384f;

    private int U16(int p) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(p, 2));

    private short I16(int p) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(p, 2));

    private uint U32(int p) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p, 4));
}
