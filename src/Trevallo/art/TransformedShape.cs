using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// A shape moved by a similarity transform (rotation, uniform scale, translation, mirroring),
/// which keeps distances exact up to the scale factor.
/// </summary>
internal sealed class TransformedShape : IShape
{
    private readonly IShape inner;
    private readonly Matrix3x2 inverse;
    private readonly float scale;

    public TransformedShape(IShape inner, Matrix3x2 transform)
    {
        this.inner = inner;
        Matrix3x2.Invert(transform, out inverse);
        scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        var b = inner.Bounds;
        var box = Bounds.Empty;
        foreach (var corner in new[] { new Vector2(b.Left, b.Top), new Vector2(b.Right, b.Top), new Vector2(b.Left, b.Bottom), new Vector2(b.Right, b.Bottom) })
        {
            var t = Vector2.Transform(corner, transform);
            box = box.Include(t.X, t.Y);
        }
        Bounds = box;
    }

    public Bounds Bounds { get; }

    public float Distance(Vector2 p) => inner.Distance(Vector2.Transform(p, inverse)) * scale;
}
