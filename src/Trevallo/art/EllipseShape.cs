using System.Numerics;

namespace Trevallo.Art;

/// <summary>An axis-aligned ellipse; the distance is a first-order estimate, exact enough at the edge.</summary>
internal sealed class EllipseShape(Vector2 centre, Vector2 radius) : IShape
{
    public Bounds Bounds { get; } = new(centre.X - radius.X, centre.Y - radius.Y, centre.X + radius.X, centre.Y + radius.Y);

    public float Distance(Vector2 p)
    {
        var q = p - centre;
        var k1 = (q / (radius * radius)).Length();
        if (k1 < 1e-6f)
            return -MathF.Min(radius.X, radius.Y);
        var k0 = (q / radius).Length();
        return k0 * (k0 - 1f) / k1;
    }
}
