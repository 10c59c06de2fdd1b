/*
 * Gives a circle's signed distance: negative inside, zero on the edge, positive outside.
 */
using System.Numerics;

namespace Trevallo.Art;

internal sealed class CircleShape(Vector2 centre, float radius) : IShape
{
    public Bounds Bounds { get; } = new(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);

    public float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
}
