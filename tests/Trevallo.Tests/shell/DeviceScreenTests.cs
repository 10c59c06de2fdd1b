/*
 * Tests how screen shape drives the layout adapters, and how two raycast behaviours switch a
 * canvas on and off. BuildAll puts the adapters on one canvas, and AssertCorrections works out
 * what they should show from the current DeviceScreen flags. Tests therefore set host.ScreenSize,
 * step a frame so the adapters can act, and only then compare. The remaining tests build a smaller
 * tree of their own for a single behaviour.
 */
using System.Numerics;

namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class DeviceScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The ratio is the long side over the short one, so portrait and landscape agree. Up to and
    /// including 1.6 is a tablet, 2 and above is a long screen, and between them neither flag is
    /// set: 1601x1000 gives 1.601 and 1999x1000 gives 1.999. A square, ratio 1, is not a tablet
    /// either.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, false, false)]   // 16:9 window
    [InlineData(1600, 1200, true, false)]   // 4:3
    [InlineData(1800, 900, false, true)]    // 2:1
    [InlineData(1980, 900, false, true)]    // 2.2:1
    [InlineData(1080, 1920, false, false)]  // portrait 1.78
    [InlineData(1536, 2048, true, false)]   // portrait 1.33
    [InlineData(1125, 2436, false, true)]   // portrait 2.17
    [InlineData(1000, 1000, false, false)]  // square
    [InlineData(1600, 1000, true, false)]   // exactly 1.6
    [InlineData(1000, 1600, true, false)]
    [InlineData(1601, 1000, false, false)]  // just past 1.6
    [InlineData(1999, 1000, false, false)]  // just short of 2
    public void Screen_classes_follow_the_long_to_short_ratio(int width, int height, bool tabletLike, bool veryLong)
    {
        host.ScreenSize = new Vector2(width, height);

        Assert.Equal(tabletLike, DeviceScreen.IsIPad);
        Assert.Equal(veryLong, DeviceScreen.IsLargeScreen);
    }

    /// <summary>Builds one element carrying every adapter, under a canvas, and runs its first frame.</summary>
    private static (SceneObject Element, Canvas Canvas, HorizontalLayoutGroup Row, VerticalLayoutGroup Column, SceneObject Shown, SceneObject Hidden) BuildAll()
    {
        var root = SceneLoader.ActiveScene.CreateRoot("Canvas");
        var canvas = root.AddBehaviour<Canvas>();
        // The two scalers carry different match values, 1 and 0.5, so the canvas shows which of
        // them acted; 0 means neither did.
        root.AddBehaviour(new IPadCanvasScaler { matchWidthOrHeight = 1f });
        root.AddBehaviour(new IPhoneXCanvas { matchWidthOrHeight = 0.5f });

        var element = new SceneObject("Element", root);
        element.Transform.AnchoredPosition = new Vector2(10, 20);
        element.Transform.SizeDelta = new Vector2(200, 100);
        // The tablet adapters for position and size add to the built values, while the long-screen
        // ones replace them. Position (10, 20) becomes (15, 15) on a tablet and (300, 0) on a long
        // screen.
        element.AddBehaviour(new IPadPosition { posX = 5, posY = -5 });
        element.AddBehaviour(new IPhoneXPosition { posX = 300, posY = 0 });
        element.AddBehaviour(new IPadRectSize { sizeX = 50, sizeY = 10 });
        element.AddBehaviour(new IPhoneXRectSize { sizeX = 400, sizeY = 80 });

        var scaled = new SceneObject("Scaled", root);
        scaled.AddBehaviour(new IPadScale { scaleX = 0.8f, scaleY = 0.9f });
        scaled.AddBehaviour(new IPhoneXResize { scaleX = 1.2f, scaleY = 1.1f });

        var rowObject = new SceneObject("Row", root);
        var row = rowObject.AddBehaviour<HorizontalLayoutGroup>();
        // A left padding other than zero makes the translate option visible: 4 + 60 gives 64,
        // where a plain replacement would give 60.
        row.Padding.Left = 4;
        rowObject.AddBehaviour(new IPhoneXLayoutGroup { offsetLeft = 60, offsetRight = 60, translate = true });

        var columnObject = new SceneObject("Column", root);
        var column = columnObject.AddBehaviour<VerticalLayoutGroup>();
        columnObject.AddBehaviour<HorizontalLayoutGroup>();
        columnObject.AddBehaviour(new iPhoneXLayoutGroupPadding { top = 30, bottom = 10 });

        var shown = new SceneObject("OnlyOnLong", root);
        shown.AddBehaviour(new iPhoneXSetActive { WillSetActive = true });
        var hidden = new SceneObject("NotOnLong", root);
        hidden.AddBehaviour(new iPhoneXSetActive { WillSetActive = false });
        return (element, canvas, row, column, shown, hidden);
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1600, 1200)]
    [InlineData(1800, 900)]
    public void Each_adapter_applies_its_correction_only_on_its_screen_class(int width, int height)
    {
        host.ScreenSize = new Vector2(width, height);

        var parts = BuildAll();
        host.Step();

        AssertCorrections(parts);
    }

    /// <summary>
    /// The rows cross between classes directly and also move within one. From 1600x1200 to
    /// 1600x1000 both screens are tablets, so the size must stay 250x110; adding the correction a
    /// second time would give 300x120. Returning to 1600x900 must restore the built values.
    /// </summary>
    [Theory]
    [InlineData("1600x900", "1600x1200", "1800x900", "1600x900")]
    [InlineData("1800x900", "1600x1200", "2000x900", "1600x900")]
    [InlineData("1600x1200", "1600x1000", "1700x900", "1125x2436")]
    public void A_resize_into_or_out_of_a_screen_class_applies_or_undoes_the_corrections(string first, params string[] resizes)
    {
        host.ScreenSize = Size(first);
        var parts = BuildAll();
        host.Step();

        // The same elements live through each resize, so a correction that was not undone shows up
        // in the next comparison.
        foreach (var size in resizes)
        {
            host.ScreenSize = Size(size);
            host.Step();
            AssertCorrections(parts);
        }
    }

    [Fact]
    public void Adapters_stop_following_the_screen_once_destroyed()
    {
        // Taken before building, because other objects may already be listening; the test compares
        // against this count and not against zero.
        var listeners = Screen.SizeChanged.ListenerCount;
        var (element, _, _, _, _, _) = BuildAll();
        host.Step();
        Assert.True(Screen.SizeChanged.ListenerCount > listeners);

        // The element's parent is the canvas root, so destroying it takes down the whole built
        // tree with its adapters. The resize that follows runs with those objects gone.
        SceneObject.Destroy(element.Parent!);
        host.Step();
        host.ScreenSize = new Vector2(1800, 900);

        Assert.Equal(listeners, Screen.SizeChanged.ListenerCount);
    }

    private static Vector2 Size(string text)
    {
        var wh = text.Split('x');
        return new Vector2(int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>What <see cref="BuildAll"/>'s elements show on the current screen: its own class's corrections on the built values, nothing else.</summary>
    private static void AssertCorrections((SceneObject Element, Canvas Canvas, HorizontalLayoutGroup Row, VerticalLayoutGroup Column, SceneObject Shown, SceneObject Hidden) parts)
    {
        var (element, canvas, row, column, shown, hidden) = parts;
        var tablet = DeviceScreen.IsIPad;
        var veryLong = DeviceScreen.IsLargeScreen;
        // BuildAll does not return this object, so it is found by name under the shared canvas
        // root.
        var scaled = element.Parent!.FindChild("Scaled")!;
        var screen = $"on {Screen.Width}x{Screen.Height}";

        Assert.True((veryLong ? 0.5f : tablet ? 1f : 0f) == canvas.MatchWidthOrHeight, $"canvas match {canvas.MatchWidthOrHeight} {screen}");
        var expectedPosition = new Vector2(10, 20);
        // The tablet offset is added to the built position, whereas the long-screen case below
        // overwrites it. The two flags exclude each other, so the order of these checks does not
        // matter.
        if (tablet)
            expectedPosition += new Vector2(5, -5);
        if (veryLong)
            expectedPosition = new Vector2(300, 0);
        Assert.Equal(expectedPosition, element.Transform.AnchoredPosition);
        // On a tablet 200x100 grows by (50, 10) to 250x110; a long screen sets 400x80 outright.
        Assert.Equal(veryLong ? new Vector2(400, 80) : tablet ? new Vector2(250, 110) : new Vector2(200, 100), element.Transform.SizeDelta);
        Assert.Equal(veryLong ? new Vector2(1.2f, 1.1f) : tablet ? new Vector2(0.8f, 0.9f) : Vector2.One, scaled.Transform.LocalScale);
        Assert.Equal(veryLong ? (64, 60) : (4, 0), (row.Padding.Left, row.Padding.Right));
        Assert.Equal(veryLong ? (30, 10) : (0, 0), (column.Padding.Top, column.Padding.Bottom));
        Assert.Equal(veryLong, shown.ActiveSelf);
        Assert.Equal(!veryLong, hidden.ActiveSelf);
    }

    [Fact]
    public void The_tablet_size_adapter_grows_the_current_rectangle_of_a_stretched_element()
    {
        host.ScreenSize = new Vector2(1600, 1200);
        var root = SceneLoader.ActiveScene.CreateRoot("Canvas");
        root.AddBehaviour<Canvas>();
        var panel = new SceneObject("Panel", root);
        panel.Transform.AnchorMin = Vector2.Zero;
        panel.Transform.AnchorMax = Vector2.One;
        // With anchors at opposite corners the size delta is relative to the parent: -100 means
        // 100 units smaller than the canvas on that axis.
        panel.Transform.SizeDelta = new Vector2(-100, -100);
        var before = panel.Transform.Size;

        panel.AddBehaviour(new IPadRectSize { sizeX = 40, sizeY = -20 });

        // No frame is stepped here, so the adapter must act as soon as it is added. Growing the
        // rectangle by (40, -20) moves the delta from (-100, -100) to (-60, -120).
        Assert.Equal(before + new Vector2(40, -20), panel.Transform.Size);
        Assert.Equal(new Vector2(-60, -120), panel.Transform.SizeDelta);
    }

    /// <summary>
    /// 2200x1000 is a long screen. From a width of 200, the plain adapter sets 400, translate adds
    /// to reach 600, and stretched leaves 200 alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, 400f)]
    [InlineData(true, false, 600f)]
    [InlineData(false, true, 200f)]
    public void The_long_screen_size_adapter_sets_or_adds_to_the_size_delta_and_leaves_stretched_elements(bool translate, bool stretched, float width)
    {
        host.ScreenSize = new Vector2(2200, 1000);
        var root = SceneLoader.ActiveScene.CreateRoot("Canvas");
        root.AddBehaviour<Canvas>();
        var element = new SceneObject("Element", root);
        element.Transform.SizeDelta = new Vector2(200, 100);
        element.AddBehaviour(new IPhoneXRectSize { sizeX = 400, sizeY = 0, translate = translate, stretched = stretched });

        host.Step();

        Assert.Equal(width, element.Transform.SizeDelta.X);
    }

    [Fact]
    public void A_popup_canvas_draws_and_hit_tests_only_while_its_popup_is_active()
    {
        var root = SceneLoader.ActiveScene.CreateRoot("PopupCanvas");
        var canvas = root.AddBehaviour<Canvas>();
        var popup = new SceneObject("Popup", root);
        popup.AddBehaviour<RaycastDisabler>();
        Assert.True(canvas.Enabled && canvas.Raycasting);

        // Neither switch is followed by a stepped frame, so the canvas must change within the
        // SetActive call itself.
        popup.SetActive(false);
        Assert.False(canvas.Enabled || canvas.Raycasting);

        popup.SetActive(true);
        Assert.True(canvas.Enabled && canvas.Raycasting);
    }

    /// <summary>
    /// The second child stays active in both rows, so only the first child can account for the
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_canvas_whose_first_child_starts_hidden_is_switched_off_on_its_first_frame(bool firstChildActive, bool canvasOn)
    {
        var root = SceneLoader.ActiveScene.CreateRoot("PopupCanvas");
        var canvas = root.AddBehaviour<Canvas>();
        new SceneObject("First", root).SetActive(firstChildActive);
        _ = new SceneObject("Second", root);
        root.AddBehaviour<RaycastDisablerCanvas>();

        // The canvas is compared after one frame, with both children in place before the behaviour
        // is added.
        host.Step();

        Assert.Equal(canvasOn, canvas.Enabled);
        Assert.Equal(canvasOn, canvas.Raycasting);
    }
}
