/*
 * Checks how a Raster turns shapes, paths, shadows and gradients into pixels. Many tests fill a
 * small raster in opaque white and read alpha through GetPixel, because alpha is then the covered
 * share of the pixel. Pixel (x, y) spans x to x + 1 and y to y + 1, so the expected numbers follow
 * from where an edge cuts that square. The others look at blending, at the packed output of CopyTo
 * and at gradient paints, which are asked directly without a raster.
 */
using System.Numerics;

namespace Trevallo.Tests.Art;

public class RasterizerTests
{
    public enum Expect
    {
        Empty,
        Partial,
        Full,
    }

    /// <summary>
    /// The sizes put edges at known places: the rect ends at 4 + 10.5 = 14.5 and cuts pixel 14 in
    /// half, and the ring, with radius 12 and width 4, covers distances 10 to 14 from its centre.
    /// </summary>
    private static IShape MakeShape(string kind) => kind switch
    {
        "circle" => Shape.Circle(20.5f, 20.5f, 10.2f),
        "rect" => Shape.Rect(4f, 4f, 10.5f, 20f),
        "roundrect" => Shape.Rect(4f, 4f, 30f, 30f, 8f),
        "ring" => Shape.Ring(20.5f, 20.5f, 12f, 4f),
        "ellipse" => Shape.Ellipse(20f, 20f, 15f, 6f),
        "polygon" => Shape.Polygon(new Vector2(4, 36), new Vector2(20, 4), new Vector2(36, 36)),
        "heart" => new HeartShape(new Vector2(20f, 20f), 24f),
        "hole" => Shape.Circle(20f, 20f, 14f).Subtract(Shape.Circle(20f, 20f, 6f)),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The rounded corner pixel (4, 4) is empty because its centre lies about 10.6 from the corner
    /// circle's centre (12, 12), beyond the radius of 8, while (5, 20) sits behind the straight
    /// left side.
    /// </summary>
    [Theory]
    [InlineData("circle", 20, 20, Expect.Full)]
    [InlineData("circle", 3, 3, Expect.Empty)]
    [InlineData("circle", 30, 20, Expect.Partial)]
    [InlineData("rect", 8, 10, Expect.Full)]
    [InlineData("rect", 14, 10, Expect.Partial)]
    [InlineData("rect", 16, 10, Expect.Empty)]
    [InlineData("roundrect", 5, 20, Expect.Full)]
    [InlineData("roundrect", 4, 4, Expect.Empty)]
    [InlineData("ring", 20, 20, Expect.Empty)]
    [InlineData("ring", 31, 20, Expect.Full)]
    [InlineData("ring", 34, 20, Expect.Partial)]
    [InlineData("ellipse", 33, 19, Expect.Full)]
    [InlineData("ellipse", 19, 8, Expect.Empty)]
    [InlineData("polygon", 19, 30, Expect.Full)]
    [InlineData("polygon", 6, 6, Expect.Empty)]
    [InlineData("heart", 20, 30, Expect.Full)]
    [InlineData("heart", 20, 3, Expect.Empty)]
    [InlineData("heart", 3, 20, Expect.Empty)]
    [InlineData("hole", 20, 20, Expect.Empty)]
    [InlineData("hole", 20, 9, Expect.Full)]
    public void Shape_coverage_is_full_inside_empty_outside_and_partial_on_the_edge(string kind, int x, int y, Expect expected)
    {
        var raster = new Raster(40, 40);
        raster.Fill(MakeShape(kind), Rgba.White);
        var alpha = raster.GetPixel(x, y).A;
        switch (expected)
        {
            case Expect.Full:
                Assert.Equal(1f, alpha, 3);
                break;
            case Expect.Empty:
                Assert.Equal(0f, alpha, 3);
                break;
            default:
                Assert.InRange(alpha, 0.02f, 0.98f);
                break;
        }
    }

    [Fact]
    public void An_edge_through_pixel_centres_covers_them_by_half()
    {
        var raster = new Raster(20, 20);
        raster.Fill(Shape.Rect(0f, 0f, 10.5f, 20f), Rgba.White);
        Assert.Equal(0.5f, raster.GetPixel(10, 5).A, 2);
    }

    [Fact]
    public void Scale_maps_drawing_units_to_pixels()
    {
        var raster = new Raster(40, 40, scale: 2f);
        raster.Fill(Shape.Rect(0f, 0f, 10f, 10f), Rgba.White);
        // Ten units at scale 2 make 20 pixels, so index 19 is the last one covered.
        Assert.Equal(1f, raster.GetPixel(19, 19).A, 3);
        Assert.Equal(0f, raster.GetPixel(20, 20).A, 3);
    }

    [Theory]
    [InlineData(2.25f, 2f, 6.75f, 8f)]
    [InlineData(0.5f, 0.5f, 9.5f, 3.25f)]
    [InlineData(-3f, 1f, 5f, 4f)]
    public void Path_coverage_adds_up_to_the_area_inside_the_picture(float x0, float y0, float x1, float y1)
    {
        var raster = new Raster(10, 10);
        var path = new VectorPath().AddPolygon([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)]);
        raster.Fill(path, Rgba.White);
        var sum = 0f;
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 10; x++)
                sum += raster.GetPixel(x, y).A;
        // The rectangle is clipped to the 10 × 10 picture: the case starting at -3 keeps only 0 to
        // 5, giving 5 × 3 = 15. The formula needs a rectangle that overlaps the picture.
        var expected = (Math.Min(x1, 10f) - Math.Max(x0, 0f)) * (Math.Min(y1, 10f) - Math.Max(y0, 0f));
        Assert.Equal(expected, sum, 2);
    }

    [Fact]
    public void Path_edges_cover_pixels_by_their_exact_area()
    {
        var raster = new Raster(10, 10);
        raster.Fill(new VectorPath().AddPolygon([new(2.25f, 2f), new(6.75f, 2f), new(6.75f, 8f), new(2.25f, 8f)]), Rgba.White);
        // The left edge at 2.25 leaves 0.75 of pixel 2 and the right edge at 6.75 covers 0.75 of
        // pixel 6. Row 4 lies wholly between 2 and 8, so the height takes nothing away.
        Assert.Equal(0.75f, raster.GetPixel(2, 4).A, 3);
        Assert.Equal(1f, raster.GetPixel(4, 4).A, 3);
        Assert.Equal(0.75f, raster.GetPixel(6, 4).A, 3);
        Assert.Equal(0f, raster.GetPixel(7, 4).A, 3);
    }

    [Fact]
    public void A_path_with_an_inner_contour_wound_the_other_way_leaves_a_hole()
    {
        var raster = new Raster(20, 20);
        // The outer contour goes right first and the inner one down first, so their windings
        // cancel to 0 around (10, 10).
        var path = new VectorPath()
            .AddPolygon([new(2, 2), new(18, 2), new(18, 18), new(2, 18)])
            .AddPolygon([new(6, 6), new(6, 14), new(14, 14), new(14, 6)]);
        raster.Fill(path, Rgba.White);
        Assert.Equal(1f, raster.GetPixel(3, 10).A, 3);
        Assert.Equal(0f, raster.GetPixel(10, 10).A, 3);
    }

    [Fact]
    public void Translucent_layers_compose_without_darkening_the_colour()
    {
        var raster = new Raster(4, 4);
        var square = Shape.Rect(0f, 0f, 4f, 4f);
        raster.Fill(square, new Rgba(1f, 0f, 0f, 0.5f));
        raster.Fill(square, new Rgba(1f, 0f, 0f, 0.5f));
        var p = raster.GetPixel(1, 1);
        // 0.5 + 0.5 × (1 - 0.5) = 0.75, and red stays 1 because GetPixel gives a colour that is
        // not multiplied by alpha.
        Assert.Equal(0.75f, p.A, 3);
        Assert.Equal(1f, p.R, 3);
        Assert.Equal(0f, p.G, 3);
    }

    [Fact]
    public void Half_white_over_black_is_mid_grey()
    {
        var raster = new Raster(4, 4);
        raster.Clear(Rgba.Black);
        raster.Fill(Shape.Rect(0f, 0f, 4f, 4f), Rgba.White.WithAlpha(0.5f));
        var p = raster.GetPixel(2, 2);
        Assert.Equal(1f, p.A, 3);
        // The blend works on the stored values, 0.5 × 1 + 0.5 × 0, with no conversion to linear
        // light.
        Assert.Equal(0.5f, p.R, 3);
    }

    [Fact]
    public void Output_is_straight_rgba_with_red_in_the_lowest_byte()
    {
        var raster = new Raster(2, 1);
        raster.Fill(Shape.Rect(0f, 0f, 1f, 1f), new Rgba(1f, 0.5f, 0f, 0.5f));
        var pixels = new uint[2];
        raster.CopyTo(pixels);
        Assert.Equal(255u, pixels[0] & 0xFF);
        // Half of 255 is 127.5 and must round up to 128, for green and alpha alike.
        Assert.Equal(128u, (pixels[0] >> 8) & 0xFF);
        Assert.Equal(0u, (pixels[0] >> 16) & 0xFF);
        Assert.Equal(128u, pixels[0] >> 24);
        // The transparent neighbour takes the painted colour, so filtering at the edge does not darken it.
        Assert.Equal(0u, pixels[1] >> 24);
        Assert.Equal(255u, pixels[1] & 0xFF);
    }

    [Fact]
    public void Copying_into_a_buffer_too_small_is_refused_with_the_sizes()
    {
        var raster = new Raster(4, 4);
        var e = Assert.Throws<ArgumentException>(() => raster.CopyTo(new uint[8]));
        Assert.Contains("4×4", e.Message);
    }

    [Fact]
    public void A_soft_shadow_spreads_beyond_the_shape_but_keeps_its_weight()
    {
        var raster = new Raster(60, 60);
        raster.Shadow(Shape.Rect(20f, 20f, 20f, 20f), 0f, 0f, 3f, Rgba.Black);
        var sum = 0f;
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 60; x++)
                sum += raster.GetPixel(x, y).A;
        // Blurring only moves alpha about, so the sum stays 20 × 20 = 400 as long as the 20 pixels
        // of margin take in the spread.
        Assert.Equal(400f, sum, 0);
        Assert.InRange(raster.GetPixel(18, 30).A, 0.05f, 0.6f);
        Assert.InRange(raster.GetPixel(30, 30).A, 0.95f, 1f);
    }

    [Fact]
    public void Gradients_run_between_their_stops_and_clamp_outside()
    {
        var linear = new LinearGradientPaint(new Vector2(0, 0), new Vector2(10, 0), (0f, Rgba.Black), (1f, Rgba.White));
        // Only the position along the axis counts, so y = 3 changes nothing. Below, x = 20 gives 2
        // and x = -5 gives -0.5, which are clamped to 1 and 0.
        Assert.Equal(0.5f, linear.At(new Vector2(5, 3)).R, 3);
        Assert.Equal(1f, linear.At(new Vector2(20, 0)).R, 3);
        Assert.Equal(0f, linear.At(new Vector2(-5, 0)).R, 3);
        var radial = new RadialGradientPaint(new Vector2(0, 0), 10f, (0f, Rgba.White), (1f, Rgba.Black));
        // (3, 4) is 5 away from the centre, half of the radius of 10.
        Assert.Equal(0.5f, radial.At(new Vector2(3, 4)).R, 3);
    }
}
