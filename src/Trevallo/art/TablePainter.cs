using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// The table seen from the player's chair: green felt with a soft light in the middle and fibre
/// grain, curving into a padded leather rail with gold piping along the player's side, and the
/// printed-on-felt bet spots.
/// </summary>
internal static class TablePainter
{
    public const float FeltWidth = 1950f;
    public const float FeltHeight = 1100f;
    public const float SpotSize = 170f;
    private const float RailWidth = 74f;

    // The felt is the inside of this ellipse; the rail runs along its lower edge.
    private static readonly Vector2 tableCentre = new(FeltWidth / 2f, -900f);
    private static readonly Vector2 tableRadius = new(2300f, 1830f);

    public static readonly Rgba PrintWhite = Rgba.Hex("#F4F1E1", 0.85f);
    public static readonly Rgba PrintGold = Rgba.Hex("#F1CB62", 0.9f);

    public static void PaintFelt(Raster r)
    {
        var all = Shape.Rect(0, 0, FeltWidth, FeltHeight);
        r.Fill(all, new RadialGradientPaint(new Vector2(FeltWidth / 2f, 430f), new Vector2(1250f, 900f),
            (0f, Rgba.Hex("#1F8E4C")), (0.45f, Rgba.Hex("#167A3E")), (0.8f, Rgba.Hex("#0E5A2D")), (1.1f, Rgba.Hex("#083D1E"))));
        var scale = r.Scale;
        r.Modulate(all, (x, y) =>
        {
            // Fine fibres (mostly horizontal streaks) on a slow mottle.
            var fibre = (Noise.Hash(x, y, 7) - 0.5f) * 0.05f + (Noise.Value(x, y * 4f, 5f * scale, 11) - 0.5f) * 0.035f;
            var mottle = (Noise.Value(x, y, 90f * scale, 3) - 0.5f) * 0.045f;
            return fibre + mottle;
        });
        var felt = new EllipseShape(tableCentre, tableRadius);
        // A printed gold line follows the rail a little way in.
        r.Fill(new EllipseShape(tableCentre, tableRadius - new Vector2(34f, 34f)).Stroke(2.2f), PrintGold.WithAlpha(0.55f));
        var beyond = all.Subtract(felt);
        r.Fill(beyond, new FuncPaint(p => RailColour(felt.Distance(p), p)));
        // The rail throws a soft shadow onto the felt.
        var shadow = r.MaskOf(new EllipseShape(tableCentre, tableRadius + new Vector2(4f, 4f)).Stroke(10f), 30f, 0f, -6f);
        shadow.Blur(12f * scale);
        r.Fill(shadow, new FuncPaint(p => felt.Distance(p) < 0f ? new Rgba(0f, 0f, 0f, 0.45f) : Rgba.Transparent));
        r.Fill(felt.Grow(1.5f).Stroke(4f), new LinearGradientPaint(new Vector2(0, 500f), new Vector2(0, 950f),
            (0f, Rgba.Hex("#F6D77A")), (0.5f, Rgba.Hex("#B8862A")), (1f, Rgba.Hex("#E9C15A"))));
        r.Fill(felt.Grow(RailWidth).Stroke(3f).Intersect(all), Rgba.Hex("#C99A3A"));
    }

    private static Rgba RailColour(float d, Vector2 p)
    {
        if (d > RailWidth + 1.5f)
        {
            // Wood of the table's edge beyond the rail.
            var grain = Noise.Value(p.X * 0.08f, p.Y * 1.2f, 3f, 21);
            return Rgba.Lerp(Rgba.Hex("#3A2112"), Rgba.Hex("#5A341B"), grain * 0.8f);
        }
        // The padded rail: a leather tube, lit from above.
        var t = Math.Clamp(d / RailWidth, 0f, 1f);
        var profile = MathF.Sin(t * MathF.PI);
        var light = MathF.Pow(MathF.Max(0f, MathF.Sin((t + 0.12f) * MathF.PI)), 6f);
        var leather = Rgba.Lerp(Rgba.Hex("#2A140C"), Rgba.Hex("#6B3A22"), profile);
        leather = Rgba.Lerp(leather, Rgba.Hex("#A2643E"), light * 0.55f);
        var grainy = (Noise.Hash((int)(p.X * 2f), (int)(p.Y * 2f), 5) - 0.5f) * 0.03f;
        return leather.Shade(grainy);
    }

    /// <summary>A printed bet spot: a double ring with its name along the top (and an optional second line along the bottom).</summary>
    public static void PaintSpot(Raster r, ArtFonts fonts, string top, string? bottom, Rgba ink)
    {
        var c = SpotSize / 2f;
        var centre = new Vector2(c, c);
        r.Fill(Shape.Circle(c, c, 80f), new RadialGradientPaint(centre, 80f, (0f, new Rgba(0f, 0f, 0f, 0.06f)), (1f, new Rgba(0f, 0f, 0f, 0.2f))));
        r.Fill(Shape.Ring(c, c, 80f, 3.2f), ink);
        r.Fill(Shape.Ring(c, c, 73.5f, 1.4f), ink);
        r.Fill(Shape.Ring(c, c, 46f, 1.2f), ink.WithAlpha(ink.A * 0.55f));
        var size = bottom is null ? 19f : 17f;
        r.Fill(TextPainter.OnArc(fonts.Bold, top, size, centre, 53f, -MathF.PI / 2f, bottom: false), ink);
        if (bottom is not null)
        {
            r.Fill(TextPainter.OnArc(fonts.Bold, bottom, size, centre, 53f, MathF.PI / 2f, bottom: true), ink);
        }
        else
        {
            foreach (var side in new[] { -1f, 0f, 1f })
            {
                var a = MathF.PI / 2f + side * 0.32f;
                r.Fill(Shape.Star(c + MathF.Cos(a) * 61f, c + MathF.Sin(a) * 61f, 4, 5f, 1.8f), ink);
            }
        }
    }

    /// <summary>The glow shown on the active spot (where the next chip goes).</summary>
    public static void PaintSpotGlow(Raster r)
    {
        var c = SpotSize / 2f;
        var glow = r.MaskOf(Shape.Ring(c, c, 77f, 6f), 9f);
        glow.Blur(4f * r.Scale);
        r.Fill(glow, Rgba.Hex("#FFE27A", 0.9f));
        r.Fill(Shape.Ring(c, c, 80f, 3f), Rgba.Hex("#FFF3C4"));
    }

    /// <summary>Printed table line: curved, gold, for the scene to place across the felt.</summary>
    public static void PaintBanner(Raster r, ArtFonts fonts, string text, float width, float height)
    {
        const float radius = 1400f;
        var centre = new Vector2(width / 2f, height - 26f - radius);
        r.Fill(TextPainter.OnArc(fonts.Bold, text, 26f, centre, radius, MathF.PI / 2f, bottom: true), PrintGold);
        r.Fill(new CircleShape(centre, radius + 12f).Stroke(1.6f).Intersect(Shape.Rect(20f, 0, width - 40f, height)), PrintGold.WithAlpha(0.6f));
        r.Fill(new CircleShape(centre, radius - 36f).Stroke(1.6f).Intersect(Shape.Rect(20f, 0, width - 40f, height)), PrintGold.WithAlpha(0.6f));
    }
}
