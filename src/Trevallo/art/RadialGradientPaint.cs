using System.Numerics;

namespace Trevallo.Art;

/// <summary>Colour stops by distance from a centre, optionally squashed into an ellipse.</summary>
internal sealed class RadialGradientPaint(Vector2 centre, Vector2 radius, params (float T, Rgba Colour)[] stops) : Paint
{
    public RadialGradientPaint(Vector2 centre, float radius, params (float T, Rgba Colour)[] stops)
        : this(centre, new Vector2(radius, radius), stops)
    {
    }

    public override Rgba At(Vector2 p) => Sample(stops, ((p - centre) / radius).Length());
}
