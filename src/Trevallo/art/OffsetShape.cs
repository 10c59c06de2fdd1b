using System.Numerics;

namespace Trevallo.Art;

/// <summary>Grows a shape by <c>amount</c>, or (stroke) keeps only a band of that half-width around its edge.</summary>
internal sealed class OffsetShape(IShape inner, float amount, bool stroke) : IShape
{
    public Bounds Bounds { get; } = inner.Bounds.Inflate(MathF.Max(amount, 0f));

    public float Distance(Vector2 p)
    {
        var d = inner.Distance(p);
        return stroke ? MathF.Abs(d) - amount : d - amount;
    }
}
