/*
 * Turns characters into filled polygons by looking up their polylines in a table and thickening
 * them. AppendGlyph parses each polyline into em units, then adds a disc at every point and a bar
 * between neighbours, all passed through the caller's matrix into the caller's path. The path is
 * only appended to, so a whole line of text can share one. Advance tells the caller how far to
 * move before the next glyph.
 */
using System.Globalization;
using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// Capital letters, digits and a little punctuation drawn as thick strokes on a 4 × 6 grid: the
/// last resort when no font file can be found, so chip values and card ranks stay readable.
/// </summary>
internal sealed class StrokeFont : ITypeface
{
    // Grid unit chosen so the strokes' outer edges, not their centre lines, span the capital height.
    private const float Unit = 0.105f;
    /// <summary>
    /// Stroke thickness in grid units. CapHeight, Parse and AppendGlyph all use it, so the outer
    /// edges stay aligned when it changes.
    /// </summary>
    private const float Weight = 0.85f;
    /// <summary>
    /// Each string is one continuous polyline of "x,y" points separated by spaces, with y up from
    /// the baseline. Points may lie off the grid, as in the comma's tail, and a tiny segment such
    /// as "2,0 2,0.01" makes a dot from its end discs.
    /// </summary>
    private static readonly Dictionary<char, string[]> strokes = new()
    {
        ['A'] = ["0,0 0,4 2,6 4,4 4,0", "0,3 4,3"],
        ['B'] = ["0,0 0,6 3,6 4,5 4,4 3,3 0,3", "3,3 4,2 4,1 3,0 0,0"],
        ['C'] = ["4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1"],
        ['D'] = ["0,0 0,6 2,6 4,4 4,2 2,0 0,0"],
        ['E'] = ["4,6 0,6 0,0 4,0", "0,3 3,3"],
        ['F'] = ["4,6 0,6 0,0", "0,3 3,3"],
        ['G'] = ["4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1 4,3 2,3"],
        ['H'] = ["0,0 0,6", "4,0 4,6", "0,3 4,3"],
        ['I'] = ["1,6 3,6", "2,6 2,0", "1,0 3,0"],
        ['J'] = ["4,6 4,1 3,0 1,0 0,1"],
        ['K'] = ["0,0 0,6", "4,6 0,2", "1,3 4,0"],
        ['L'] = ["0,6 0,0 4,0"],
        ['M'] = ["0,0 0,6 2,3 4,6 4,0"],
        ['N'] = ["0,0 0,6 4,0 4,6"],
        ['O'] = ["1,0 0,1 0,5 1,6 3,6 4,5 4,1 3,0 1,0"],
        ['P'] = ["0,0 0,6 3,6 4,5 4,4 3,3 0,3"],
        ['Q'] = ["1,0 0,1 0,5 1,6 3,6 4,5 4,1 3,0 1,0", "2,2 4,0"],
        ['R'] = ["0,0 0,6 3,6 4,5 4,4 3,3 0,3", "2,3 4,0"],
        ['S'] = ["4,5 3,6 1,6 0,5 0,4 1,3 3,3 4,2 4,1 3,0 1,0 0,1"],
        ['T'] = ["0,6 4,6", "2,6 2,0"],
        ['U'] = ["0,6 0,1 1,0 3,0 4,1 4,6"],
        ['V'] = ["0,6 2,0 4,6"],
        ['W'] = ["0,6 1,0 2,4 3,0 4,6"],
        ['X'] = ["0,6 4,0", "0,0 4,6"],
        ['Y'] = ["0,6 2,3 4,6", "2,3 2,0"],
        ['Z'] = ["0,6 4,6 0,0 4,0"],
        ['0'] = ["1,0 0,1 0,5 1,6 3,6 4,5 4,1 3,0 1,0"],
        ['1'] = ["1,5 2,6 2,0", "1,0 3,0"],
        ['2'] = ["0,5 1,6 3,6 4,5 4,4 0,0 4,0"],
        ['3'] = ["0,5 1,6 3,6 4,5 4,4 3,3 2,3", "3,3 4,2 4,1 3,0 1,0 0,1"],
        ['4'] = ["3,0 3,6 0,2 4,2"],
        ['5'] = ["4,6 0,6 0,3 3,3 4,2 4,1 3,0 1,0 0,1"],
        ['6'] = ["4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1 4,2 3,3 0,3"],
        ['7'] = ["0,6 4,6 1,0"],
        ['8'] = ["1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3 1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3"],
        ['9'] = ["0,1 1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,4 1,3 4,3"],
        ['.'] = ["2,0 2,0.01"],
        [','] = ["2,0.5 1.4,-1"],
        ['-'] = ["1,3 3,3"],
        ['+'] = ["0,3 4,3", "2,1 2,5"],
        [':'] = ["2,1 2,1.01", "2,4 2,4.01"],
        ['!'] = ["2,6 2,2", "2,0 2,0.01"],
        ['?'] = ["0,5 1,6 3,6 4,5 4,4 2,3 2,2", "2,0 2,0.01"],
        ['/'] = ["0,0 4,6"],
        ['\''] = ["2,6 2,5"],
        ['$'] = ["4,5 3,6 1,6 0,5 0,4 1,3 3,3 4,2 4,1 3,0 1,0 0,1", "2,7 2,-1"],
        ['%'] = ["0,0 4,6", "0.5,5.5 0.5,5.51", "3.5,0.5 3.5,0.51"],
    };

