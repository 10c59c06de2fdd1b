/*
 * Gives one colour everywhere; the point passed in is ignored.
 */
using System.Numerics;

namespace Trevallo.Art;

internal sealed class SolidPaint(Rgba colour) : Paint
{
    public Rgba Colour { get; } = colour;

    public override Rgba At(Vector2 p) => Colour;
}
