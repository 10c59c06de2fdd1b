/*
 * Collects outlines as lists of points, turning curves into short straight segments on the way in.
 * MoveTo opens an outline, the drawing calls extend the open one, and Close ends it; drawing with
 * none open starts a new one at the given end point. Append and AddPolygon also leave no outline
 * open.
 */
using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Art;

/// <summary>
/// Closed outlines made of lines and Bézier curves (flattened as they are added), filled with
/// the non-zero rule: glyph outlines and the stroke font's strokes.
/// </summary>
internal sealed class VectorPath : IOutlineSink
{
    private const int QuadSteps = 10;
    private const int CubicSteps = 16;
    private readonly List<List<Vector2>> contours = [];
    private List<Vector2>? current;

    public IReadOnlyList<IReadOnlyList<Vector2>> Contours => contours;

    /// <summary>
    /// Fewer than three points enclose no area, so such outlines count as empty, as does a path
    /// with none.
    /// </summary>
    public bool IsEmpty => contours.TrueForAll(c => c.Count < 3);

    public VectorPath MoveTo(Vector2 p)
    {
        current = [p];
        contours.Add(current);
        return this;
    }

    public VectorPath LineTo(Vector2 p)
    {
        if (current is null)
            return MoveTo(p);
        current.Add(p);
        return this;
    }

    public VectorPath QuadTo(Vector2 control, Vector2 end)
    {
        if (current is null)
            return MoveTo(end);
        var start = current[^1];
        // Starts at 1 because the start point is already in the list; the last step has t = 1 and
        // lands on the end. From (0,0) by control (1,2) to (2,0), t = 0.5 gives (1,1).
        for (var i = 1; i <= QuadSteps; i++)
        {
            var t = i / (float)QuadSteps;
            var u = 1f - t;
            current.Add(u * u * start + 2f * u * t * control + t * t * end);
        }
        return this;
    }

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        if (current is null)
            return MoveTo(end);
        var start = current[^1];
        for (var i = 1; i <= CubicSteps; i++)
        {
            var t = i / (float)CubicSteps;
            var u = 1f - t;
            current.Add(u * u * u * start + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end);
        }
        return this;
    }

    /// <summary>Ends the current outline; the rasterizer closes every outline anyway.</summary>
    public VectorPath Close()
    {
        current = null;
        return this;
    }

    public VectorPath AddPolygon(ReadOnlySpan<Vector2> points)
    {
        // Needs at least one point, as an empty span throws here.
        MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++)
            LineTo(points[i]);
        return Close();
    }

    public Bounds GetBounds()
    {
        var b = Bounds.Empty;
        foreach (var c in contours)
            foreach (var p in c)
                b = b.Include(p.X, p.Y);
        return b;
    }

    /// <summary>Appends another path's outlines moved by a transform.</summary>
    public void Append(VectorPath other, Matrix3x2 transform)
    {
        // The other path must not be this one, since adding to a list while enumerating it throws.
        foreach (var c in other.contours)
        {
            var copy = new List<Vector2>(c.Count);
            foreach (var p in c)
                copy.Add(Vector2.Transform(p, transform));
            contours.Add(copy);
        }
        current = null;
    }

    void IOutlineSink.MoveTo(Vector2 point) => MoveTo(point);

    void IOutlineSink.LineTo(Vector2 point) => LineTo(point);

    void IOutlineSink.QuadTo(Vector2 control, Vector2 end) => QuadTo(control, end);

    void IOutlineSink.Close() => Close();
}
