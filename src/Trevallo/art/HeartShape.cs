using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// A heart with its point at the bottom, exact distance. <c>size</c> is the height; the heart is
/// about 1.1 × size wide and centred on <c>centre</c>.
/// </summary>
internal sealed class HeartShape(Vector2 centre, float size) : IShape
{
    // The unit heart spans y 0 (tip) .. 1.104 and x ±0.604; scale it to the requested height.
    private const float UnitHeight = 1.1036f;
    private readonly float scale = size / UnitHeight;

    public Bounds Bounds { get; } = new(centre.X - 0.61f * size / UnitHeight, centre.Y - size / 2f,
        centre.X + 0.61f * size / UnitHeight, centre.Y + size / 2f);

    public float Distance(Vector2 p)
    {
        var x = MathF.Abs(p.X - centre.X) / scale;
        var y = (centre.Y + size / 2f - p.Y) / scale;
        float d;
        if (y + x > 1f)
        {
            d = new Vector2(x - 0.25f, y - 0.75f).Length() - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            var m = 0.5f * MathF.Max(x + y, 0f);
            var d1 = new Vector2(x, y - 1f).LengthSquared();
            var d2 = new Vector2(x - m, y - m).LengthSquared();
            d = MathF.Sqrt(MathF.Min(d1, d2)) * MathF.Sign(x - y);
        }
        return d * scale;
    }
}
