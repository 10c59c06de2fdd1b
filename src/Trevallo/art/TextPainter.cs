using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// Text as filled glyph outlines: plain advance layout (no kerning), centred helpers, several
/// lines, and text running along an arc for the printed bet spots.
/// </summary>
internal static class TextPainter
{
    public const float LineSpacing = 1.12f;

    public static float Measure(ITypeface face, string text, float size)
    {
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            var w = 0f;
            foreach (var c in line)
                w += face.Advance(c);
            widest = MathF.Max(widest, w * size);
        }
        return widest;
    }

    /// <summary>One line with its baseline starting at (x, baseline).</summary>
    public static VectorPath Layout(ITypeface face, string line, float size, float x, float baseline, VectorPath? into = null)
    {
        var path = into ?? new VectorPath();
        var pen = x;
        foreach (var c in line)
        {
            var m = new Matrix3x2(size, 0f, 0f, -size, pen, baseline);
            face.AppendGlyph(path, c, m);
            pen += face.Advance(c) * size;
        }
        return path;
    }

    /// <summary>
    /// Lines centred on (cx, cy), the block's capital height centred vertically. Shrinks the size
    /// to fit <paramref name="maxWidth"/> when one is given.
    /// </summary>
    public static VectorPath Centred(ITypeface face, string text, float size, float cx, float cy, float maxWidth = 0f)
    {
        if (maxWidth > 0f)
        {
            var w = Measure(face, text, size);
            if (w > maxWidth)
                size *= maxWidth / w;
        }
        var lines = text.Split('\n');
        var cap = face.CapHeight * size;
        var step = size * LineSpacing;
        var blockHeight = cap + step * (lines.Length - 1);
        var baseline = cy - blockHeight / 2f + cap;
        var path = new VectorPath();
        foreach (var line in lines)
        {
            var w = Measure(face, line, size);
            Layout(face, line, size, cx - w / 2f, baseline, path);
            baseline += step;
        }
        return path;
    }

    public static void DrawCentred(Raster raster, ITypeface face, string text, float size, float cx, float cy, Paint paint, float maxWidth = 0f) =>
        raster.Fill(Centred(face, text, size, cx, cy, maxWidth), paint);

    /// <summary>
    /// Text centred on an angle of a circle (radians, y down: −π/2 is the top). Along the top the
    /// letters stand on the circle with their tops outwards; along the bottom (<paramref name="bottom"/>)
    /// they hang from it with their tops towards the centre, so both read left to right.
    /// </summary>
    public static VectorPath OnArc(ITypeface face, string text, float size, Vector2 centre, float radius, float angle, bool bottom)
    {
        var path = new VectorPath();
        var total = Measure(face, text, size);
        var sign = bottom ? -1f : 1f;
        var pen = 0f;
        foreach (var c in text)
        {
            var advance = face.Advance(c) * size;
            var theta = angle + sign * ((pen + advance / 2f - total / 2f) / radius);
            var radial = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            var tangent = bottom ? new Vector2(radial.Y, -radial.X) : new Vector2(-radial.Y, radial.X);
            var up = bottom ? -radial : radial;
            var origin = centre + radial * radius - tangent * (advance / 2f);
            var m = new Matrix3x2(tangent.X * size, tangent.Y * size, up.X * size, up.Y * size, origin.X, origin.Y);
            face.AppendGlyph(path, c, m);
            pen += advance;
        }
        return path;
    }
}
