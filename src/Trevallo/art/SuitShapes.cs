/*
 * Composes the suit symbols from circles, polygons and hearts, scaled by one size and placed
 * around a centre with y pointing down. Create picks the builder by suit number, and the club and
 * spade share a stem. A number outside 0 to 3 gives a spade, which agrees with ColourOf returning
 * Black for it.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>The four suit symbols as shapes, in the suit order of the deck (club, diamond, heart, spade).</summary>
internal static class SuitShapes
{
    public const int Club = 0;
    public const int Diamond = 1;
    public const int Heart = 2;
    public const int Spade = 3;

    public static readonly Rgba Red = Rgba.Hex("#C8102E");
    public static readonly Rgba Black = Rgba.Hex("#16161C");

    public static bool IsRed(int suit) => suit is Diamond or Heart;

    public static Rgba ColourOf(int suit) => IsRed(suit) ? Red : Black;

    /// <summary>A suit symbol about <paramref name="size"/> tall, centred on (x, y).</summary>
    public static IShape Create(int suit, float x, float y, float size) => suit switch
    {
        Club => ClubShape(x, y, size),
        Diamond => DiamondShape(x, y, size),
        Heart => new HeartShape(new Vector2(x, y), size * 0.94f),
        _ => SpadeShape(x, y, size),
    };

    private static IShape ClubShape(float x, float y, float s)
    {
        // At size 100 the side leaves end 2 units short of the centre line on either side; the
        // small fourth circle closes that gap and covers the top of the stem.
        var r = 0.235f * s;
        var leaves = Shape.UnionAll(
            Shape.Circle(x, y - 0.25f * s, r),
            Shape.Circle(x - 0.255f * s, y + 0.06f * s, r),
            Shape.Circle(x + 0.255f * s, y + 0.06f * s, r),
            Shape.Circle(x, y - 0.02f * s, 0.14f * s));
        return leaves.Union(Stem(x, y, s));
    }

    private static IShape DiamondShape(float x, float y, float s)
    {
        // Side midpoints are pulled towards the centre by bow: at size 100 the midpoint (19.5, 25)
        // becomes (17.55, 22.5).
        var h = 0.5f * s;
        var w = 0.39f * s;
        // Sides bowed in a little, as printed diamonds are.
        const float bow = 0.9f;
        return Shape.Polygon(
            new Vector2(x, y - h),
            new Vector2(x + w / 2f * bow, y - h / 2f * bow),
            new Vector2(x + w, y),
            new Vector2(x + w / 2f * bow, y + h / 2f * bow),
            new Vector2(x, y + h),
            new Vector2(x - w / 2f * bow, y + h / 2f * bow),
            new Vector2(x - w, y),
            new Vector2(x - w / 2f * bow, y - h / 2f * bow));
    }

    private static IShape SpadeShape(float x, float y, float s)
    {
        // An upside-down heart, turned about its own centre so that it stays in place, and raised
        // to leave room for the stem.
        var blade = new HeartShape(new Vector2(x, y - 0.09f * s), 0.8f * s).Turn(x, y - 0.09f * s);
        return blade.Union(Stem(x, y, s));
    }

    /// <summary>
    /// Starts narrow inside the symbol's body, so the union shows no gap, and flares to a foot at
    /// half the size below the centre.
    /// </summary>
    private static IShape Stem(float x, float y, float s) => Shape.Polygon(
        new Vector2(x - 0.035f * s, y + 0.05f * s),
        new Vector2(x + 0.035f * s, y + 0.05f * s),
        new Vector2(x + 0.09f * s, y + 0.38f * s),
        new Vector2(x + 0.2f * s, y + 0.5f * s),
        new Vector2(x - 0.2f * s, y + 0.5f * s),
        new Vector2(x - 0.09f * s, y + 0.38f * s));
}
