/*
 * Paints the parts of the user interface onto a raster the caller supplies. Each painter takes its
 * measurements from the raster's size and keeps no state between calls. Layers go down back to
 * front, usually shadow, base, inner surface and then outline, so changing the order of the fills
 * hides or uncovers parts. Fixed insets and radii keep their size when the raster grows, while
 * arrows, badges and highlights scale with it.
 */
using System.Numerics;

namespace Trevallo.Art;

/// <summary>Buttons, arrows, bars, panels, bubbles and toggles. Stretchable pieces are drawn for nine-slicing.</summary>
internal static class UiPainter
{
    public const float ButtonWidth = 240f;
    public const float ButtonHeight = 90f;
    /// <summary>
    /// Wide enough to hold PaintButton's corners from the side: the body's curve ends at 5 + 26 =
    /// 31 and the gloss's at 14 + 18 = 32.
    /// </summary>
    public const float ButtonBorder = 34f;

    private static readonly Rgba gold = Rgba.Hex("#E2B341");
    private static readonly Rgba goldLight = Rgba.Hex("#FFE9A3");
    private static readonly Rgba goldDark = Rgba.Hex("#9C7222");

    /// <summary>
    /// The arguments are the y positions of the trimmed shape's edges, so the gradient runs its
    /// full course over that shape.
    /// </summary>
    private static Paint GoldTrim(float top, float bottom) =>
        new LinearGradientPaint(new Vector2(0, top), new Vector2(0, bottom), (0f, goldLight), (0.45f, gold), (1f, goldDark));

