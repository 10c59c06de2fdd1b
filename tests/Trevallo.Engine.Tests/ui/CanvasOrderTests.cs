/*
 * Reads the names in Canvas.DrawOrder back as one joined string after each change to sort order,
 * sibling position, active state or the enabled flag, so every step checks the whole order and not
 * just one canvas.
 */
namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class CanvasOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static string Order() => string.Join(",", Canvas.DrawOrder.Select(c => c.SceneObject.Name));

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_nested_or_disabled_ones_are_not_drawn_alone()
    {
        var a = UiBuilder.Canvas("a");
        UiBuilder.Canvas("b");
        var c = UiBuilder.Canvas("c", sortOrder: -1);
        // Parented under a, so it is not a root, and its name must be missing from the order.
        var nested = new SceneObject("nested", a);
        nested.AddBehaviour<Canvas>();
        Assert.False(nested.GetBehaviour<Canvas>()!.IsRoot);
        Assert.Equal("c,a,b", Order());

        a.SetAsLastSibling();
        Assert.Equal("c,b,a", Order());

        c.SetActive(false);
        Assert.Equal("b,a", Order());
        a.GetBehaviour<Canvas>()!.Enabled = false;
        Assert.Equal("b", Order());
    }
}
