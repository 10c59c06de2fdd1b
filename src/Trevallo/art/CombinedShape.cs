/*
 * Joins two shapes into one by combining their signed distances, so combinations can be nested.
 */
using System.Numerics;

namespace Trevallo.Art;

internal enum ShapeOperation
{
    Union,
    Intersect,
    Subtract,
}

/// <summary>Union (min), intersection (max) or difference of two shapes' distances.</summary>
internal sealed class CombinedShape(IShape a, IShape b, ShapeOperation operation) : IShape
{
    public Bounds Bounds { get; } = operation switch
    {
        ShapeOperation.Union => a.Bounds.Union(b.Bounds),
        ShapeOperation.Intersect => a.Bounds.Intersect(b.Bounds),
        _ => a.Bounds,
    };

    /// <summary>
    /// Subtract flips b's sign: a point 3 inside a and 1 inside b gives max(-3, 1) = 1, so it
    /// counts as outside.
    /// </summary>
    public float Distance(Vector2 p) => operation switch
    {
        ShapeOperation.Union => MathF.Min(a.Distance(p), b.Distance(p)),
        ShapeOperation.Intersect => MathF.Max(a.Distance(p), b.Distance(p)),
        _ => MathF.Max(a.Distance(p), -b.Distance(p)),
    };
}