    /// <summary>
    /// Six grid rows plus half a stroke above and below: 6.85 × 0.105 ≈ 0.719 em.
    /// </summary>
    public float CapHeight => (6 + Weight) * Unit;

    /// <summary>
    /// All characters but the space take 0.63 em, even those missing from the table, which leave a
    /// blank of that width.
    /// </summary>
    public float Advance(char c) => c == ' ' ? 0.35f : 6f * Unit;

    /// <summary>
    /// Lower-case letters are drawn as capitals; a character without strokes adds nothing.
    /// </summary>
    public void AppendGlyph(VectorPath path, char c, Matrix3x2 emToDrawing)
    {
        if (!strokes.TryGetValue(char.ToUpperInvariant(c), out var lines))
            return;
        var half = Weight * Unit / 2f;
        foreach (var line in lines)
        {
            var points = line.Split(' ').Select(Parse).ToArray();
            for (var i = 0; i < points.Length; i++)
            {
                // Discs round the stroke ends and fill the notches left where two bars meet at an
                // angle.
                AddDisc(path, points[i], half, emToDrawing);
                if (i > 0)
                    AddBar(path, points[i - 1], points[i], half, emToDrawing);
            }
        }
    }

    /// <summary>
    /// Lifts y by half a stroke so that a line at grid y 0 has its lower edge on the baseline and
    /// one at 6 has its upper edge at CapHeight. The 0.05 shifts x so that a stroke at 0 starts
    /// just right of the pen.
    /// </summary>
    private static Vector2 Parse(string pair)
    {
        var xy = pair.Split(',');
        return new Vector2(
            float.Parse(xy[0], CultureInfo.InvariantCulture) * Unit + 0.05f,
            (float.Parse(xy[1], CultureInfo.InvariantCulture) + Weight / 2f) * Unit);
    }

    // Every piece winds the same way, so overlaps add up and the non-zero fill keeps them solid.
    private static void AddBar(VectorPath path, Vector2 a, Vector2 b, float half, Matrix3x2 t)
    {
        var d = b - a;
        // Normalising a zero vector would give NaN corners, and the discs already cover so short a
        // piece.
        if (d.LengthSquared() < 1e-8f)
            return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
        // Counter-clockwise before the transform, whichever way the segment points, as is
        // AddDisc's rising angle. Reversing just one of them would make overlaps cancel and leave
        // holes.
        Span<Vector2> quad = [a - n, b - n, b + n, a + n];
        for (var i = 0; i < quad.Length; i++)
            quad[i] = Vector2.Transform(quad[i], t);
        path.AddPolygon(quad);
    }

    private static void AddDisc(VectorPath path, Vector2 c, float radius, Matrix3x2 t)
    {
        Span<Vector2> ring = stackalloc Vector2[12];
        for (var i = 0; i < ring.Length; i++)
        {
            var a = i * MathF.PI * 2f / ring.Length;
            ring[i] = Vector2.Transform(c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), t);
        }
        path.AddPolygon(ring);
    }
}
