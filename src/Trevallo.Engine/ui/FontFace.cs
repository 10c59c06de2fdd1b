using System.Buffers.Binary;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Horizontal metrics of one TrueType face, read straight from the file (no graphics device), so the
/// headless host lays text out exactly as the window draws it. All lengths are in em.
/// </summary>
public sealed class FontFace
{
    private readonly byte[]? data;
    private readonly int cmapOffset;
    private readonly int cmapFormat;
    private readonly int hmtxOffset;
    private readonly int metricCount;
    private readonly float unitsPerEm;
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
        int hmtxOffset, int metricCount, int cmapOffset, int cmapFormat)
        : this(name, path, ascent, descent, lineGap, 0f)
    {
        this.data = data;
        this.unitsPerEm = unitsPerEm;
        this.hmtxOffset = hmtxOffset;
        this.metricCount = metricCount;
        this.cmapOffset = cmapOffset;
        this.cmapFormat = cmapFormat;
    }

    public string Name { get; }

    /// <summary>The font file, or null for the built-in fallback metrics.</summary>
    public string? Path { get; }

    /// <summary>Height above the baseline.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Metrics for when no font file can be found: Raylib's built-in font drawn at a fixed width.</summary>
    public static FontFace Fallback { get; } = new("fallback", null, 0.8f, 0.2f, 0.1f, 0.6f);

    public bool HasGlyph(int codepoint)
    {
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
            var bytes = File.ReadAllBytes(path);
            return Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"Font file {path} could not be read: {e.Message}");
            return null;
        }
    }

    private static FontFace Parse(string name, string path, byte[] d)
    {
        var span = d.AsSpan();
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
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
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new FormatException("not a TrueType font (head, hhea, hmtx or cmap table missing)");

        float upem = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]) / upem;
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
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            if (format == 12 && bestFormat != 12)
                (best, bestFormat) = (offset, 12);
            else if (format == 4 && bestFormat == 0)
                (best, bestFormat) = (offset, 4);
        }
        if (best < 0)
            throw new FormatException("no Unicode character map");
        return new FontFace(name, path, d, upem, ascent, descent, gap, hmtx, metrics, best, bestFormat);
    }

    private int GlyphIndex(int codepoint)
    {
        var d = data.AsSpan();
        if (cmapFormat == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(cmapOffset + 12)..]);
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

        if (codepoint > 0xFFFF)
            return 0;
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(cmapOffset + 6)..]);
        var ends = cmapOffset + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var i = 0; i < segX2; i += 2)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + i)..]);
            if (codepoint > end)
                continue;
            var start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + i)..]);
            if (codepoint < start)
                return 0;
            var delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + i)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d[(rangeOffsets + i)..]);
            if (rangeOffset == 0)
                return (codepoint + delta) & 0xFFFF;
            var at = rangeOffsets + i + rangeOffset + (codepoint - start) * 2;
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
