/*
 * Colours a point by projecting it onto a line; Paint.Sample turns the position into a colour.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>Colour stops along the line from <c>from</c> to <c>to</c>; clamped beyond both ends.</summary>
internal sealed class LinearGradientPaint : Paint
{
    private readonly Vector2 from;
    private readonly Vector2 axis;
    private readonly (float T, Rgba Colour)[] stops;

    public LinearGradientPaint(Vector2 from, Vector2 to, params (float T, Rgba Colour)[] stops)
    {
        this.from = from;
        var d = to - from;
        var lengthSquared = d.LengthSquared();
        // Dividing by the squared length makes the dot product run from 0 to 1: between y 10 and
        // 30, y 15 gives 0.25. Coinciding ends give 0 everywhere.
        axis = lengthSquared > 0f ? d / lengthSquared : Vector2.Zero;
        this.stops = stops;
    }

    public static LinearGradientPaint Vertical(float top, float bottom, Rgba topColour, Rgba bottomColour) =>
        new(new Vector2(0, top), new Vector2(0, bottom), (0f, topColour), (1f, bottomColour));

    public override Rgba At(Vector2 p) => Sample(stops, Vector2.Dot(p - from, axis));
}
