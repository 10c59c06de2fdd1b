/*
 * Paints the picture part of a court card onto a Raster. Paint lays the framed background, has
 * PaintHalf draw the upright figure on a separate raster, clips that to the upper half and draws
 * it twice, once turned, before adding the divider and frame lines. PaintHalf works from back to
 * front, calling PaintHeldItem before the head and PaintHeadwear after it, so the order of calls
 * decides what covers what. Coordinates are fixed card units with y pointing down, and faceIndex
 * picks the details at each stage.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// The Jack, Queen and King: a framed, double-headed half figure (painted once, then turned for
/// the lower half, as on printed cards) with a crown, a cap or a beard and the suit's colours.
/// </summary>
internal static class CourtFigurePainter
{
    private const float Left = 30f;
    private const float Right = 100f;
    private const float Top = 24f;
    private const float Bottom = 158f;
    /// <summary>
    /// The frame's centre is (65, 91). The turned copy has to land in the same frame, so moving one
    /// edge means moving the opposite one too.
    /// </summary>
    private const float Middle = (Top + Bottom) / 2f;
    private const float Cx = (Left + Right) / 2f;

    private static readonly Rgba gold = Rgba.Hex("#D9A520");
    private static readonly Rgba goldLight = Rgba.Hex("#F6D66B");
    private static readonly Rgba skin = Rgba.Hex("#F4CDA5");
    private static readonly Rgba navy = Rgba.Hex("#1F3A7A");
    private static readonly Rgba crimson = Rgba.Hex("#B3122B");
    private static readonly Rgba ink = Rgba.Hex("#2A1E1A");

    /// <summary><paramref name="faceIndex"/> 9 Jack, 10 Queen, 11 King.</summary>
    public static void Paint(Raster r, ArtFonts fonts, int suit, int faceIndex, Rgba suitColour)
    {
        _ = fonts;
        var frame = Shape.Rect(Left, Top, Right - Left, Bottom - Top, 3f);
        r.Fill(frame, LinearGradientPaint.Vertical(Top, Bottom, Rgba.Hex("#FBF3DC"), Rgba.Hex("#F3E6C2")));
        // A separate raster lets the figure be clipped without touching the background already on
        // r, and its equal size and scale make the draws at 0, 0 line up.
        var half = new Raster(r.Width, r.Height, r.Scale);
        // The two robe colours swap with the suit: red suits wear crimson trimmed with navy, the
        // others the reverse.
        var main = SuitShapes.IsRed(suit) ? crimson : navy;
        var second = SuitShapes.IsRed(suit) ? navy : crimson;
        PaintHalf(half, suit, faceIndex, main, second, suitColour);
        // PaintHalf draws slightly past Middle, to y = 93, so without this cut the two copies
        // would overlap at the waist.
        half.ClipTo(Shape.Rect(Left, Top, Right - Left, Middle - Top));
        r.Draw(half, 0, 0);
        r.Draw(half, 0, 0, turned: true);
        // Drawn after both halves so that it covers the seam between them.
        r.Fill(Shape.Line(Left + 1f, Middle, Right - 1f, Middle, 1f), gold);
        r.Fill(frame.Stroke(1.6f), gold);
        r.Fill(frame.Grow(1.8f).Stroke(0.9f), suitColour);
    }

    private static void PaintHalf(Raster h, int suit, int faceIndex, Rgba main, Rgba second, Rgba suitColour)
    {
        // The head's centre; face, hair and headwear are placed relative to it. The King's crown
        // reaches 27 above it, to y = 28, just under the frame's top at 24, so there is little
        // room to raise it.
        var headY = 55f;
        // Shoulders and robe.
        var robe = Shape.Polygon(
            new Vector2(Left - 2, Middle + 2), new Vector2(Left + 1, 80), new Vector2(Left + 13, 70),
            new Vector2(Cx - 8, 67), new Vector2(Cx + 8, 67), new Vector2(Right - 13, 70),
            new Vector2(Right - 1, 80), new Vector2(Right + 2, Middle + 2));
        h.Fill(robe, LinearGradientPaint.Vertical(66, Middle, main.Shade(0.12f), main.Shade(-0.15f)));
        // i takes the values -1 and 1, giving trim bands centred at x = 45 and 85.
        for (var i = -1; i <= 1; i += 2)
        {
            var x = Cx + i * 20f;
            h.Fill(Shape.Rect(x - 4f, 72f, 8f, Middle - 70f), second);
            h.Fill(Shape.Rect(x - 4f, 72f, 8f, Middle - 70f).Stroke(1f), gold);
            // Puts buttons at 76, 82 and 88; the next, 94, would fall past Middle.
            for (var y = 76f; y < Middle; y += 6f)
                h.Fill(Shape.Circle(x, y, 1.3f), goldLight);
        }
        var collar = Shape.Polygon(new Vector2(Cx - 14, 66), new Vector2(Cx, 84), new Vector2(Cx + 14, 66), new Vector2(Cx, 71));
        h.Fill(collar, Rgba.Hex("#FFFFFF"));
        h.Fill(collar.Stroke(1f), gold);
        h.Fill(Shape.Rect(Cx - 4f, 60f, 8f, 8f), skin.Shade(-0.08f));

        PaintHeldItem(h, faceIndex, suitColour);

        // Hair behind the head.
        if (faceIndex == 10)
        {
            // Painted before the head, which hides the inner part of both locks and leaves the
            // outer part framing the face.
            h.Fill(Shape.Ellipse(Cx - 11f, headY + 6f, 6f, 13f), Rgba.Hex("#E2B23C"));
            h.Fill(Shape.Ellipse(Cx + 11f, headY + 6f, 6f, 13f), Rgba.Hex("#E2B23C"));
        }
        var head = Shape.Circle(Cx, headY, 11f);
        h.Fill(head, new RadialGradientPaint(new Vector2(Cx - 3f, headY - 4f), 14f, (0f, skin.Shade(0.2f)), (1f, skin.Shade(-0.06f))));
        h.Fill(head.Stroke(0.8f), ink.WithAlpha(0.6f));
        if (faceIndex == 11)
        {
            // The notch at headY + 7 = 62 keeps the beard's middle just below the mouth, which is
            // painted later and reaches 61.6.
            var beard = Shape.Polygon(new Vector2(Cx - 11, headY + 1), new Vector2(Cx - 6, headY + 14), new Vector2(Cx, headY + 17),
                new Vector2(Cx + 6, headY + 14), new Vector2(Cx + 11, headY + 1), new Vector2(Cx, headY + 7));
            h.Fill(beard, Rgba.Hex("#EDEDED"));
            h.Fill(beard.Stroke(0.7f), Rgba.Hex("#9A9A9A"));
        }
        else if (faceIndex == 9)
        {
            // The cap comes later and reaches y = 50, so the hair, which ends at 52, shows as a
            // narrow fringe.
            h.Fill(Shape.Ellipse(Cx, headY - 8f, 11f, 5f), Rgba.Hex("#7A4A22"));
        }
        // Face.
        h.Fill(Shape.Circle(Cx - 4f, headY - 1f, 1.3f), ink);
        h.Fill(Shape.Circle(Cx + 4f, headY - 1f, 1.3f), ink);
        h.Fill(Shape.Line(Cx - 6f, headY - 4.5f, Cx - 2.5f, headY - 5f, 0.8f), ink);
        h.Fill(Shape.Line(Cx + 2.5f, headY - 5f, Cx + 6f, headY - 4.5f, 0.8f), ink);
        h.Fill(Shape.Line(Cx, headY, Cx - 0.8f, headY + 3f, 0.7f), ink.WithAlpha(0.5f));
        h.Fill(Shape.Ellipse(Cx, headY + 5.5f, 2.6f, 1.1f), Rgba.Hex("#B8333A"));
        h.Fill(Shape.Circle(Cx - 6.5f, headY + 3f, 2f), Rgba.Hex("#F08C8C", 0.35f));
        h.Fill(Shape.Circle(Cx + 6.5f, headY + 3f, 2f), Rgba.Hex("#F08C8C", 0.35f));

        PaintHeadwear(h, faceIndex, headY, main, second);
        // The turned copy supplies the matching suit sign in the opposite corner.
        h.Fill(SuitShapes.Create(suit, Left + 9f, Top + 10f, 12f), suitColour);
    }

    private static void PaintHeadwear(Raster h, int faceIndex, float headY, Rgba main, Rgba second)
    {
        // Runs from y = 27 to 47, which spans the King's crown; the Queen's lower crown starts
        // further into the same gradient.
        var goldPaint = LinearGradientPaint.Vertical(headY - 28f, headY - 8f, goldLight, gold.Shade(-0.15f));
        if (faceIndex == 11)
        {
            var crown = Shape.Polygon(
                new Vector2(Cx - 13, headY - 8), new Vector2(Cx - 14, headY - 24), new Vector2(Cx - 8, headY - 15),
                new Vector2(Cx - 4, headY - 27), new Vector2(Cx, headY - 17), new Vector2(Cx + 4, headY - 27),
                new Vector2(Cx + 8, headY - 15), new Vector2(Cx + 14, headY - 24), new Vector2(Cx + 13, headY - 8));
            h.Fill(crown, goldPaint);
            h.Fill(crown.Stroke(0.8f), gold.Shade(-0.4f));
            h.Fill(Shape.Circle(Cx, headY - 11f, 2f), second);
            h.Fill(Shape.Circle(Cx - 8f, headY - 11f, 1.5f), Rgba.Hex("#2E9E4F"));
            h.Fill(Shape.Circle(Cx + 8f, headY - 11f, 1.5f), Rgba.Hex("#2E9E4F"));
        }
        else if (faceIndex == 10)
        {
            var crown = Shape.Polygon(
                new Vector2(Cx - 11, headY - 8), new Vector2(Cx - 12, headY - 19), new Vector2(Cx - 6, headY - 14),
                new Vector2(Cx, headY - 21), new Vector2(Cx + 6, headY - 14), new Vector2(Cx + 12, headY - 19),
                new Vector2(Cx + 11, headY - 8));
            h.Fill(crown, goldPaint);
            h.Fill(crown.Stroke(0.7f), gold.Shade(-0.4f));
            // Each pearl sits 1 unit above its crown point: the middle point is at headY - 21, the
            // outer two at headY - 19.
            foreach (var x in new[] { -12f, 0f, 12f })
                h.Fill(Shape.Circle(Cx + x, headY - (x == 0f ? 22f : 20f), 2f), Rgba.Hex("#FFFFFF"));
            h.Fill(Shape.Circle(Cx, headY - 11f, 1.8f), second);
        }
        else
        {
            var cap = Shape.Ellipse(Cx, headY - 11f, 14f, 6f).Union(Shape.Rect(Cx - 10f, headY - 18f, 20f, 8f, 4f));
            h.Fill(cap, main.Shade(0.1f));
            h.Fill(Shape.Rect(Cx - 13f, headY - 11f, 26f, 3f, 1.5f), gold);
            h.Fill(Shape.Line(Cx + 8f, headY - 14f, Cx + 20f, headY - 26f, 3f), Rgba.Hex("#FFFFFF"));
            // The same line again, thinner, forms the feather's quill in the second colour.
            h.Fill(Shape.Line(Cx + 8f, headY - 14f, Cx + 20f, headY - 26f, 0.7f), second);
        }
    }

    private static void PaintHeldItem(Raster h, int faceIndex, Rgba suitColour)
    {
        var steel = LinearGradientPaint.Vertical(30f, Middle, Rgba.Hex("#E8ECEF"), Rgba.Hex("#8D969E"));
        if (faceIndex == 11)
        {
            h.Fill(Shape.Line(Right - 12f, 34f, Right - 17f, Middle, 3f), steel);
            h.Fill(Shape.Line(Right - 20f, 74f, Right - 9f, 76f, 3f), gold);
        }
        else if (faceIndex == 10)
        {
            h.Fill(Shape.Line(Left + 14f, 86f, Left + 10f, 52f, 1.4f), Rgba.Hex("#2E7D32"));
            for (var i = 0; i < 5; i++)
            {
                // Petals stand 72° apart, 3.2 from the centre; neighbours are about 3.8 apart with
                // a radius of 2.6, so they overlap into one blossom.
                var a = i * MathF.PI * 2f / 5f;
                h.Fill(Shape.Circle(Left + 10f + MathF.Cos(a) * 3.2f, 50f + MathF.Sin(a) * 3.2f, 2.6f), suitColour.Shade(0.25f));
            }
            h.Fill(Shape.Circle(Left + 10f, 50f, 1.8f), goldLight);
        }
        else
        {
            h.Fill(Shape.Line(Right - 12f, 30f, Right - 14f, Middle, 2f), Rgba.Hex("#8A5A2B"));
            var blade = Shape.Polygon(new Vector2(Right - 12f, 32f), new Vector2(Right - 3f, 36f), new Vector2(Right - 4f, 46f), new Vector2(Right - 12f, 44f));
            h.Fill(blade, steel);
            h.Fill(blade.Stroke(0.6f), Rgba.Hex("#5A6168"));
        }
    }
}