    /// <summary>A glossy rounded button with a raised lip; <paramref name="disabled"/> flattens and dims it.</summary>
    public static void PaintButton(Raster r, Rgba colour, bool disabled)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        var body = Shape.Rect(5f, 3f, w - 10f, h - 14f, 26f);
        // The lip is the body moved down by 6. On a raster 90 high the body covers 3 to 79 and the
        // lip 9 to 85, which leaves a 6-unit edge visible and 5 units below for the shadow.
        var lip = Shape.Rect(5f, 9f, w - 10f, h - 14f, 26f);
        r.Shadow(lip, 0f, 3f, 3f, new Rgba(0f, 0f, 0f, disabled ? 0.25f : 0.45f));
        r.Fill(lip, colour.Shade(-0.45f));
        r.Fill(body, new LinearGradientPaint(new Vector2(0, 3f), new Vector2(0, h - 11f),
            (0f, colour.Shade(disabled ? 0.1f : 0.28f)), (0.55f, colour), (1f, colour.Shade(-0.2f))));
        if (!disabled)
        {
            // The gloss covers 42% of the body's height and fades downwards; its gradient repeats
            // the same figures and must change with them.
            var gloss = Shape.Rect(14f, 7f, w - 28f, (h - 14f) * 0.42f, 18f);
            r.Fill(gloss, LinearGradientPaint.Vertical(7f, 7f + (h - 14f) * 0.42f, Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0.06f)));
        }
        r.Fill(body.Stroke(2f), colour.Shade(-0.4f).WithAlpha(0.9f));
        r.Fill(body.Grow(-2.5f).Stroke(1f), Rgba.White.WithAlpha(disabled ? 0.1f : 0.3f));
    }

    /// <summary>A white arrow (tinted by the rack to show whether it can be used) in a dark disc.</summary>
    public static void PaintArrow(Raster r, bool right)
    {
        // The width alone sets the scale, so the raster is expected to be square.
        var s = r.Size.X;
        var c = s / 2f;
        var disc = Shape.Circle(c, c, s * 0.44f);
        r.Shadow(disc, 0f, 2f, 2.5f, new Rgba(0f, 0f, 0f, 0.4f));
        r.Fill(disc, new RadialGradientPaint(new Vector2(c, c * 0.7f), s * 0.5f, (0f, Rgba.Hex("#F4F4F4")), (1f, Rgba.Hex("#BDBDBD"))));
        r.Fill(disc.Stroke(1.6f), Rgba.Hex("#FFFFFF"));
        // The sign mirrors the triangle about the centre. With s = 100 the right arrow has its tip
        // at x = 70 and its base at 40, the left one 30 and 60, before growing.
        var d = right ? 1f : -1f;
        var arrow = Shape.Polygon(
            new Vector2(c + d * s * 0.2f, c),
            new Vector2(c - d * s * 0.1f, c - s * 0.22f),
            new Vector2(c - d * s * 0.1f, c + s * 0.22f)).Grow(s * 0.03f);
        r.Fill(arrow.Move(0f, 1.5f), new Rgba(0f, 0f, 0f, 0.25f));
        r.Fill(arrow, Rgba.Hex("#3A3A3A"));
    }

    public static void PaintBarFrame(Raster r)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        // A radius of half the height makes the ends semicircles. The track below is inset 4
        // further, which leaves the gold as a rim.
        var outer = Shape.Rect(1f, 1f, w - 2f, h - 2f, (h - 2f) / 2f);
        r.Shadow(outer, 0f, 1.5f, 2f, new Rgba(0f, 0f, 0f, 0.5f));
        r.Fill(outer, GoldTrim(1f, h - 1f));
        var track = Shape.Rect(5f, 5f, w - 10f, h - 10f, (h - 10f) / 2f);
        r.Fill(track, LinearGradientPaint.Vertical(5f, h - 5f, Rgba.Hex("#0C0C14"), Rgba.Hex("#2A2A3A")));
        r.Fill(track.Stroke(1f), Rgba.Hex("#000000", 0.6f));
    }

    public static void PaintBarFill(Raster r)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        // Reaches the raster's edges with no margin or shadow, unlike the frame, which keeps its
        // own border.
        var bar = Shape.Rect(0f, 0f, w, h, h / 2f);
        r.Fill(bar, new LinearGradientPaint(new Vector2(0, 0), new Vector2(0, h),
            (0f, Rgba.Hex("#F6B8FF")), (0.5f, Rgba.Hex("#C25BE0")), (1f, Rgba.Hex("#7E2AA8"))));
        // The highlight is inset by 0.3 of the height at both ends, so the bar must be wider than
        // 0.6 of its height for it to have any width.
        r.Fill(Shape.Rect(h * 0.3f, 2f, w - h * 0.6f, h * 0.32f, h * 0.16f), Rgba.White.WithAlpha(0.35f));
    }

    /// <summary>The star badge that carries the level number.</summary>
    public static void PaintLevelBadge(Raster r)
    {
        var s = r.Size.X;
        var c = s / 2f;
        var star = Shape.Star(c, c + s * 0.03f, 5, s * 0.48f, s * 0.3f).Grow(s * 0.02f);
        r.Shadow(star, 0f, 1.5f, 2f, new Rgba(0f, 0f, 0f, 0.5f));
        r.Fill(star, GoldTrim(0f, s));
        // Shares the outer star's centre but has smaller radii, 0.4 and 0.25 against 0.48 and 0.3,
        // so a gold rim stays visible.
        r.Fill(Shape.Star(c, c + s * 0.03f, 5, s * 0.4f, s * 0.25f), new RadialGradientPaint(new Vector2(c, c * 0.8f), s * 0.5f,
            (0f, Rgba.Hex("#B05BE8")), (1f, Rgba.Hex("#5A1F88"))));
    }

    /// <summary>A pop-up panel: burgundy velvet in a double gold frame, with its shadow inside the margin.</summary>
    public static void PaintPopup(Raster r)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        // Empty space around the frame that gives the shadow room; the inner panel is inset a
        // further 7, which sets the width of the gold.
        const float m = 12f;
        var frame = Shape.Rect(m, m, w - 2f * m, h - 2f * m, 28f);
        r.Shadow(frame, 0f, 5f, 6f, new Rgba(0f, 0f, 0f, 0.6f));
        r.Fill(frame, GoldTrim(m, h - m));
        var inner = Shape.Rect(m + 7f, m + 7f, w - 2f * m - 14f, h - 2f * m - 14f, 22f);
        r.Fill(inner, new RadialGradientPaint(new Vector2(w / 2f, h * 0.3f), new Vector2(w * 0.8f, h * 0.9f),
            (0f, Rgba.Hex("#7A1E2E")), (1f, Rgba.Hex("#3A0A14"))));
        // Drawn 6 inside the velvet's edge, this thin line is the second frame.
        r.Fill(inner.Grow(-6f).Stroke(1.5f), gold.WithAlpha(0.55f));
        r.Fill(frame.Stroke(1.2f), goldDark.Shade(-0.3f));
    }

    /// <summary>A smoked-glass panel for paytables and tooltips.</summary>
    public static void PaintDarkPanel(Raster r, float radius)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        var panel = Shape.Rect(2f, 2f, w - 4f, h - 4f, radius);
        // Alpha below 1 lets the background show through, and no shadow is drawn beneath.
        r.Fill(panel, LinearGradientPaint.Vertical(2f, h - 2f, Rgba.Hex("#101018", 0.78f), Rgba.Hex("#000000", 0.7f)));
        r.Fill(panel.Grow(-1f).Stroke(1.6f), gold.WithAlpha(0.85f));
    }

    /// <summary>The chip rack's tray: dark leather with gold piping.</summary>
    public static void PaintTray(Raster r)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        var tray = Shape.Rect(4f, 4f, w - 8f, h - 8f, 30f);
        r.Shadow(tray, 0f, 4f, 5f, new Rgba(0f, 0f, 0f, 0.55f));
        r.Fill(tray, LinearGradientPaint.Vertical(4f, h - 4f, Rgba.Hex("#4B2A18"), Rgba.Hex("#24130A")));
        // Inset 12 further than the tray, which leaves a leather rim; the piping below runs on
        // that rim, 3 in from the tray's edge.
        var well = Shape.Rect(16f, 16f, w - 32f, h - 32f, 20f);
        r.Fill(well, LinearGradientPaint.Vertical(16f, h - 16f, Rgba.Hex("#120A05"), Rgba.Hex("#2C1A0E")));
        r.Fill(well.Stroke(1.4f), Rgba.Hex("#000000", 0.7f));
        r.Fill(tray.Grow(-3f).Stroke(2.4f), GoldTrim(4f, h - 4f));
    }

    /// <summary>The dealer's speech bubble, its tail pointing down towards the dealer's left.</summary>
    public static void PaintSpeechBubble(Raster r)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        // The body ends at h - 30 and the tail starts at h - 34, so they overlap by 4 and the
        // union has one unbroken outline for shadow and stroke. The tip at 0.16 w lies left of the
        // tail's base, which makes it lean.
        var bubble = Shape.Rect(6f, 6f, w - 12f, h - 36f, 26f)
            .Union(Shape.Polygon(new Vector2(w * 0.22f, h - 34f), new Vector2(w * 0.38f, h - 34f), new Vector2(w * 0.16f, h - 6f)));
        r.Shadow(bubble, 0f, 3f, 3.5f, new Rgba(0f, 0f, 0f, 0.45f));
        r.Fill(bubble, LinearGradientPaint.Vertical(6f, h - 6f, Rgba.Hex("#FFFFFF"), Rgba.Hex("#E8E6DE")));
        r.Fill(bubble.Stroke(2f), Rgba.Hex("#B08A3A"));
    }

    /// <summary>A smoked-glass bubble with a tail pointing down at what it explains (tooltips, the level bubble).</summary>
    public static void PaintTooltip(Raster r)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        const float tail = 22f;
        // The body ends at h - 26 and the tail starts at h - 28, an overlap of 2 that joins them.
        // The tail is centred, with its tip 4 above the raster's edge.
        var bubble = Shape.Rect(4f, 4f, w - 8f, h - 8f - tail, 20f)
            .Union(Shape.Polygon(new Vector2(w / 2f - 18f, h - 6f - tail), new Vector2(w / 2f + 18f, h - 6f - tail), new Vector2(w / 2f, h - 4f)));
        r.Shadow(bubble, 0f, 2f, 3f, new Rgba(0f, 0f, 0f, 0.45f));
        r.Fill(bubble, LinearGradientPaint.Vertical(4f, h - 4f, Rgba.Hex("#1A1A26", 0.94f), Rgba.Hex("#05050A", 0.94f)));
        r.Fill(bubble.Grow(-1f).Stroke(1.8f), gold.WithAlpha(0.9f));
    }

    public static void PaintToggle(Raster r, bool on)
    {
        var w = r.Size.X;
        var h = r.Size.Y;
        var track = Shape.Rect(2f, 2f, w - 4f, h - 4f, (h - 4f) / 2f);
        var colour = on ? Rgba.Hex("#2FA84F") : Rgba.Hex("#5E6670");
        r.Fill(track, LinearGradientPaint.Vertical(2f, h - 2f, colour.Shade(-0.25f), colour.Shade(0.1f)));
        r.Fill(track.Stroke(1.5f), colour.Shade(-0.5f));
        // The knob sits half a height from its end: on an 80 by 40 raster its centre is at 60 when
        // on and 20 when off. Its radius of 14 then leaves 4 units to the track's edge, and the
        // height must exceed 12.
        var kx = on ? w - h / 2f : h / 2f;
        var knob = Shape.Circle(kx, h / 2f, h / 2f - 6f);
        r.Shadow(knob, 0f, 1.5f, 1.5f, new Rgba(0f, 0f, 0f, 0.45f));
        r.Fill(knob, new RadialGradientPaint(new Vector2(kx - 3f, h * 0.35f), h * 0.5f, (0f, Rgba.White), (1f, Rgba.Hex("#CFCFCF"))));
    }
}
