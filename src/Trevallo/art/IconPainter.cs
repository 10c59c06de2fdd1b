/*
 * Paints small icons into a caller's Raster by combining distance shapes and filling them one over
 * another. Each painter takes s, the drawing width, from r.Size.X and states positions and sizes
 * as fractions of it, so the same code serves different resolutions; the height is not read, so a
 * square raster is expected. Fills composite in call order: a shadow, where there is one, goes
 * first, then the body, then details that must stay on top. Nothing clears the raster, so the icon
 * lands over whatever it already holds.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>Small square icons; every one is drawn on a unit box (0..1) scaled to the sprite.</summary>
internal static class IconPainter
{
    private static readonly Rgba gold = Rgba.Hex("#E6B422");
    private static readonly Rgba goldLight = Rgba.Hex("#FFF0A8");
    private static readonly Rgba goldDark = Rgba.Hex("#A1741A");
    private static readonly Rgba shadow = new(0f, 0f, 0f, 0.4f);

    public static void PaintCoin(Raster r)
    {
        // Drawing units, not pixels: a raster 128 pixels wide at scale 2 gives s = 64.
        var s = r.Size.X;
        var c = s / 2f;
        var coin = Shape.Circle(c, c, s * 0.44f);
        // Y runs downwards, so a positive dy drops the shadow below the coin; the part blurred
        // past the raster's edge is cut off when the mask is filled.
        r.Shadow(coin, 0f, s * 0.03f, s * 0.03f, shadow);
        // The highlight sits up and left at (0.4s, 0.35s). The coin's far rim is about 0.62s from
        // there, just past the 0.6s radius, so it clamps to the darkest stop.
        r.Fill(coin, new RadialGradientPaint(new Vector2(c * 0.8f, c * 0.7f), s * 0.6f, (0f, goldLight), (0.6f, gold), (1f, goldDark)));
        r.Fill(Shape.Ring(c, c, s * 0.34f, s * 0.035f), goldDark.WithAlpha(0.8f));
        // The dark star lies 0.02s lower and must come before the light one, which covers all but
        // a thin lower edge and so looks raised.
        r.Fill(Shape.Star(c, c + s * 0.02f, 5, s * 0.22f, s * 0.09f), goldDark);
        r.Fill(Shape.Star(c, c, 5, s * 0.22f, s * 0.09f), goldLight);
    }

    public static void PaintClose(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var disc = Shape.Circle(c, c, s * 0.42f);
        r.Shadow(disc, 0f, s * 0.03f, s * 0.03f, shadow);
        r.Fill(disc, new RadialGradientPaint(new Vector2(c, c * 0.7f), s * 0.55f, (0f, Rgba.Hex("#F0625A")), (1f, Rgba.Hex("#A3161F"))));
        r.Fill(disc.Stroke(s * 0.04f), Rgba.Hex("#FFFFFF"));
        var a = s * 0.17f;
        // One union rather than two fills, so soft edge pixels where the bars cross are blended
        // once. The ends lie about 0.24s from the centre, well inside the 0.42s disc.
        r.Fill(Shape.Line(c - a, c - a, c + a, c + a, s * 0.1f).Union(Shape.Line(c - a, c + a, c + a, c - a, s * 0.1f)), Rgba.White);
    }

    public static void PaintGear(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var gear = Shape.Circle(c, c, s * 0.3f);
        for (var i = 0; i < 8; i++)
        {
            // The unrotated tooth spans y from 0.05s to 0.25s while the disc starts at 0.2s, so
            // they overlap by 0.05s and leave no gap. Turning it about the centre in steps of 45
            // degrees spaces eight evenly.
            var tooth = Shape.Rect(c - s * 0.07f, c - s * 0.45f, s * 0.14f, s * 0.2f, s * 0.03f).Rotate(i * MathF.PI / 4f, c, c);
            gear = gear.Union(tooth);
        }
        // The hole is cut before the shadow and outline are made, so both follow its rim as well
        // as the teeth.
        gear = gear.Subtract(Shape.Circle(c, c, s * 0.13f));
        r.Shadow(gear, 0f, s * 0.03f, s * 0.03f, shadow);
        r.Fill(gear, new LinearGradientPaint(new Vector2(0, 0), new Vector2(0, s), (0f, Rgba.Hex("#F2F2F2")), (1f, Rgba.Hex("#A9B0B8"))));
        r.Fill(gear.Stroke(s * 0.025f), Rgba.Hex("#4A525A"));
    }

    public static void PaintBag(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        // Growing moves the edge out by 0.02s and rounds the corners, which is why the gradient
        // below runs from 0.34s to 0.92s rather than 0.36s to 0.9s.
        var bag = Shape.Polygon(new Vector2(s * 0.2f, s * 0.36f), new Vector2(s * 0.8f, s * 0.36f), new Vector2(s * 0.86f, s * 0.9f), new Vector2(s * 0.14f, s * 0.9f)).Grow(s * 0.02f);
        var handle = Shape.RingSector(c, s * 0.36f, s * 0.13f, s * 0.18f, -MathF.PI / 2f, MathF.PI / 2f);
        r.Shadow(bag, 0f, s * 0.03f, s * 0.03f, shadow);
        // Painted before the bag, which then hides whatever part of the handle falls behind its
        // top edge.
        r.Fill(handle, goldDark);
        r.Fill(bag, LinearGradientPaint.Vertical(s * 0.34f, s * 0.92f, Rgba.Hex("#E9505A"), Rgba.Hex("#A3161F")));
        r.Fill(Shape.Star(c, s * 0.62f, 5, s * 0.15f, s * 0.065f), goldLight);
        r.Fill(bag.Stroke(s * 0.025f), Rgba.Hex("#6E0E15"));
    }

    public static void PaintGift(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var box = Shape.Rect(s * 0.16f, s * 0.44f, s * 0.68f, s * 0.46f, s * 0.04f);
        var lid = Shape.Rect(s * 0.1f, s * 0.3f, s * 0.8f, s * 0.16f, s * 0.04f);
        // Box and lid overlap between 0.44s and 0.46s; a single shadow of their union avoids a
        // darker band there.
        r.Shadow(box.Union(lid), 0f, s * 0.03f, s * 0.03f, shadow);
        // The gradient starts at the lid's top, so the box, beginning at 0.44s, already starts
        // about 23% of the way down it.
        var red = LinearGradientPaint.Vertical(s * 0.3f, s * 0.9f, Rgba.Hex("#F0625A"), Rgba.Hex("#A3161F"));
        r.Fill(box, red);
        r.Fill(lid, Rgba.Hex("#D8323C"));
        var ribbon = Shape.Rect(c - s * 0.06f, s * 0.3f, s * 0.12f, s * 0.6f);
        r.Fill(ribbon, gold);
        // The loops mirror each other about c, each tilted around its own centre; the knot is
        // filled last to cover where they meet.
        r.Fill(Shape.Ellipse(c - s * 0.13f, s * 0.22f, s * 0.14f, s * 0.08f).Rotate(0.4f, c - s * 0.13f, s * 0.22f).Stroke(s * 0.05f), gold);
        r.Fill(Shape.Ellipse(c + s * 0.13f, s * 0.22f, s * 0.14f, s * 0.08f).Rotate(-0.4f, c + s * 0.13f, s * 0.22f).Stroke(s * 0.05f), gold);
        r.Fill(Shape.Circle(c, s * 0.28f, s * 0.06f), goldLight);
    }

    public static void PaintVideo(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var body = Shape.Rect(s * 0.08f, s * 0.22f, s * 0.84f, s * 0.56f, s * 0.12f);
        r.Shadow(body, 0f, s * 0.03f, s * 0.03f, shadow);
        r.Fill(body, LinearGradientPaint.Vertical(s * 0.22f, s * 0.78f, Rgba.Hex("#5FCB6E"), Rgba.Hex("#1F7A34")));
        r.Fill(body.Stroke(s * 0.03f), Rgba.Hex("#FFFFFF"));
        // The tip reaches further from c than the back does (0.17s against 0.1s), which puts the
        // triangle's centroid only 0.01s off centre.
        r.Fill(Shape.Polygon(new Vector2(c - s * 0.1f, c - s * 0.15f), new Vector2(c + s * 0.17f, c), new Vector2(c - s * 0.1f, c + s * 0.15f)).Grow(s * 0.015f), Rgba.White);
    }

    public static void PaintInfo(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var disc = Shape.Circle(c, c, s * 0.42f);
        r.Shadow(disc, 0f, s * 0.03f, s * 0.03f, shadow);
        r.Fill(disc, new RadialGradientPaint(new Vector2(c, c * 0.7f), s * 0.55f, (0f, Rgba.Hex("#5AA8F0")), (1f, Rgba.Hex("#1B4F9C"))));
        r.Fill(disc.Stroke(s * 0.04f), Rgba.White);
        r.Fill(Shape.Circle(c, s * 0.3f, s * 0.06f), Rgba.White);
        r.Fill(Shape.Rect(c - s * 0.055f, s * 0.42f, s * 0.11f, s * 0.32f, s * 0.03f), Rgba.White);
    }

    /// <summary>The cloud-save mark: a white cloud with a green tick (synced), a gold arrow up (saving) or a red bar (offline).</summary>
    public static void PaintCloud(Raster r, int state)
    {
        var s = r.Size.X;
        // The outer circles and the bar all end at y = 0.73s, which gives the cloud its flat base.
        var cloud = Shape.Circle(s * 0.34f, s * 0.56f, s * 0.17f)
            .Union(Shape.Circle(s * 0.54f, s * 0.44f, s * 0.22f))
            .Union(Shape.Circle(s * 0.72f, s * 0.58f, s * 0.15f))
            .Union(Shape.Rect(s * 0.2f, s * 0.56f, s * 0.66f, s * 0.17f, s * 0.08f));
        r.Shadow(cloud, 0f, s * 0.03f, s * 0.03f, shadow);
        // Only state 2 greys the cloud, whereas the switch below draws the red bar for every value
        // except 0 and 1.
        var light = state == 2 ? Rgba.Hex("#C9CED4") : Rgba.Hex("#FFFFFF");
        var dark = state == 2 ? Rgba.Hex("#7D858E") : Rgba.Hex("#B9CCE0");
        r.Fill(cloud, LinearGradientPaint.Vertical(s * 0.22f, s * 0.74f, light, dark));
        r.Fill(cloud.Stroke(s * 0.03f), Rgba.Hex("#2B3440"));
        // The mark is centred on the cloud, not on the sprite: the cloud spans x from 0.17s to
        // 0.87s, so its middle is 0.52s.
        var c = s * 0.52f;
        var m = s * 0.56f;
        switch (state)
        {
            case 0:
                r.Fill(Shape.Line(c - s * 0.12f, m, c - s * 0.03f, m + s * 0.09f, s * 0.07f)
                    .Union(Shape.Line(c - s * 0.03f, m + s * 0.09f, c + s * 0.13f, m - s * 0.08f, s * 0.07f)), Rgba.Hex("#2E9E48"));
                break;
            case 1:
                // The shaft starts 0.02s above the head's base, so the two join without a seam.
                r.Fill(Shape.Polygon(new Vector2(c, m - s * 0.15f), new Vector2(c + s * 0.11f, m - s * 0.02f), new Vector2(c - s * 0.11f, m - s * 0.02f))
                    .Union(Shape.Rect(c - s * 0.04f, m - s * 0.04f, s * 0.08f, s * 0.15f)), goldDark);
                break;
            default:
                r.Fill(Shape.Line(c - s * 0.12f, m + s * 0.1f, c + s * 0.12f, m - s * 0.1f, s * 0.07f), Rgba.Hex("#C62828"));
                break;
        }
    }

    /// <summary>One to three chevrons: the game speed picture of the options.</summary>
    public static void PaintSpeed(Raster r, int chevrons)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var disc = Shape.Circle(c, c, s * 0.44f);
        r.Fill(disc, new RadialGradientPaint(new Vector2(c, c * 0.7f), s * 0.55f, (0f, Rgba.Hex("#3C4652")), (1f, Rgba.Hex("#151A20"))));
        r.Fill(disc.Stroke(s * 0.035f), gold);
        var step = s * 0.16f;
        // Centres the row on c: three chevrons sit at 0.34s, 0.5s and 0.66s, and one sits at 0.5s.
        // A count of zero leaves only the disc.
        var start = c - (chevrons - 1) * step / 2f;
        for (var i = 0; i < chevrons; i++)
        {
            var x = start + i * step;
            var chevron = Shape.Line(x - s * 0.07f, c - s * 0.14f, x + s * 0.05f, c, s * 0.07f)
                .Union(Shape.Line(x + s * 0.05f, c, x - s * 0.07f, c + s * 0.14f, s * 0.07f));
            r.Fill(chevron, goldLight);
        }
    }

    /// <summary>A small arrow "stake → result" for inline result amounts, white so the text colour tints it.</summary>
    public static void PaintResultArrow(Raster r)
    {
        var s = r.Size.X;
        // Seven corners in order around the outline, symmetric about y = 0.5s; the shaft is 0.24s
        // thick and the head 0.72s tall.
        var arrow = Shape.Polygon(new Vector2(s * 0.1f, s * 0.38f), new Vector2(s * 0.52f, s * 0.38f), new Vector2(s * 0.52f, s * 0.14f),
            new Vector2(s * 0.92f, s * 0.5f), new Vector2(s * 0.52f, s * 0.86f), new Vector2(s * 0.52f, s * 0.62f), new Vector2(s * 0.1f, s * 0.62f));
        r.Fill(arrow, Rgba.White);
    }
}
