/*
 * Builds drawings out of IShape objects: the factories make basic outlines, and the extension
 * methods wrap a shape in a new one that combines, thickens or moves it. Calls therefore chain,
 * and their order matters, since each step acts on the result of the one before. Coordinates have
 * y pointing down and angles are in radians.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>Short constructors and combinators for <see cref="IShape"/>.</summary>
internal static class Shape
{
    public static IShape Circle(float x, float y, float radius) => new CircleShape(new Vector2(x, y), radius);

    public static IShape Ellipse(float x, float y, float rx, float ry) => new EllipseShape(new Vector2(x, y), new Vector2(rx, ry));

    public static IShape Rect(float x, float y, float width, float height, float radius = 0f) =>
        new RoundRectShape(x, y, width, height, radius);

    /// <summary>
    /// The width is halved because the offset applies to both sides of the circle: radius 80 and
    /// width 4 cover 78 to 82.
    /// </summary>
    public static IShape Ring(float x, float y, float radius, float width) =>
        new OffsetShape(Circle(x, y, radius), width / 2f, stroke: true);

    public static IShape Line(float x0, float y0, float x1, float y1, float width) =>
        new CapsuleShape(new Vector2(x0, y0), new Vector2(x1, y1), width / 2f);

    public static IShape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A regular polygon or (with an inner radius) a star, first point straight up.</summary>
    public static IShape Star(float x, float y, int points, float outer, float inner, float rotation = 0f)
    {
        // A star alternates outer and inner vertices, so it needs two per point: 4 points with an
        // inner radius give 8 vertices, 45° apart, the odd ones inner.
        var step = inner > 0f ? 2 : 1;
        var v = new Vector2[points * step];
        for (var i = 0; i < v.Length; i++)
        {
            var r = step == 2 && i % 2 == 1 ? inner : outer;
            // With y down, −π/2 is straight up, so that is where vertex 0 lands when rotation is
            // 0.
            var a = rotation - MathF.PI / 2f + i * MathF.PI * 2f / v.Length;
            v[i] = new Vector2(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        return new PolygonShape(v);
    }

    /// <summary>A pie slice of the ring between two radii; angles in radians, 0 = right, clockwise (y down).</summary>
    public static IShape RingSector(float x, float y, float inner, float outer, float centreAngle, float halfAngle)
    {
        var ring = new OffsetShape(Circle(x, y, (inner + outer) / 2f), (outer - inner) / 2f, stroke: true);
        // The wedge's outer edges are straight chords, which come nearer the centre than their
        // ends. Twice the outer radius keeps them clear of the ring while halfAngle is at most
        // 2π/3; there the chord's midpoint is at 2 · outer · cos(π/3) = outer.
        var far = outer * 2f;
        var c = new Vector2(x, y);
        Vector2 At(float a) => c + far * new Vector2(MathF.Cos(a), MathF.Sin(a));
        var wedge = new PolygonShape(c, At(centreAngle - halfAngle), At(centreAngle), At(centreAngle + halfAngle));
        return ring.Intersect(wedge);
    }

    public static IShape Union(this IShape a, IShape b) => new CombinedShape(a, b, ShapeOperation.Union);

    public static IShape Intersect(this IShape a, IShape b) => new CombinedShape(a, b, ShapeOperation.Intersect);

    public static IShape Subtract(this IShape a, IShape b) => new CombinedShape(a, b, ShapeOperation.Subtract);

    public static IShape Stroke(this IShape a, float width) => new OffsetShape(a, width / 2f, stroke: true);

    public static IShape Grow(this IShape a, float amount) => new OffsetShape(a, amount, stroke: false);

    public static IShape Transform(this IShape a, Matrix3x2 transform) => new TransformedShape(a, transform);

    public static IShape Move(this IShape a, float dx, float dy) => new TransformedShape(a, Matrix3x2.CreateTranslation(dx, dy));

    /// <summary>Turned half a turn about a point: how the lower half of a card shows its pips.</summary>
    public static IShape Turn(this IShape a, float x, float y) =>
        new TransformedShape(a, Matrix3x2.CreateRotation(MathF.PI, new Vector2(x, y)));

    public static IShape Rotate(this IShape a, float radians, float x, float y) =>
        new TransformedShape(a, Matrix3x2.CreateRotation(radians, new Vector2(x, y)));

    /// <summary>
    /// Maps each x coordinate to 2 · axis − x, leaving y alone: with the axis at 10, 3 becomes 17.
    /// </summary>
    public static IShape MirrorX(this IShape a, float x) =>
        new TransformedShape(a, new Matrix3x2(-1f, 0f, 0f, 1f, 2f * x, 0f));

    /// <summary>
    /// Needs at least one shape, because the first seeds the chain of unions; a single shape is
    /// returned unwrapped.
    /// </summary>
    public static IShape UnionAll(params IShape[] shapes)
    {
        var s = shapes[0];
        for (var i = 1; i < shapes.Length; i++)
            s = s.Union(shapes[i]);
        return s;
    }
}
