using System.Numerics;

namespace Trevallo.Art;

/// <summary>A line segment with round ends: a stroked line of width 2 × radius.</summary>
internal sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : IShape
{
    public Bounds Bounds { get; } = new Bounds(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Inflate(radius);

    public float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        var bb = Vector2.Dot(ba, ba);
        var h = bb > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / bb, 0f, 1f) : 0f;
        return (pa - ba * h).Length() - radius;
    }
}
