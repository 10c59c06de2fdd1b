/*
 * Finds the signed distance in one pass over the edges: the smallest squared distance gives the
 * size, and each crossing flips the sign, ending negative inside.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>A closed polygon (any winding, even-odd inside test) with an exact distance.</summary>
internal sealed class PolygonShape : IShape
{
    private readonly Vector2[] points;

    public PolygonShape(params Vector2[] points)
    {
        this.points = points;
        var b = Bounds.Empty;
        foreach (var p in points)
            b = b.Include(p.X, p.Y);
        Bounds = b;
    }

    public Bounds Bounds { get; }

    public float Distance(Vector2 p)
    {
        var v = points;
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var ee = Vector2.Dot(e, e);
            // Clamping keeps the nearest point on the edge; repeated points would otherwise divide
            // by zero.
            var t = ee > 0f ? Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f) : 0f;
            var b = w - e * t;
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Using >= at one end and < at the other counts a shared corner once.
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
