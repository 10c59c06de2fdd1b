/*
 * Checks how anchors, pivot, position, size, scale and rotation resolve into canvas and screen
 * rectangles. Each test builds a small tree, sets transform properties and compares the resolved
 * values with numbers worked out beforehand. Canvas units start at the bottom left with Y up,
 * screen pixels at the top left with Y down, and the canvas's scale factor links the two. Resolved
 * values are cached, so some tests change a parent or the screen size and read again. The host
 * supplies the screen size, 1600 × 900 until a test sets another.
 */
using System.Numerics;

namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class TransformLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Parent: 400 × 200 with its bottom-left corner at (100, 50) in canvas units.
    [Theory]
    [InlineData("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 125f, 100f, 50f)]
    [InlineData("stretched with margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 110f, 55f, 380f, 190f)]
    [InlineData("top-right corner, inset", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 50f, 440f, 190f, 50f, 50f)]
    [InlineData("horizontal stretch at mid height", 0f, 0.5f, 1f, 0.5f, 0f, 0f, 5f, 0f, -10f, 30f, 105f, 150f, 390f, 30f)]
    [InlineData("bottom-left, pivot at centre", 0f, 0f, 0f, 0f, 0.5f, 0.5f, 20f, 20f, 40f, 20f, 100f, 60f, 40f, 20f)]
    public void Anchors_pivot_position_and_size_resolve_inside_the_parent(string name,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedW, float expectedH)
    {
        // The name only labels the case in the test output.
        _ = name;
        var canvas = UiBuilder.Canvas();
        var parent = UiBuilder.Box(canvas, "parent", new Vector2(100, 50), new Vector2(400, 200));
        var child = new SceneObject("child", parent);
        var t = child.Transform;
        // In the case with margins the anchors span the whole parent and the size is added to that
        // span: 400 − 20 = 380 and 200 − 10 = 190. The centred pivot splits the margins evenly, so
        // the left edge is 100 + 10 = 110 and the bottom 50 + 5 = 55.
        t.AnchorMin = new Vector2(minX, minY);
        t.AnchorMax = new Vector2(maxX, maxY);
        t.Pivot = new Vector2(pivotX, pivotY);
        // The position is the offset from the anchor to the pivot. In the top-right case the
        // anchor is (500, 250), the pivot lands on (490, 240), and taking off the size of 50 gives
        // (440, 190).
        t.AnchoredPosition = new Vector2(posX, posY);
        t.SizeDelta = new Vector2(sizeX, sizeY);

        Span<Vector2> corners = stackalloc Vector2[4];
        t.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, so these two fix the whole
        // unrotated rectangle.
        AssertNear(new Vector2(expectedX, expectedY), corners[0]);
        AssertNear(new Vector2(expectedX + expectedW, expectedY + expectedH), corners[2]);
        AssertNear(new Vector2(expectedW, expectedH), t.Size);
    }

    [Fact]
    public void Cached_positions_follow_changes_made_above_and_moves_between_parents()
    {
        var canvas = UiBuilder.Canvas();
        var a = UiBuilder.Box(canvas, "a", new Vector2(100, 100), new Vector2(200, 200));
        var b = UiBuilder.Box(canvas, "b", new Vector2(600, 300), new Vector2(200, 200));
        var child = UiBuilder.Box(a, "child", new Vector2(10, 10), new Vector2(20, 20));
        // This read fills the caches; without it the later checks could not show that a change
        // above the child reaches it.
        AssertNear(new Vector2(110, 110), child.Transform.WorldPosition);

        a.Transform.AnchoredPosition = new Vector2(150, 100);
        AssertNear(new Vector2(160, 110), child.Transform.WorldPosition);

        a.Transform.LocalScale = new Vector2(2, 2);
        // Scale acts about the parent's pivot, here its bottom-left corner, and doubles the
        // child's offset: 150 + 2 × 10 = 170 and 100 + 2 × 10 = 120.
        AssertNear(new Vector2(170, 120), child.Transform.WorldPosition);

        child.SetParent(b);
        // The child keeps its anchored position of (10, 10), not its place in the world, and no
        // longer gets the scale of its old parent.
        AssertNear(new Vector2(610, 310), child.Transform.WorldPosition);

        child.Transform.WorldPosition = new Vector2(700, 400);
        // Setting the world position is solved back into the anchored one: (700, 400) − (600, 300)
        // = (100, 100).
        AssertNear(new Vector2(100, 100), child.Transform.AnchoredPosition);
    }

    [Theory]
    [InlineData(0f, 100f, 50f)]
    [InlineData(90f, 50f, 100f)]
    [InlineData(45f, 106.066f, 106.066f)]
    public void Rotation_turns_the_rectangle_about_its_pivot(float degrees, float boundsW, float boundsH)
    {
        var canvas = UiBuilder.Canvas();
        var box = UiBuilder.Box(canvas, "box", new Vector2(500, 500), new Vector2(100, 50));
        // Both anchors lie at one point, so moving the pivot to the middle puts the box's centre
        // at (500, 500). The turn leaves that point in place.
        box.Transform.Pivot = new Vector2(0.5f, 0.5f);
        box.Transform.Rotation = degrees;
        var scale = canvas.GetBehaviour<Canvas>()!.ScaleFactor;
        var bounds = box.Transform.ScreenRect;
        // At 45° both sides of the bounds are (100 + 50) × 0.7071 = 106.066.
        Assert.Equal(boundsW * scale, bounds.Width, 0.05f);
        Assert.Equal(boundsH * scale, bounds.Height, 0.05f);
        AssertNear(canvas.GetBehaviour<Canvas>()!.CanvasToScreen(new Vector2(500, 500)), bounds.Center);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(90f, 0f)]
    [InlineData(120f, 0.5f)]
    [InlineData(180f, 1f)]
    public void A_turn_about_the_vertical_axis_squashes_the_width_by_the_cosine(float degrees, float widthFactor)
    {
        var canvas = UiBuilder.Canvas();
        var card = UiBuilder.Box(canvas, "card", new Vector2(500, 500), new Vector2(100, 140));
        card.Transform.Pivot = new Vector2(0.5f, 0.5f);
        card.Transform.RotationY = degrees;
        var scale = canvas.GetBehaviour<Canvas>()!.ScaleFactor;
        // At 120° the cosine is −0.5: the card shows its back, but its width is still positive.
        // The height stays the same, so there is no perspective.
        Assert.Equal(100f * widthFactor * scale, card.Transform.ScreenRect.Width, 0.01f);
        Assert.Equal(140f * scale, card.Transform.ScreenRect.Height, 0.01f);
    }

    [Theory]
    [InlineData(1950, 1100, 0f, 1f, 1950f, 1100f)]
    [InlineData(1600, 900, 0f, 0.820513f, 1950f, 1096.875f)]
    [InlineData(1600, 900, 1f, 0.818182f, 1955.556f, 1100f)]
    [InlineData(3900, 1100, 0.5f, 1.414214f, 2757.716f, 777.817f)]
    [InlineData(1280, 1024, 0f, 0.656410f, 1950f, 1560f)]
    public void A_canvas_scales_the_reference_size_to_the_screen(int width, int height, float match, float scale, float canvasW, float canvasH)
    {
        host.ScreenSize = new Vector2(width, height);
        var root = UiBuilder.Canvas();
        var canvas = root.GetBehaviour<Canvas>()!;
        // The reference size is 1950 × 1100. Match 0 follows the width, 1600 / 1950 = 0.8205, and
        // match 1 the height, 900 / 1100 = 0.8182. Between them the ratios are blended
        // geometrically: 2 and 1 at a half give √2, not 1.5.
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(canvasW, canvas.Size.X, 0.01f);
        Assert.Equal(canvasH, canvas.Size.Y, 0.01f);
        // A full-size element covers exactly the screen.
        var full = new SceneObject("full", root);
        full.Transform.Stretch();
        var rect = full.Transform.ScreenRect;
        Assert.Equal(0f, rect.X, 0.01f);
        Assert.Equal(0f, rect.Y, 0.01f);
        Assert.Equal(width, rect.Width, 0.05f);
        Assert.Equal(height, rect.Height, 0.05f);
    }

    [Fact]
    public void Resizing_the_window_moves_anchored_elements_with_it()
    {
        var root = UiBuilder.Canvas();
        var corner = new SceneObject("corner", root);
        corner.Transform.AnchorMin = corner.Transform.AnchorMax = Vector2.One;
        corner.Transform.Pivot = Vector2.One;
        corner.Transform.SizeDelta = new Vector2(100, 100);
        AssertNear(new Vector2(1600, 0), new Vector2(corner.Transform.ScreenRect.Max.X, corner.Transform.ScreenRect.Min.Y));

        // Nothing in the tree is touched here, so the next read has to notice the new screen size
        // by itself.
        host.ScreenSize = new Vector2(1000, 800);
        AssertNear(new Vector2(1000, 0), new Vector2(corner.Transform.ScreenRect.Max.X, corner.Transform.ScreenRect.Min.Y));
    }

    [Fact]
    public void Screen_and_canvas_coordinates_convert_both_ways_with_y_flipped()
    {
        var canvas = UiBuilder.Canvas().GetBehaviour<Canvas>()!;
        var s = canvas.ScaleFactor;
        AssertNear(new Vector2(0, 900), canvas.CanvasToScreen(Vector2.Zero));
        // Going 200 units up the canvas takes 200 × s pixels away from the screen's bottom edge at
        // 900.
        AssertNear(new Vector2(100 * s, 900 - 200 * s), canvas.CanvasToScreen(new Vector2(100, 200)));
        AssertNear(new Vector2(123, 456), canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(123, 456))));
    }

    [Fact]
    public void Reading_resolved_values_of_a_settled_tree_allocates_nothing()
    {
        var canvas = UiBuilder.Canvas();
        var box = UiBuilder.Box(UiBuilder.Box(canvas, "parent", new Vector2(10, 10), new Vector2(300, 300)), "box", new Vector2(5, 5), new Vector2(10, 10));
        // The first read settles the caches, so the loop counts only repeated reads.
        _ = box.Transform.ScreenRect;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = box.Transform.ScreenRect;
            _ = box.Transform.WorldMatrix;
            _ = box.Transform.ContainsScreenPoint(new Vector2(20, 870));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The limit applies to the distance, so the errors in X and Y count together.
        Assert.True(Vector2.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
    }
}
