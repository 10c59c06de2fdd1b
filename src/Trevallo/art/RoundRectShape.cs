/*
 * Measures signed distance to a rounded rectangle, negative inside, by taking the distance to a
 * smaller inner rectangle and subtracting the radius.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>A rectangle with rounded corners (radius 0 gives sharp corners).</summary>
internal sealed class RoundRectShape : IShape
{
    private readonly Vector2 centre;
    private readonly Vector2 inner;
    private readonly float radius;

    public RoundRectShape(float x, float y, float width, float height, float radius)
    {
        // Capped at half the shorter side, which keeps an oversized radius from making inner
        // negative: 10 × 4 with radius 5 gets 2.
        this.radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(width, height) / 2f));
        centre = new Vector2(x + width / 2f, y + height / 2f);
        inner = new Vector2(width / 2f - this.radius, height / 2f - this.radius);
        Bounds = new Bounds(x, y, x + width, y + height);
    }

    public Bounds Bounds { get; }

    public float Distance(Vector2 p)
    {
        var q = Vector2.Abs(p - centre) - inner;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        // The first term is zero within the inner rectangle, the second outside it.
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
