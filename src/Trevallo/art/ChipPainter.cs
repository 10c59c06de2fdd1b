/*
 * Draws poker chips onto a Raster by layering filled shapes from back to front, so later fills
 * cover earlier ones. PaintChip and PaintIcon share PaintDisc for the body and finish with
 * PaintGloss, which has to come last to lie over the value or the star. The geometry is written
 * for a 100-unit picture with y pointing down; the s factor rescales it for icons, while
 * PaintShadow works in its own 120-unit picture.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// Casino chips seen from above with a sliver of their edge below, so a pile whose chips sit a
/// few units apart reads as a stack: edge inserts, an inner ring and the value on a cream inlay.
/// </summary>
internal static class ChipPainter
{
    public const float Size = 100f;
    public const float ShadowSize = 120f;
    private const float Cx = 50f;
    /// <summary>
    /// The centre sits above 50 to leave room for the edge: the lower disc ends at 47 + 4.5 + 46 =
    /// 97.5, inside Size.
    /// </summary>
    private const float Cy = 47f;
    private const float Radius = 46f;
    private const float Thickness = 4.5f;
    private const int Inserts = 6;

    public static void PaintChip(Raster r, ArtFonts fonts, ChipStyle style)
    {
        PaintDisc(r, style.Body, style.Stripe, 1f);
        var inlay = Shape.Circle(Cx, Cy, 25.5f);
        r.Fill(Shape.Ring(Cx, Cy, 31f, 2.4f), style.Stripe.WithAlpha(0.95f));
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.PI * 2f / 24f;
            r.Fill(Shape.RingSector(Cx, Cy, 27.2f, 29f, a, 0.07f), style.Stripe.WithAlpha(0.8f));
        }
        r.Shadow(inlay, 0f, 0.8f, 1.2f, new Rgba(0f, 0f, 0f, 0.35f));
        r.Fill(inlay, new RadialGradientPaint(new Vector2(Cx - 6f, Cy - 8f), 30f, (0f, Rgba.Hex("#FFFFFF")), (1f, Rgba.Hex("#E9E3D3"))));
        r.Fill(inlay.Stroke(1.4f), style.Body.Shade(-0.15f));
        // Longer labels start smaller: "5" gets 30, "25K" gets 23 and "100K" gets 19. The 42 units
        // of text width fit inside the inlay's 51-unit diameter.
        var size = style.Label.Length switch { 1 => 30f, 2 => 27f, 3 => 23f, _ => 19f };
        var text = TextPainter.Centred(fonts.Bold, style.Label, size, Cx, Cy + 0.5f, maxWidth: 42f);
        r.Fill(text, style.Text);
        PaintGloss(r);
    }

    /// <summary>The small chip used inline in texts: gold, no value, readable when tinted.</summary>
    public static void PaintIcon(Raster r)
    {
        // Just the width is read, so the raster is expected to be square; a 20-unit icon gives s =
        // 0.2 and a disc radius of 9.2.
        var s = r.Size.X / Size;
        PaintDisc(r, Rgba.Hex("#E6B422"), Rgba.Hex("#FFF6D0"), s);
        r.Fill(Shape.Ring(Cx * s, Cy * s, 29f * s, 3f * s), Rgba.Hex("#FFF6D0"));
        r.Fill(Shape.Star(Cx * s, Cy * s, 5, 18f * s, 7.5f * s), Rgba.Hex("#FFF6D0"));
        PaintGloss(r, s);
    }

    /// <summary>The soft shadow under the bottom chip of a pile, centred on the chip.</summary>
    public static void PaintShadow(Raster r)
    {
        var c = ShadowSize / 2f;
        r.Shadow(Shape.Circle(c, c + 1f, Radius - 1f), 0f, 4f, 4f, new Rgba(0f, 0f, 0f, 0.6f));
    }

    private static void PaintDisc(Raster r, Rgba body, Rgba stripe, float s)
    {
        var cx = Cx * s;
        var cy = Cy * s;
        var radius = Radius * s;
        var edge = Shape.Circle(cx, cy + Thickness * s, radius);
        r.Fill(edge, body.Shade(-0.45f));
        for (var i = 0; i < Inserts; i++)
        {
            // Spreads the inserts over the lower half, where π/2 points down: i = 0 gives 15°,
            // then steps of 30° lead up to 165°.
            var a = MathF.PI / 2f + (i - (Inserts - 1) / 2f) * MathF.PI / Inserts;
            // Cutting away the face circle leaves the inserts on the visible sliver of edge.
            r.Fill(Shape.RingSector(cx, cy + Thickness * s, radius - 8f * s, radius, a, 0.13f).Subtract(Shape.Circle(cx, cy, radius)),
                stripe.Shade(-0.3f));
        }
        var face = Shape.Circle(cx, cy, radius);
        r.Fill(face, new RadialGradientPaint(new Vector2(cx - 12f * s, cy - 14f * s), 62f * s, (0f, body.Shade(0.18f)), (1f, body.Shade(-0.18f))));
        for (var i = 0; i < Inserts; i++)
        {
            var a = i * MathF.PI * 2f / Inserts - MathF.PI / 2f;
            r.Fill(Shape.RingSector(cx, cy, radius - 11f * s, radius, a, 0.2f), stripe);
            r.Fill(Shape.RingSector(cx, cy, radius - 11f * s, radius, a, 0.2f).Stroke(0.6f * s), stripe.Shade(-0.25f).WithAlpha(0.6f));
        }
        r.Fill(face.Stroke(0.9f * s), body.Shade(-0.5f).WithAlpha(0.8f));
        r.Fill(Shape.Ring(cx, cy, radius - 11f * s, 0.8f * s), body.Shade(-0.35f).WithAlpha(0.6f));
    }

    private static void PaintGloss(Raster r, float s = 1f)
    {
        var face = Shape.Circle(Cx * s, Cy * s, Radius * s);
        // Clipped to the face because the ellipse's left end, (6, 27), lies 48.3 from the chip's
        // centre, beyond the radius of 46.
        var shine = Shape.Ellipse((Cx - 12f) * s, (Cy - 20f) * s, 32f * s, 20f * s).Intersect(face);
        r.Fill(shine, new RadialGradientPaint(new Vector2((Cx - 14f) * s, (Cy - 24f) * s), 34f * s,
            (0f, Rgba.White.WithAlpha(0.32f)), (1f, Rgba.White.WithAlpha(0f))));
    }
}
