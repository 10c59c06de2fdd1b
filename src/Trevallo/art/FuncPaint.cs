using System.Numerics;

namespace Trevallo.Art;

/// <summary>A colour computed per point: patterns such as the card back's lattice.</summary>
internal sealed class FuncPaint(Func<Vector2, Rgba> colourAt) : Paint
{
    public override Rgba At(Vector2 p) => colourAt(p);
}
