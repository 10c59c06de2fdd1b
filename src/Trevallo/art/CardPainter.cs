/*
 * Paints the pictures of a card onto a raster the caller supplies, keeping nothing between calls.
 * A face is built in layers: the blank card, the index in two opposite corners, then pips, an ace
 * or a court figure, chosen by the face index. Backs, highlight frames and shadows are pictures of
 * their own. Later fills cover earlier ones, so the order of the drawing calls matters throughout.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>Card faces, backs, the highlight frame and the card shadow, in card units (130 × 182).</summary>
internal static class CardPainter
{
    public const float Width = 130f;
    public const float Height = 182f;
    public const float Corner = 9f;
    /// <summary>
    /// PaintHighlight and PaintShadow both set the card this far in, so their pictures span 154 ×
    /// 206 units and a change here moves both.
    /// </summary>
    public const float HighlightMargin = 12f;

    /// <summary>
    /// The top and bottom pip rows lie equally far from the card's edges (36 + 146 = 182), which
    /// centres the middle row at 91.
    /// </summary>
    private const float PipTop = 36f;
    private const float PipBottom = 146f;
    private const float PipSize = 27f;
    private static readonly string[] ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    // Pip layouts of the number cards: column (0 left, 1 centre, 2 right) and row (0 top .. 1 bottom).
    private static readonly (int Column, float Row)[][] pips =
    [
        [(1, 0f), (1, 1f)],
        [(1, 0f), (1, 0.5f), (1, 1f)],
        [(0, 0f), (2, 0f), (0, 1f), (2, 1f)],
        [(0, 0f), (2, 0f), (1, 0.5f), (0, 1f), (2, 1f)],
        [(0, 0f), (2, 0f), (0, 0.5f), (2, 0.5f), (0, 1f), (2, 1f)],
        [(0, 0f), (2, 0f), (1, 0.25f), (0, 0.5f), (2, 0.5f), (0, 1f), (2, 1f)],
        [(0, 0f), (2, 0f), (1, 0.25f), (0, 0.5f), (2, 0.5f), (1, 0.75f), (0, 1f), (2, 1f)],
        [(0, 0f), (2, 0f), (0, 1f / 3f), (2, 1f / 3f), (1, 0.5f), (0, 2f / 3f), (2, 2f / 3f), (0, 1f), (2, 1f)],
        [(0, 0f), (2, 0f), (1, 1f / 6f), (0, 1f / 3f), (2, 1f / 3f), (0, 2f / 3f), (2, 2f / 3f), (1, 5f / 6f), (0, 1f), (2, 1f)],
    ];

    /// <summary>
    /// Throws for an index outside 0 to 12.
    /// </summary>
    public static string RankLabel(int faceIndex) => ranks[faceIndex];

    public static IShape Outline => Shape.Rect(0, 0, Width, Height, Corner);

    /// <summary>One face: <paramref name="faceIndex"/> 0 is the Two … 12 the Ace.</summary>
    public static void PaintFace(Raster r, ArtFonts fonts, int suit, int faceIndex)
    {
        PaintBlank(r);
        var colour = SuitShapes.ColourOf(suit);
        PaintIndex(r, fonts, suit, faceIndex, colour);
        // Indices 0 to 8 are the number cards, with two more pips than the index: 8 is the Ten.
        // PaintIndex has already thrown for an index outside the rank table, so the last branch
        // gets only 9, 10 and 11.
        if (faceIndex <= 8)
            PaintPips(r, suit, faceIndex + 2, colour);
        else if (faceIndex == 12)
            PaintAce(r, suit, colour);
        else
            CourtFigurePainter.Paint(r, fonts, suit, faceIndex, colour);
    }

    private static void PaintBlank(Raster r)
    {
        var card = Outline;
        r.Fill(card, LinearGradientPaint.Vertical(0, Height, Rgba.Hex("#FFFFFF"), Rgba.Hex("#F1EEE6")));
        // The intersection keeps the border line from spilling over the card's rounded edge.
        r.Fill(card.Stroke(1.2f).Intersect(card), Rgba.Hex("#B9B3A6"));
    }

    private static void PaintIndex(Raster r, ArtFonts fonts, int suit, int faceIndex, Rgba colour)
    {
        // The corner index is painted once and turned for the opposite corner.
        var corner = new Raster(r.Width, r.Height, r.Scale);
        var rank = ranks[faceIndex];
        // "10" is squeezed sideways rather than shrunk, so it stands as tall as the other ranks.
        var rankPath = rank == "10"
            ? Squeeze(TextPainter.Centred(fonts.Bold, rank, 27f, 0f, 21f), 0.72f, 16f)
            : TextPainter.Centred(fonts.Bold, rank, 27f, 15.5f, 21f, maxWidth: 24f);
        corner.Fill(rankPath, colour);
        corner.Fill(SuitShapes.Create(suit, 15.5f, 46f, 17f), colour);
        r.Draw(corner, 0, 0);
        // The layer has the picture's full size, so turning it carries the index from the top left
        // to the bottom right.
        r.Draw(corner, 0, 0, turned: true);
    }

    /// <summary>
    /// Scales x about zero and then shifts it, so the path must come centred on x = 0, as the "10"
    /// does. With factor 0.72 and centre 16, x = 10 lands at 23.2 and x = -10 at 8.8; y is
    /// unchanged.
    /// </summary>
    private static VectorPath Squeeze(VectorPath path, float factor, float centreX)
    {
        var squeezed = new VectorPath();
        squeezed.Append(path, new Matrix3x2(factor, 0f, 0f, 1f, centreX, 0f));
        return squeezed;
    }

    private static void PaintPips(Raster r, int suit, int count, Rgba colour)
    {
        float[] columns = [41f, Width / 2f, Width - 41f];
        // The table starts at the Two, so count must be 2 to 10.
        foreach (var (column, row) in pips[count - 2])
        {
            var x = columns[column];
            // Row 0 gives 36, row 0.25 gives 63.5 and row 1 gives 146.
            var y = PipTop + row * (PipBottom - PipTop);
            var pip = SuitShapes.Create(suit, x, y, PipSize);
            // Pips below the middle stand on their heads; the strict test keeps a middle pip, such
            // as the Three's second, upright.
            if (row > 0.5f)
                pip = pip.Turn(x, y);
            r.Shadow(pip, 0f, 0.6f, 0.6f, new Rgba(0f, 0f, 0f, 0.18f));
            r.Fill(pip, PipPaint(colour, x, y));
        }
    }

    private static void PaintAce(Raster r, int suit, Rgba colour)
    {
        var cx = Width / 2f;
        var cy = Height / 2f;
        var size = suit == SuitShapes.Spade ? 78f : 66f;
        var symbol = SuitShapes.Create(suit, cx, cy, size);
        if (suit == SuitShapes.Spade)
        {
            // The ace of spades carries an ornament ring, as printed decks do.
            r.Fill(Shape.Ring(cx, cy + 2f, 47f, 1.4f), Rgba.Hex("#C9A23A"));
            r.Fill(Shape.Ring(cx, cy + 2f, 43f, 0.7f), Rgba.Hex("#C9A23A"));
        }
        // Drawn after the rings, so the symbol and its shadow lie over them.
        r.Shadow(symbol, 0f, 1.5f, 1.8f, new Rgba(0f, 0f, 0f, 0.25f));
        r.Fill(symbol, PipPaint(colour, cx, cy, size));
    }

    /// <summary>A faint top-light on printed symbols so they do not look flat.</summary>
    private static Paint PipPaint(Rgba colour, float x, float y, float size = PipSize) =>
        new RadialGradientPaint(new Vector2(x - size * 0.2f, y - size * 0.3f), size * 0.9f,
            (0f, colour.Shade(0.22f)), (1f, colour.Shade(-0.08f)));

    /// <summary>Back designs: 0 red, 1 blue.</summary>
    public static void PaintBack(Raster r, int design)
    {
        // Any design other than 0 comes out blue.
        var main = design == 0 ? Rgba.Hex("#A3161F") : Rgba.Hex("#173E8C");
        var card = Outline;
        r.Fill(card, Rgba.Hex("#FBFAF6"));
        r.Fill(card.Stroke(1.2f).Intersect(card), Rgba.Hex("#B9B3A6"));
        var inner = Shape.Rect(7f, 7f, Width - 14f, Height - 14f, 5f);
        r.Fill(inner, new FuncPaint(p => Lattice(p, main)));
        r.Fill(inner.Stroke(1.6f), Rgba.Hex("#D8B34A"));
        r.Fill(Shape.Rect(12f, 12f, Width - 24f, Height - 24f, 3f).Stroke(0.8f), Rgba.Hex("#F4E7C0", 0.8f));
        var cx = Width / 2f;
        var cy = Height / 2f;
        var medallion = Shape.Ellipse(cx, cy, 30f, 38f);
        r.Shadow(medallion, 0f, 1.5f, 2f, new Rgba(0f, 0f, 0f, 0.45f));
        r.Fill(medallion, new RadialGradientPaint(new Vector2(cx, cy - 10f), 40f, (0f, main.Shade(0.15f)), (1f, main.Shade(-0.35f))));
        r.Fill(medallion.Stroke(2.4f), new LinearGradientPaint(new Vector2(0, cy - 38f), new Vector2(0, cy + 38f),
            (0f, Rgba.Hex("#F8E08E")), (0.5f, Rgba.Hex("#C8962E")), (1f, Rgba.Hex("#F1D27A"))));
        // One gradient runs from y = 71 to 111 across all four symbols, so the upper two are
        // lighter than the lower two.
        var gold = new LinearGradientPaint(new Vector2(0, cy - 20f), new Vector2(0, cy + 20f), (0f, Rgba.Hex("#FFF1B8")), (1f, Rgba.Hex("#C99A32")));
        for (var s = 0; s < 4; s++)
        {
            // The quarter turns start at -45 degrees, and y grows downwards, so suit 0 sits at the
            // upper right (about 73.5, 80.4) and the others follow clockwise.
            var a = s * MathF.PI / 2f - MathF.PI / 4f;
            var sx = cx + MathF.Cos(a) * 12f;
            var sy = cy + MathF.Sin(a) * 15f;
            r.Fill(SuitShapes.Create(s, sx, sy, 14f), gold);
        }
    }

    /// <summary>
    /// Colours one point of the back's diagonal pattern. u and v count cells along the two
    /// diagonals, and du and dv are the distances to the nearest grid line, from 0 to 0.5.
    /// </summary>
    private static Rgba Lattice(Vector2 p, Rgba main)
    {
        const float cell = 9f;
        var u = (p.X + p.Y) / cell;
        var v = (p.X - p.Y) / cell;
        var du = MathF.Abs(u - MathF.Round(u));
        var dv = MathF.Abs(v - MathF.Round(v));
        var line = MathF.Min(du, dv);
        // Full strength up to about 0.05 cells from a line, fading to nothing at 0.12.
        var t = Math.Clamp((0.12f - line) * 14f, 0f, 1f);
        var centre = MathF.Max(du, dv);
        // The larger distance is near 0.5 halfway along a line too, so the sum test demands that
        // both are large. At (4.5, 0) du and dv are 0.5 and the dot is full; at (2.25, 2.25) they
        // are 0.5 and 0, and there is none.
        var dot = Math.Clamp((0.13f - MathF.Abs(0.5f - centre)) * 10f, 0f, 1f) * (du + dv > 0.85f ? 1f : 0f);
        var c = Rgba.Lerp(main, main.Shade(0.45f), t * 0.85f);
        return Rgba.Lerp(c, main.Shade(-0.3f), dot * 0.6f);
    }

    /// <summary>A glowing gold frame around a card; transparent inside so the face shows.</summary>
    public static void PaintHighlight(Raster r)
    {
        var m = HighlightMargin;
        var card = Shape.Rect(m, m, Width, Height, Corner);
        var glow = r.MaskOf(card.Stroke(5f), 8f);
        // Multiplying by the raster's scale keeps the glow equally wide, relative to the card, at
        // any picture size.
        glow.Blur(4.5f * r.Scale);
        r.Fill(glow, Rgba.Hex("#FFD54A", 0.95f));
        // The sharp frame goes on last so that the glow does not veil it.
        r.Fill(card.Grow(1.5f).Stroke(3.2f), new LinearGradientPaint(new Vector2(0, m), new Vector2(0, m + Height),
            (0f, Rgba.Hex("#FFF4B0")), (0.5f, Rgba.Hex("#F2B92E")), (1f, Rgba.Hex("#FFE47A"))));
    }

    /// <summary>The soft shadow a card casts on the felt (same margin as the highlight frame).</summary>
    public static void PaintShadow(Raster r)
    {
        var m = HighlightMargin;
        r.Shadow(Shape.Rect(m, m, Width, Height, Corner), 0f, 3f, 4f, new Rgba(0f, 0f, 0f, 0.55f));
    }
}
