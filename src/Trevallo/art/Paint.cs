using System.Numerics;

namespace Trevallo.Art;

/// <summary>What fills a shape: a colour at each point (drawing units).</summary>
internal abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);

    /// <summary>Colour at t (0..1) along ordered stops.</summary>
    protected static Rgba Sample(ReadOnlySpan<(float T, Rgba Colour)> stops, float t)
    {
        if (t <= stops[0].T)
            return stops[0].Colour;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var span = stops[i].T - stops[i - 1].T;
                var f = span <= 0f ? 1f : (t - stops[i - 1].T) / span;
                return Rgba.Lerp(stops[i - 1].Colour, stops[i].Colour, f);
            }
        }
        return stops[^1].Colour;
    }
}
