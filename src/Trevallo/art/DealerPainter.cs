/*
 * Draws the croupier as layers that share one 300 × 270 coordinate frame, so an arms layer lines
 * up with a body without offsets. PaintBody paints the torso and then the head; PaintArmsIdle,
 * PaintArmsDeal and PaintThumbsUp build on the Forearm and Hand helpers and add their own details.
 * PaintMouth is the exception: it draws in its own small picture, whose centre belongs on
 * MouthCentre. Within a method the order of fills is the depth order, back to front, and left and
 * right mean the viewer's sides.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>
/// The croupier: a friendly bust in a white shirt, black vest and red bow tie. The five pose
/// pictures are layers of one frame (300 × 270): the body (also a dealing variant that looks down
/// at the cards) and three sets of arms. The two mouths are small overlays for the face.
/// </summary>
internal static class DealerPainter
{
    public const float Width = 300f;
    public const float Height = 270f;
    /// <summary>
    /// Centred on MouthCentre, the overlay covers x 122 to 178 and y 110 to 144 of the pose frame,
    /// which takes in the resting mouth and starts about where the nose ends.
    /// </summary>
    public const float MouthWidth = 56f;
    public const float MouthHeight = 34f;

    /// <summary>The mouth's centre in the pose frame (picture coordinates, y down).</summary>
    public static readonly Vector2 MouthCentre = new(150f, 127f);

    private const float HeadX = 150f;
    private const float HeadY = 92f;

    private static readonly Rgba skin = Rgba.Hex("#F2C29B");
    private static readonly Rgba skinShade = Rgba.Hex("#D9A075");
    private static readonly Rgba hair = Rgba.Hex("#3B2618");
    private static readonly Rgba ink = Rgba.Hex("#2B1B14");
    private static readonly Rgba shirt = Rgba.Hex("#FAFAF7");
    private static readonly Rgba shirtShade = Rgba.Hex("#D5D8DE");
    private static readonly Rgba vest = Rgba.Hex("#1D1D26");
    private static readonly Rgba bow = Rgba.Hex("#C0152F");
    private static readonly Rgba gold = Rgba.Hex("#E2B341");

    /// <summary>Picture 0 (and, with <paramref name="dealing"/>, picture 2: eyes down on the cards).</summary>
    public static void PaintBody(Raster r, bool dealing)
    {
        // The torso includes the neck, so the head goes on top and its chin, down to y = 142,
        // hides the neck's upper end.
        PaintTorso(r);
        PaintHead(r, dealing);
    }

    private static void PaintTorso(Raster r)
    {
        var shoulders = Shape.Polygon(
            new Vector2(20, Height + 2), new Vector2(28, 196), new Vector2(52, 170), new Vector2(112, 152),
            new Vector2(188, 152), new Vector2(248, 170), new Vector2(272, 196), new Vector2(280, Height + 2));
        r.Shadow(shoulders, 0f, 4f, 6f, new Rgba(0f, 0f, 0f, 0.35f));
        r.Fill(shoulders, LinearGradientPaint.Vertical(150, Height, shirt, shirtShade));
        // Sleeve garters on the upper arms.
        r.Fill(Shape.Polygon(new Vector2(26, 214), new Vector2(56, 206), new Vector2(58, 218), new Vector2(25, 227)), Rgba.Hex("#2B2B33"));
        // The same garter mirrored about x = 150 by hand: 26 becomes 274 and 56 becomes 244, so a
        // change to one needs a matching change to the other.
        r.Fill(Shape.Polygon(new Vector2(274, 214), new Vector2(244, 206), new Vector2(242, 218), new Vector2(275, 227)), Rgba.Hex("#2B2B33"));
        // Vest panels either side of the shirt front.
        var vestLeft = Shape.Polygon(new Vector2(62, Height + 2), new Vector2(66, 182), new Vector2(112, 156), new Vector2(136, 160),
            new Vector2(150, 258), new Vector2(150, Height + 2));
        // The panels meet at x = 150 from y = 258 down; above that they leave a V of shirt, 28
        // units wide at y = 160.
        var vestRight = vestLeft.MirrorX(150f);
        // One paint spans both panels, so the light falls across the vest as a whole instead of
        // restarting on the right panel.
        var vestPaint = new LinearGradientPaint(new Vector2(60, 160), new Vector2(240, Height),
            (0f, vest.Shade(0.18f)), (0.5f, vest), (1f, vest.Shade(-0.3f)));
        r.Fill(vestLeft, vestPaint);
        r.Fill(vestRight, vestPaint);
        r.Fill(vestLeft.Stroke(1.2f).Intersect(Shape.Rect(60, 150, 180, 120)), Rgba.Hex("#4A4A58"));
        r.Fill(vestRight.Stroke(1.2f).Intersect(Shape.Rect(60, 150, 180, 120)), Rgba.Hex("#4A4A58"));
        foreach (var y in new[] { 212f, 236f, 260f })
        {
            // Follows the left panel's slanted edge, which moves 14 units over a height of 98
            // (about 0.14), and stays 6 units inside it: y = 212 gives x ≈ 137.6 and y = 260 gives
            // about 144.3.
            var x = 150f - (258f - y) * 0.14f - 6f;
            r.Fill(Shape.Circle(x, y, 3.4f), new RadialGradientPaint(new Vector2(x - 1f, y - 1f), 4f, (0f, gold.Shade(0.5f)), (1f, gold.Shade(-0.2f))));
        }
        // Name badge.
        var badge = Shape.Rect(184, 192, 36, 12, 2f);
        r.Fill(badge, LinearGradientPaint.Vertical(192, 204, gold.Shade(0.35f), gold.Shade(-0.15f)));
        r.Fill(Shape.Rect(189, 197, 26, 2.2f, 1f), Rgba.Hex("#7A5A18"));
        // Neck and collar.
        r.Fill(Shape.Rect(130, 122, 40, 42, 10f), LinearGradientPaint.Vertical(122, 164, skinShade, skin));
        var collarLeft = Shape.Polygon(new Vector2(126, 150), new Vector2(150, 168), new Vector2(136, 180), new Vector2(122, 158));
        r.Fill(collarLeft, shirt);
        r.Fill(collarLeft.Stroke(0.9f), shirtShade.Shade(-0.2f));
        r.Fill(collarLeft.MirrorX(150f), shirt);
        r.Fill(collarLeft.MirrorX(150f).Stroke(0.9f), shirtShade.Shade(-0.2f));
        // Bow tie.
        var wingLeft = Shape.Polygon(new Vector2(150, 168), new Vector2(124, 156), new Vector2(120, 168), new Vector2(124, 181));
        // Both wings form one shape so that neither casts its shadow on the other; the knot drawn
        // later covers the join.
        var wing = wingLeft.Union(wingLeft.MirrorX(150f));
        r.Shadow(wing, 0f, 2f, 2f, new Rgba(0f, 0f, 0f, 0.3f));
        r.Fill(wing, LinearGradientPaint.Vertical(155, 182, bow.Shade(0.2f), bow.Shade(-0.2f)));
        r.Fill(Shape.Rect(143, 161, 14, 14, 4f), bow.Shade(-0.1f));
        r.Fill(Shape.Line(128, 162, 140, 167, 1.2f), bow.Shade(-0.35f));
        r.Fill(Shape.Line(172, 162, 160, 167, 1.2f), bow.Shade(-0.35f));
    }

    private static void PaintHead(Raster r, bool dealing)
    {
        var face = Shape.Ellipse(HeadX, HeadY, 41f, 50f);
        r.Shadow(face, 0f, 6f, 5f, new Rgba(0.25f, 0.1f, 0.05f, 0.35f));
        // Ears.
        foreach (var side in new[] { -1f, 1f })
        {
            // The ears go on before the face, which covers their inner part: the face ends 41 from
            // HeadX, while an ear spans 32 to 48.
            var ear = Shape.Ellipse(HeadX + side * 40f, HeadY + 4f, 8f, 12f);
            r.Fill(ear, skin.Shade(-0.05f));
            r.Fill(Shape.Ellipse(HeadX + side * 41f, HeadY + 4f, 3.5f, 6.5f), skinShade);
        }
        r.Fill(face, new RadialGradientPaint(new Vector2(HeadX - 10f, HeadY - 12f), new Vector2(58f, 64f),
            (0f, skin.Shade(0.18f)), (0.7f, skin), (1f, skinShade)));
        // Slicked hair with a side parting.
        var hairCap = Shape.Ellipse(HeadX, HeadY - 22f, 44f, 36f).Subtract(Shape.Ellipse(HeadX + 4f, HeadY + 2f, 38f, 34f));
        // The rectangle drops the part of the cap below HeadY, which would otherwise run down
        // beside the cheeks; the two ellipses then add the sideburns.
        var hairShape = hairCap.Intersect(Shape.Rect(HeadX - 50f, HeadY - 70f, 100f, 70f))
            .Union(Shape.Ellipse(HeadX - 38f, HeadY - 10f, 7f, 16f)).Union(Shape.Ellipse(HeadX + 38f, HeadY - 10f, 7f, 16f));
        r.Fill(hairShape, new LinearGradientPaint(new Vector2(HeadX - 40f, HeadY - 60f), new Vector2(HeadX + 40f, HeadY),
            (0f, hair.Shade(0.2f)), (1f, hair.Shade(-0.3f))));
        // Highlights are limited to the hair shrunk by 3 units, so they can't run over the
        // hairline.
        r.Fill(Shape.Line(HeadX - 16f, HeadY - 56f, HeadX - 6f, HeadY - 38f, 1.6f).Intersect(hairShape.Grow(-3f)), hair.Shade(0.35f).WithAlpha(0.7f));
        r.Fill(Shape.Line(HeadX + 8f, HeadY - 56f, HeadX + 22f, HeadY - 40f, 1.4f).Intersect(hairShape.Grow(-3f)), hair.Shade(0.3f).WithAlpha(0.6f));
        // Eyebrows, a touch raised while dealing.
        var lift = dealing ? -2.5f : 0f;
        // y grows downwards, so the negative lift raises the brows.
        r.Fill(Shape.Line(HeadX - 26f, HeadY - 16f + lift, HeadX - 9f, HeadY - 19f + lift, 4.2f), hair);
        r.Fill(Shape.Line(HeadX + 9f, HeadY - 19f + lift, HeadX + 26f, HeadY - 16f + lift, 4.2f), hair);
        // Eyes: looking at the player, or down at the cards while dealing.
        var look = dealing ? new Vector2(2.5f, 3f) : Vector2.Zero;
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = HeadX + side * 17f;
            var ey = HeadY - 5f;
            r.Fill(Shape.Ellipse(ex, ey, 8f, dealing ? 5.5f : 7f), Rgba.White);
            // The vertical look is scaled by 0.6, so while dealing the iris moves 2.5 across and
            // 1.8 down; the pupil and highlight use the same offsets to stay aligned with it.
            r.Fill(Shape.Circle(ex + look.X, ey + look.Y * 0.6f, 4.6f), Rgba.Hex("#4A3222"));
            r.Fill(Shape.Circle(ex + look.X, ey + look.Y * 0.6f, 2.2f), Rgba.Hex("#120A06"));
            r.Fill(Shape.Circle(ex + look.X - 1.6f, ey + look.Y * 0.6f - 1.8f, 1.3f), Rgba.White);
            r.Fill(Shape.Ellipse(ex, ey, 8f, dealing ? 5.5f : 7f).Stroke(1f), ink.WithAlpha(0.7f));
            // Painted over the finished eye as a lowered lid; the intersection trims it to the
            // eye's curve, from ey - 7 to ey - 1.
            if (dealing)
                r.Fill(Shape.Ellipse(ex, ey - 5f, 9f, 4f).Intersect(Shape.Ellipse(ex, ey, 9f, 7f)), skin.Shade(-0.05f));
        }
        // Nose, cheeks and the resting mouth (the mouth overlays cover it when smiling).
        r.Fill(Shape.Ellipse(HeadX, HeadY + 13f, 7f, 5.5f), skinShade.WithAlpha(0.55f));
        r.Fill(Shape.Ellipse(HeadX - 1f, HeadY + 11.5f, 4f, 3f), skin.Shade(0.25f).WithAlpha(0.6f));
        r.Fill(Shape.Circle(HeadX - 25f, HeadY + 18f, 7f), Rgba.Hex("#F08A7A", 0.22f));
        r.Fill(Shape.Circle(HeadX + 25f, HeadY + 18f, 7f), Rgba.Hex("#F08A7A", 0.22f));
        // A short arc of a circle centred 22 above the mouth; π/2 points down, so its lowest part
        // shows, at y 125.5 to 128.
        r.Fill(Shape.RingSector(MouthCentre.X, MouthCentre.Y - 22f, 20.5f, 23f, MathF.PI / 2f, 0.32f), Rgba.Hex("#8E3B32"));
    }

    /// <summary>Picture 1: forearms resting on the table edge, hands folded.</summary>
    public static void PaintArmsIdle(Raster r)
    {
        Forearm(r, new Vector2(42, 232), new Vector2(128, 258));
        Forearm(r, new Vector2(258, 232), new Vector2(172, 258));
        Hand(r, new Vector2(134, 256), 13f);
        Hand(r, new Vector2(166, 256), 13f);
        // The hands stop at x = 147 and 153, and this line bridges the gap so that they read as
        // folded.
        r.Fill(Shape.Line(140, 250, 160, 250, 2f), skinShade.WithAlpha(0.7f));
    }

    /// <summary>Picture 3: dealing, the deck in the left hand and a card going out from the right.</summary>
    public static void PaintArmsDeal(Raster r)
    {
        Forearm(r, new Vector2(42, 232), new Vector2(110, 252));
        Forearm(r, new Vector2(258, 228), new Vector2(224, 252));
        // The deck and its back panel turn about the same point, the deck's centre (113, 251), so
        // the 3-unit border stays even. The hand is painted afterwards so that it seems to hold
        // the deck.
        var deck = Shape.Rect(96, 228, 34, 46, 3f).Rotate(-0.2f, 113, 251);
        r.Shadow(deck, 1f, 2f, 2f, new Rgba(0f, 0f, 0f, 0.4f));
        r.Fill(deck, Rgba.Hex("#FBFAF6"));
        r.Fill(Shape.Rect(99, 231, 28, 40, 2f).Rotate(-0.2f, 113, 251), Rgba.Hex("#A3161F"));
        Hand(r, new Vector2(110, 256), 13f);
        var card = Shape.Rect(212, 214, 34, 46, 3f).Rotate(0.35f, 229, 237);
        r.Shadow(card, 2f, 3f, 2.5f, new Rgba(0f, 0f, 0f, 0.4f));
        r.Fill(card, Rgba.Hex("#FBFAF6"));
        r.Fill(Shape.Rect(215, 217, 28, 40, 2f).Rotate(0.35f, 229, 237), Rgba.Hex("#A3161F"));
        Hand(r, new Vector2(222, 250), 13f);
        r.Fill(Shape.Ellipse(216, 243, 5f, 3.5f), skin.Shade(0.05f));
    }

    /// <summary>Picture 4: a thumbs-up beside the shoulder, the other forearm resting.</summary>
    public static void PaintThumbsUp(Raster r)
    {
        Forearm(r, new Vector2(42, 232), new Vector2(132, 258));
        Hand(r, new Vector2(138, 256), 13f);
        // Raised right arm: sleeve from the shoulder up to the fist.
        r.Fill(Shape.Line(262, 226, 262, 166, 30f), LinearGradientPaint.Vertical(160, 230, shirt, shirtShade));
        r.Fill(Shape.Line(250, 186, 274, 186, 8f), Rgba.Hex("#2B2B33"));
        var fist = Shape.Rect(246, 128, 32, 34, 10f);
        r.Shadow(fist, 0f, 2f, 2f, new Rgba(0f, 0f, 0f, 0.3f));
        r.Fill(fist, new RadialGradientPaint(new Vector2(256, 136), 30f, (0f, skin.Shade(0.15f)), (1f, skinShade)));
        // Three lines split the fist, y = 128 to 162, into four fingers.
        foreach (var y in new[] { 138f, 146f, 154f })
            r.Fill(Shape.Line(254, y, 276, y, 1.2f), skinShade.Shade(-0.2f).WithAlpha(0.7f));
        // The thumb starts at y = 134, inside the fist, so no gap opens between them.
        var thumb = Shape.Line(253, 134, 251, 112, 13f);
        r.Fill(thumb, new RadialGradientPaint(new Vector2(248, 108), 22f, (0f, skin.Shade(0.15f)), (1f, skinShade)));
        r.Fill(Shape.Ellipse(251, 109, 4f, 2.8f), Rgba.Hex("#F7DCC4"));
    }

    /// <summary>
    /// Draws a sleeve with a cuff near the wrist. The gradient runs from the elbow's top to the
    /// wrist's bottom, so it needs the elbow above the wrist, as in the calls here. The two points
    /// must differ, or the cuff direction can't be normalised.
    /// </summary>
    private static void Forearm(Raster r, Vector2 elbow, Vector2 wrist)
    {
        var sleeve = new CapsuleShape(elbow, wrist, 14f);
        r.Shadow(sleeve, 0f, 3f, 3f, new Rgba(0f, 0f, 0f, 0.3f));
        r.Fill(sleeve, LinearGradientPaint.Vertical(elbow.Y - 14f, wrist.Y + 14f, shirt, shirtShade));
        var cuffDir = Vector2.Normalize(elbow - wrist);
        var cuff = wrist + cuffDir * 8f;
        // (cuffDir.Y, -cuffDir.X) is at right angles to the arm; 12 each way plus the 2-unit
        // radius gives 28, the sleeve's full width.
        r.Fill(new CapsuleShape(cuff - new Vector2(cuffDir.Y, -cuffDir.X) * 12f, cuff + new Vector2(cuffDir.Y, -cuffDir.X) * 12f, 2f), shirtShade.Shade(-0.15f));
    }

    private static void Hand(Raster r, Vector2 c, float size)
    {
        var hand = Shape.Ellipse(c.X, c.Y, size, size * 0.8f);
        r.Fill(hand, new RadialGradientPaint(c - new Vector2(3f, 4f), size * 1.5f, (0f, skin.Shade(0.15f)), (1f, skinShade)));
        r.Fill(hand.Stroke(0.8f), skinShade.Shade(-0.25f).WithAlpha(0.6f));
    }

    /// <summary>A mouth overlay (smile, or open big smile) on a soft patch of skin that hides the resting mouth.</summary>
    public static void PaintMouth(Raster r, bool big)
    {
        var c = new Vector2(MouthWidth / 2f, MouthHeight / 2f);
        // Solid skin out to 70% of the patch, then a fade to nothing, hides the resting mouth
        // without leaving a visible rim on the face.
        r.Fill(Shape.Ellipse(c.X, c.Y, MouthWidth / 2f, MouthHeight / 2f),
            new RadialGradientPaint(c, new Vector2(MouthWidth / 2f, MouthHeight / 2f), (0f, skin), (0.7f, skin), (1f, skin.WithAlpha(0f))));
        var lip = Rgba.Hex("#8E3B32");
        if (!big)
        {
            r.Fill(Shape.RingSector(c.X, c.Y - 14f, 15f, 19f, MathF.PI / 2f, 0.75f), lip);
            r.Fill(Shape.Circle(c.X - 13.8f, c.Y - 2.2f, 1.9f), lip);
            r.Fill(Shape.Circle(c.X + 13.8f, c.Y - 2.2f, 1.9f), lip);
            return;
        }
        // A circle cut flat at c.Y - 6: the mouth runs from y = 11 to 25, and the teeth and tongue
        // are intersected with it so they can't spill past the lips.
        var open = Shape.Circle(c.X, c.Y - 9f, 17f).Intersect(Shape.Rect(0, c.Y - 6f, MouthWidth, MouthHeight));
        r.Fill(open, Rgba.Hex("#5A1A1A"));
        r.Fill(Shape.Rect(c.X - 12f, c.Y - 6f, 24f, 5f, 1.5f).Intersect(open), Rgba.White);
        r.Fill(Shape.Ellipse(c.X, c.Y + 6f, 8f, 4f).Intersect(open), Rgba.Hex("#E0606A"));
        r.Fill(open.Stroke(1.6f), lip);
    }
}
