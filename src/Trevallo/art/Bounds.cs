/*
 * Holds a shape's extent as four edges; each operation returns a new box, so an extent is gathered
 * from Empty or cut down by Intersect.
 */
namespace Trevallo.Art;

/// <summary>An axis-aligned box in drawing units (y grows downwards, as in the picture).</summary>
internal readonly record struct Bounds(float Left, float Top, float Right, float Bottom)
{
    /// <summary>
    /// Inverted extremes let the first point or box win: Empty.Include(3, 4) gives 3, 4, 3, 4,
    /// which has no size but is not IsEmpty.
    /// </summary>
    public static readonly Bounds Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => Right < Left || Bottom < Top;

    public Bounds Inflate(float amount) => new(Left - amount, Top - amount, Right + amount, Bottom + amount);

    public Bounds Union(Bounds other) => new(
        MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    /// <summary>
    /// Boxes that lie apart give crossed edges, which IsEmpty reports.
    /// </summary>
    public Bounds Intersect(Bounds other) => new(
        MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));

    public Bounds Include(float x, float y) => new(
        MathF.Min(Left, x), MathF.Min(Top, y), MathF.Max(Right, x), MathF.Max(Bottom, y));
}
