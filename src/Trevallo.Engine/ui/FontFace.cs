/*
 * Turns the bytes of a TrueType file into em-based metrics and contours. Load reads the file and
 * Parse finds the tables, after which the face keeps the whole byte array plus a few offsets and
 * decodes glyphs on demand. HasGlyph, Advance and AppendOutline all start from GlyphIndex, which
 * maps a codepoint to a glyph number, with 0 for a missing one. AppendOutline then goes through
 * AddOutline to AddSimple for plain contours, or to AddComposite, which calls AddOutline again for
 * each component. HasGlyph and Advance write to unlocked dictionaries, while AppendOutline only
 * reads.
 */
using System.Buffers.Binary;
using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// One TrueType face read straight from the file (no graphics device): the horizontal metrics, so the
/// headless host lays text out exactly as the window draws it, and the glyph outlines (quadratic
/// contours, composite glyphs), so pictures can paint text on the CPU at any size and angle. All
/// lengths are in em.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Null only for the fallback face, so the public methods test it before they use any offset.
    /// </summary>
    private readonly byte[]? data;
    /// <summary>
    /// Position in the file of the chosen character subtable, not of the cmap table that holds it.
    /// </summary>
    private readonly int cmapOffset;
    private readonly int cmapFormat;
    private readonly int hmtxOffset;
    /// <summary>
    /// Number of full entries in hmtx; glyphs numbered beyond it share the advance of the last
    /// entry.
    /// </summary>
    private readonly int metricCount;
    private readonly float unitsPerEm;
    private readonly Outlines? outlines;
    /// <summary>
    /// Keyed by codepoint, not by glyph, so a hit also skips the character map lookup.
    /// </summary>
    private readonly Dictionary<int, float> advances = [];
    private readonly Dictionary<int, bool> present = [];
    private readonly float fixedAdvance;

    private FontFace(string name, string? path, float ascent, float descent, float lineGap, float fixedAdvance)
    {
        Name = name;
        Path = path;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.fixedAdvance = fixedAdvance;
    }

    private FontFace(string name, string path, byte[] data, float unitsPerEm, float ascent, float descent, float lineGap,
        int hmtxOffset, int metricCount, int cmapOffset, int cmapFormat, Outlines? outlines)
        : this(name, path, ascent, descent, lineGap, 0f)
    {
        this.data = data;
        this.unitsPerEm = unitsPerEm;
        this.hmtxOffset = hmtxOffset;
        this.metricCount = metricCount;
        this.cmapOffset = cmapOffset;
        this.cmapFormat = cmapFormat;
        this.outlines = outlines;
        // GlyphIndex and GlyphBoxTop read the fields assigned above, so this must stay last. A top
        // of 1434 units in a 2048-unit face gives a cap height of 0.70; without outlines or an "H"
        // the default stays.
        if (outlines is not null)
        {
            var h = GlyphIndex('H');
            CapHeight = h > 0 ? GlyphBoxTop(h) / unitsPerEm : DefaultCapHeight;
        }
    }

    private const float DefaultCapHeight = 0.73f;

    public string Name { get; }

    /// <summary>The font file, or null for the built-in fallback metrics.</summary>
    public string? Path { get; }

    /// <summary>Height above the baseline.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>
    /// Distance from one baseline to the next; the fallback face gives 0.8 + 0.2 + 0.1 = 1.1 em.
    /// </summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Height of capital letters and digits (the top of "H").</summary>
    public float CapHeight { get; } = DefaultCapHeight;

    /// <summary>True when the file holds glyph outlines (glyf, loca and maxp tables), not only metrics.</summary>
    public bool HasOutlines => outlines is not null;

    /// <summary>Metrics for when no font file can be found: Raylib's built-in font drawn at a fixed width.</summary>
    public static FontFace Fallback { get; } = new("fallback", null, 0.8f, 0.2f, 0.1f, 0.6f);

    public bool HasGlyph(int codepoint)
    {
        // The fallback face claims printable ASCII only, 32 to 126.
        if (data is null)
            return codepoint is >= 32 and < 127;
        if (!present.TryGetValue(codepoint, out var has))
            present[codepoint] = has = GlyphIndex(codepoint) != 0;
        return has;
    }

    /// <summary>The advance of one character in em; missing glyphs advance as the face's missing-glyph box.</summary>
    public float Advance(int codepoint)
    {
        if (data is null)
            return fixedAdvance;
        if (advances.TryGetValue(codepoint, out var advance))
            return advance;
        var glyph = GlyphIndex(codepoint);
        // Each entry is four bytes, the advance and then the side bearing. With a metricCount of
        // 3, glyph 7 reads entry 2. A missing character has glyph 0 and so takes the advance of
        // entry 0.
        var metric = Math.Min(glyph, metricCount - 1);
        advance = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtxOffset + metric * 4)) / unitsPerEm;
        advances[codepoint] = advance;
        return advance;
    }

    /// <summary>Reads a .ttf file; null (with the reason logged) when it is missing or not a TrueType face.</summary>
    public static FontFace? Load(string path)
    {
        try
        {
            // Reads past the end of a cut-off file throw ArgumentOutOfRangeException, an
            // ArgumentException, so the filter below turns them into a null result too.
            var bytes = File.ReadAllBytes(path);
            return Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Font file {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Adds the outline of one character to <paramref name="sink"/>, in em with y upwards and the
    /// baseline at 0, and returns its advance. Only reads the file's bytes, so painters on several
    /// threads may share a face. A face without outlines adds nothing.
    /// </summary>
    public float AppendOutline(int codepoint, IOutlineSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (data is null)
            return fixedAdvance;
        var index = GlyphIndex(codepoint);
        // The scale from font units to em goes in as the outermost transform, so component offsets
        // further down stay in font units.
        if (outlines is not null)
            AddOutline(sink, index, Matrix3x2.CreateScale(1f / unitsPerEm), 0);
        // Reads the advance from the bytes rather than through Advance, whose dictionary write
        // would break sharing between threads.
        var metric = Math.Min(index, metricCount - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtxOffset + metric * 4)) / unitsPerEm;
    }

    private static FontFace Parse(string name, string path, byte[] d)
    {
        var span = d.AsSpan();
        // The table count is at byte 4, and 16-byte records follow from byte 12: tag, checksum,
        // offset and length. Offsets count from the start of the file.
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, glyf = -1, loca = -1, maxp = -1;
        for (var t = 0; t < numTables; t++)
        {
            var rec = span[(12 + t * 16)..];
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "glyf": glyf = offset; break;
                case "loca": loca = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        // Only the metric and character tables are required; without glyf, loca or maxp the face
        // still loads, but has no outlines.
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new FormatException("not a TrueType font (head, hhea, hmtx or cmap table missing)");

        float upem = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]) / upem;
        // The file stores the descender as a negative number, so it is negated here: -483 in a
        // 2048-unit face becomes about 0.236.
        var descent = -BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]) / upem;
        var gap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]) / upem;
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);

        // Prefer the full Unicode map (format 12), then the basic plane (format 4).
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (var s = 0; s < subtables; s++)
        {
            var rec = span[(cmap + 4 + s * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            // The first format 12 table replaces a format 4 found earlier, while a format 4 is
            // taken only when nothing has been chosen yet. Other formats are passed over.
            if (format == 12 && bestFormat != 12)
                (best, bestFormat) = (offset, 12);
            else if (format == 4 && bestFormat == 0)
                (best, bestFormat) = (offset, 4);
        }
        if (best < 0)
            throw new FormatException("no Unicode character map");
        // The head field tells whether loca holds 32-bit offsets or halved 16-bit ones, and maxp
        // gives the glyph count that GlyphRange checks against.
        var outlines = glyf >= 0 && loca >= 0 && maxp >= 0
            ? new Outlines(glyf, loca, BinaryPrimitives.ReadInt16BigEndian(span[(head + 50)..]) != 0, BinaryPrimitives.ReadUInt16BigEndian(span[(maxp + 4)..]))
            : null;
        return new FontFace(name, path, d, upem, ascent, descent, gap, hmtx, metrics, best, bestFormat, outlines);
    }

    /// <summary>
    /// Returns 0, the missing-glyph box, for a character the map doesn't cover.
    /// </summary>
    private int GlyphIndex(int codepoint)
    {
        var d = data.AsSpan();
        if (cmapFormat == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(cmapOffset + 12)..]);
            // Binary search, which relies on the groups being sorted and not overlapping. Each
            // takes 12 bytes: first character, last character, glyph of the first. In a group 65
            // to 90 starting at glyph 36, character 67 gives 36 + 2 = 38.
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                var g = d[(cmapOffset + 16 + mid * 12)..];
                var start = BinaryPrimitives.ReadUInt32BigEndian(g);
                var end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
                if ((uint)codepoint < start)
                    hi = mid - 1;
                else if ((uint)codepoint > end)
                    lo = mid + 1;
                else
                    return (int)(BinaryPrimitives.ReadUInt32BigEndian(g[8..]) + ((uint)codepoint - start));
            }
            return 0;
        }

        // Format 4 stores 16-bit characters, so anything above the basic plane is missing.
        if (codepoint > 0xFFFF)
            return 0;
        // Twice the segment count, hence the byte length of each of the four parallel arrays; the
        // loop index therefore steps by 2. The extra 2 before the starts skips a padding field.
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(cmapOffset + 6)..]);
        var ends = cmapOffset + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var i = 0; i < segX2; i += 2)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + i)..]);
            // Segments are sorted by their end, so the first one ending at or after the character
            // is the only candidate; if it starts later, the character lies in a gap.
            if (codepoint > end)
                continue;
            var start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + i)..]);
            if (codepoint < start)
                return 0;
            var delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + i)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d[(rangeOffsets + i)..]);
            // The sum is taken modulo 65536, which the mask does for negative sums as well.
            // Character 65 with delta -29 gives glyph 36.
            if (rangeOffset == 0)
                return (codepoint + delta) & 0xFFFF;
            // The range offset counts from its own place in the array, not from the table's start.
            // With i = 4, an offset of 8 and a character 2 past the start, the glyph is read 4 + 8
            // + 4 = 16 bytes after rangeOffsets.
            var at = rangeOffsets + i + rangeOffset + (codepoint - start) * 2;
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
            // A stored 0 means missing and must not have the delta added, or it would turn into
            // some other glyph.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
    /// <summary>
    /// Finds the glyph's bytes as an absolute start and a length. The length is 0 for an index out
    /// of range and for glyphs without a shape, such as a space. Needs outlines to be present.
    /// </summary>
    private (int Start, int Length) GlyphRange(int index)
    {
        var o = outlines!;
        if (index < 0 || index >= o.GlyphCount)
            return (0, 0);
        int a, b;
        if (o.LongLoca)
        {
            a = (int)U32(o.Loca + index * 4);
            b = (int)U32(o.Loca + index * 4 + 4);
        }
        else
        {
            // Short offsets are stored halved: 150 means byte 300. The table has one entry more
            // than there are glyphs, so the following entry exists for the last glyph as well.
            a = U16(o.Loca + index * 2) * 2;
            b = U16(o.Loca + index * 2 + 2) * 2;
        }
        return (o.Glyf + a, b - a);
    }

    private float GlyphBoxTop(int index)
    {
        var (start, length) = GlyphRange(index);
        // The header holds five 16-bit values, the contour count, xMin, yMin, xMax and yMax, so
        // the top is at byte 8.
        return length == 0 ? 0f : I16(start + 8);
    }

    private void AddOutline(IOutlineSink sink, int index, Matrix3x2 transform, int depth)
    {
        var (start, length) = GlyphRange(index);
        // The depth limit ends composites that contain themselves; levels 0 to 4 are drawn.
        if (length == 0 || depth > 4)
            return;
        var contours = I16(start);
        // A negative contour count marks a composite, whose component records start right after
        // the 10-byte header.
        if (contours >= 0)
            AddSimple(sink, start, contours, transform);
        else
            AddComposite(sink, start + 10, transform, depth);
    }

    private void AddSimple(IOutlineSink sink, int start, int contourCount, Matrix3x2 transform)
    {
        var d = data!;
        var endPoints = new int[contourCount];
        for (var i = 0; i < contourCount; i++)
            endPoints[i] = U16(start + 10 + i * 2);
        // End points are inclusive indexes in rising order, so ends of 3 and 7 mean 8 points.
        var pointCount = contourCount == 0 ? 0 : endPoints[^1] + 1;
        var p = start + 10 + contourCount * 2;
        // Skips the hinting instructions: a 2-byte length and that many bytes.
        p += 2 + U16(p);
        var flags = new byte[pointCount];
        for (var i = 0; i < pointCount;)
        {
            var f = d[p++];
            flags[i++] = f;
            // Bit 8 says the next byte counts further copies of this flag; a count of 3 fills four
            // entries in all.
            if ((f & 8) != 0)
            {
                var repeat = d[p++];
                for (var r = 0; r < repeat && i < pointCount; r++)
                    flags[i++] = f;
            }
        }
        var xs = new int[pointCount];
        var ys = new int[pointCount];
        // All x values come before the y values, so the position returned by the first call is
        // where the second must begin.
        p = ReadCoordinates(flags, xs, p, 2, 16);
        ReadCoordinates(flags, ys, p, 4, 32);
        var first = 0;
        foreach (var last in endPoints)
        {
            AddContour(sink, flags, xs, ys, first, last, transform);
            first = last + 1;
        }
    }

    /// <summary>
    /// Decodes one axis, stored as steps from the previous point, into absolute values, and returns
    /// the position after the last byte used. With shortBit set, the step is one byte and sameBit
    /// is its sign: byte 5 with sameBit clear takes 100 to 95. With shortBit clear, a set sameBit
    /// repeats the value and uses no bytes; otherwise a signed 16-bit step follows.
    /// </summary>
    private int ReadCoordinates(byte[] flags, int[] values, int p, int shortBit, int sameBit)
    {
        var d = data!;
        var v = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            var f = flags[i];
            if ((f & shortBit) != 0)
            {
                var delta = d[p++];
                v += (f & sameBit) != 0 ? delta : -delta;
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

    private static void AddContour(IOutlineSink sink, byte[] flags, int[] xs, int[] ys, int first, int last, Matrix3x2 t)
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
        sink.MoveTo(startPoint);
        Vector2? control = null;
        for (var k = 1; k <= n; k++)
        {
            var i = (startIndex + k + n) % n;
            var pt = Point(i);
            if (OnCurve(i))
            {
                if (control is { } c)
                    sink.QuadTo(c, pt);
                else
                    sink.LineTo(pt);
                control = null;
            }
            else
            {
                // Two off-curve points in a row imply an on-curve point halfway: controls at (0,0)
                // and (10,0) end this curve at (5,0).
                if (control is { } c)
                    sink.QuadTo(c, (c + pt) / 2f);
                control = pt;
            }
        }
        // Happens only when the start was a midpoint, because the last point visited is then off
        // the curve and its curve still has to reach the start.
        if (control is { } last2)
            sink.QuadTo(last2, startPoint);
        sink.Close();
    }

    private void AddComposite(IOutlineSink sink, int p, Matrix3x2 transform, int depth)
    {
        var d = data!;
        while (true)
        {
            var flags = U16(p);
            var glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            // Bit 1 selects 16-bit arguments; otherwise they are two signed bytes.
            if ((flags & 1) != 0)
            {
                dx = I16(p);
                dy = I16(p + 2);
                p += 4;
            }
            else
            {
                dx = (sbyte)d[p];
                dy = (sbyte)d[p + 1];
                p += 2;
            }
            var m = Matrix3x2.Identity;
            // At most one of the three scale forms follows the offsets: a single factor, one per
            // axis, or a full 2×2 matrix. The position must move past it to reach the next record.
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
            // Setting the translation after the scale leaves the offset itself unscaled. In m *
            // transform the component's own matrix applies first and the parent's second.
            m.Translation = new Vector2(dx, dy);
            AddOutline(sink, glyph, m * transform, depth + 1);
            // Bit 0x20 says another component follows.
            if ((flags & 0x20) == 0)
                break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1.0 and 8192 is 0.5.
    /// </summary>
    private float F2Dot14(int p) => I16(p) / 16384f;

    private int U16(int p) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(p, 2));

    private short I16(int p) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(p, 2));

    private uint U32(int p) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p, 4));

    /// <summary>Where the outline tables are: glyf, loca (long or short offsets) and the glyph count from maxp.</summary>
    private sealed record Outlines(int Glyf, int Loca, bool LongLoca, int GlyphCount);
}
