/*
 * Drives pointer and back-key input through a headless host and checks which element receives it
 * and which events follow. Most tests build buttons, groups or scroll views on the shared canvas
 * with UiBuilder, attach a Counter to an event, act through host.Tap, host.Drag or
 * host.PressAndHold, and read the counter. Tests that care about exact frames queue events on
 * UiInput themselves and call host.Step to process them. host.Tap throws with a reason when its
 * target cannot be reached, so several tests assert on that message instead of on a missing click.
 * Positions give the lower left corner, with y growing upwards.
 */
using System.Numerics;

namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class PointerInputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a function rather than a number, so each call reads the live count and one counter
    /// can be checked several times in a test.
    /// </summary>
    private static Func<int> Counter(GameEvent e)
    {
        var count = 0;
        e.AddListener(() => count++);
        return () => count;
    }

    [Fact]
    public void The_topmost_element_gets_the_tap_and_a_covered_one_cannot_be_tapped()
    {
        // The two buttons overlap: low spans x 100 to 300 with its centre at 200, and high spans
        // 150 to 350. The centre of low is therefore covered while the centre of high is free.
        var (lowObject, low) = UiBuilder.Button(canvas, "low", new Vector2(100, 100), new Vector2(200, 100));
        var (highObject, high) = UiBuilder.Button(canvas, "high", new Vector2(150, 100), new Vector2(200, 100));
        var lowClicks = Counter(low.OnClick);
        var highClicks = Counter(high.OnClick);

        host.Tap(highObject);
        Assert.Equal(1, highClicks());

        var error = Assert.Throws<InvalidOperationException>(() => host.Tap(lowObject));
        Assert.Contains("\"canvas/high\" covers its centre", error.Message);
        Assert.Equal(0, lowClicks());

        // Moving the lower one last in sibling order puts it on top.
        lowObject.SetAsLastSibling();
        host.Tap(lowObject);
        Assert.Equal(1, lowClicks());
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_its_creation_order()
    {
        var overlay = UiBuilder.Canvas("overlay", sortOrder: 10);
        // Large enough to cover the button below, although the main canvas holds the button
        // created last.
        var (blocker, _) = UiBuilder.Button(overlay, "blocker", new Vector2(0, 0), new Vector2(1950, 1100));
        var (under, underButton) = UiBuilder.Button(canvas, "under", new Vector2(500, 500), new Vector2(100, 100));
        _ = blocker;
        Assert.Throws<InvalidOperationException>(() => host.Tap(under));

        // With -1 the overlay drops below the main canvas, and the next tap must already follow
        // the new order.
        overlay.GetBehaviour<Canvas>()!.SortOrder = -1;
        var clicks = Counter(underButton.OnClick);
        host.Tap(under);
        Assert.Equal(1, clicks());
    }

    [Theory]
    // frame the pop-up appears in, counted from the frame that takes the press; frames held → the button under it clicks
    // Drawn at the end of the frame before: the press was made on the picture without it.
    [InlineData(-1, 0, true)]
    [InlineData(-1, 6, true)]
    // On screen for a whole frame before the press: it takes the press.
    [InlineData(-2, 0, false)]
    // Opened while the press is held (the rules shown while held): releasing over it is no tap on what is under it.
    [InlineData(1, 2, false)]
    public void A_press_counts_for_what_was_on_screen_when_it_was_made(int popupFrame, int held, bool clicked)
    {
        var (dealObject, deal) = UiBuilder.Button(canvas, "deal", new Vector2(500, 500), new Vector2(200, 100));
        var popup = UiBuilder.Canvas("popup", sortOrder: 10);
        var (_, blocker) = UiBuilder.Button(popup, "blocker", Vector2.Zero, new Vector2(1950, 1100));
        popup.SetActive(false);
        var clicks = Counter(deal.OnClick);
        var blocked = Counter(blocker.OnPointerDown);
        // The point is taken while the pop-up is still inactive, and the same point serves for
        // press and release, so only the timing of the pop-up differs between cases.
        var at = host.AimAt(dealObject);
        host.Step();

        // Frame 0 takes the press and frame held + 1 the release; a negative popupFrame makes the
        // loop start earlier. For (1, 2) the frames are 0 to 3: press in 0, pop-up in 1, release
        // in 3. For (-2, 0) they run from -2 to 1.
        for (var frame = Math.Min(popupFrame, 0); frame <= held + 1; frame++)
        {
            // Posted before the step, so the pop-up appears in the frame that carries this number.
            if (frame == popupFrame)
                MainThread.Post(() => popup.SetActive(true));
            if (frame == 0)
                UiInput.QueuePointer(PointerEventKind.Down, at);
            if (frame == held + 1)
                UiInput.QueuePointer(PointerEventKind.Up, at);
            host.Step();
        }

        Assert.True(popup.ActiveSelf);
        Assert.Equal(clicked ? 1 : 0, clicks());
        // The blocker receives the press only in the -2 case, the one where it was on screen for a
        // whole frame beforehand.
        Assert.Equal(popupFrame == -2 ? 1 : 0, blocked());
        // A tap aimed at the pop-up once it is there reaches it.
        host.Tap(blocker.SceneObject);
        // The final tap adds one to the earlier count, giving 2 in the -2 case and 1 in the
        // others.
        Assert.Equal(popupFrame == -2 ? 2 : 1, blocked());
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        var (under, underButton) = UiBuilder.Button(canvas, "under", new Vector2(500, 500), new Vector2(100, 100));
        // A later sibling on the same canvas, so it lies over the button until its group lets the
        // pointer through.
        var overlay = UiBuilder.Box(canvas, "overlay", Vector2.Zero, new Vector2(1950, 1100));
        var group = overlay.AddBehaviour<OpacityGroup>();
        Assert.Throws<InvalidOperationException>(() => host.Tap(under));

        group.BlocksRaycasts = false;
        var clicks = Counter(underButton.OnClick);
        host.Tap(under);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Disabled_buttons_and_buttons_in_non_interactable_groups_catch_the_tap_but_do_not_fire()
    {
        var (o, button) = UiBuilder.Button(canvas, "deal", new Vector2(500, 500), new Vector2(100, 100));
        var clicks = Counter(button.OnClick);
        var downs = Counter(button.OnPointerDown);

        button.Interactable = false;
        // This tap does not throw: a disabled button is still the element under the pointer, but
        // it raises neither down nor click and shows its disabled tint.
        host.Tap(o);
        Assert.Equal(0, clicks());
        Assert.Equal(0, downs());
        Assert.Equal(button.DisabledColor, o.GetBehaviour<Image>()!.StateTint);

        button.Interactable = true;
        // The group sits on the canvas, an ancestor of the button, and stops the click although
        // the button's own Interactable is true again.
        var group = canvas.AddBehaviour<OpacityGroup>();
        group.Interactable = false;
        host.Tap(o);
        Assert.Equal(0, clicks());

        group.Interactable = true;
        host.Tap(o);
        Assert.Equal(1, clicks());
        Assert.Equal(button.NormalColor, o.GetBehaviour<Image>()!.StateTint);
    }

    [Fact]
    public void Hidden_and_masked_elements_cannot_be_tapped()
    {
        var viewport = UiBuilder.Box(canvas, "viewport", new Vector2(100, 100), new Vector2(300, 100));
        viewport.AddBehaviour<Mask>();
        var (inside, _) = UiBuilder.Button(viewport, "inside", new Vector2(10, 10), new Vector2(50, 50));
        // The viewport is 300 wide and this button starts at 400 inside it, so it lies wholly
        // beyond the mask's right edge.
        var (outside, _) = UiBuilder.Button(viewport, "outside", new Vector2(400, 10), new Vector2(50, 50));

        host.Tap(inside);
        Assert.Contains("clipped by the mask on \"canvas/viewport\"", Assert.Throws<InvalidOperationException>(() => host.Tap(outside)).Message);

        viewport.SetActive(false);
        // The message must name the ancestor that is inactive, not the button that was aimed at.
        Assert.Contains("not visible (\"canvas/viewport\" is inactive)", Assert.Throws<InvalidOperationException>(() => host.Tap(inside)).Message);

        viewport.SetActive(true);
        // Once the button's image ignores raycasts, the pointer falls through to the viewport's
        // own image, which is then reported as the cover.
        inside.GetBehaviour<Image>()!.RaycastTarget = false;
        Assert.Contains("\"canvas/viewport\" covers", Assert.Throws<InvalidOperationException>(() => host.Tap(inside)).Message);
    }

    [Fact]
    public void Press_and_hold_raises_down_at_once_and_up_with_the_click_at_the_release()
    {
        var (o, button) = UiBuilder.Button(canvas, "hold", new Vector2(500, 500), new Vector2(100, 100));
        var log = new List<string>();
        button.OnPointerDown.AddListener(() => log.Add($"down@{Time.FrameCount}"));
        button.OnPointerUp.AddListener(() => log.Add($"up@{Time.FrameCount}"));
        button.OnClick.AddListener(() => log.Add($"click@{Time.FrameCount}"));
        var pressedWhileHeld = false;
        // Read inside the event itself, so IsPressed must already be true when the down listeners
        // run.
        button.OnPointerDown.AddListener(() => pressedWhileHeld = button.IsPressed);

        host.PressAndHold(o, 1.0);

        Assert.True(pressedWhileHeld);
        // A hold of 1.0 second puts the release 61 frames after the press, in frame 62. Up comes
        // before click, and both belong to the same frame.
        Assert.Equal(["down@1", "up@62", "click@62"], log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_cancels_the_press_and_reports_the_end()
    {
        var viewport = UiBuilder.Box(canvas, "viewport", new Vector2(100, 100), new Vector2(600, 150));
        viewport.AddBehaviour<Mask>();
        var scroll = viewport.AddBehaviour<ScrollView>();
        // The content is 1800 wide in a viewport of 600, which leaves ample room for a move of
        // 200.
        var content = UiBuilder.Box(viewport, "content", Vector2.Zero, new Vector2(1800, 150), image: false);
        scroll.Content = content.Transform;
        var (chip, chipButton) = UiBuilder.Button(content, "chip", new Vector2(200, 20), new Vector2(100, 100));
        var clicks = Counter(chipButton.OnClick);
        var ends = Counter(scroll.OnEndDrag);
        var ups = Counter(chipButton.OnPointerUp);

        // The drag starts on the chip and so presses it first. When the scroll view takes over,
        // the chip gets its up event but no click.
        host.Drag(chip, new Vector2(-200f, 0), frames: 6);

        Assert.Equal(-200f, content.Transform.AnchoredPosition.X, 0.01f);
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y);
        Assert.Equal(1, ends());
        Assert.Equal(0, clicks());
        Assert.Equal(1, ups());
        Assert.False(scroll.IsDragging);

        // Disabled, it ignores the drag (the press stays a press and becomes a click).
        scroll.Enabled = false;
        var before = content.Transform.AnchoredPosition;
        // The first drag left the chip at the viewport's left edge, from 0 to 100, so it can still
        // be pressed here.
        host.Drag(chip, new Vector2(-5, 0), frames: 2);
        Assert.Equal(before, content.Transform.AnchoredPosition);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_short_movement_under_the_drag_threshold_is_still_a_click()
    {
        var viewport = UiBuilder.Box(canvas, "viewport", new Vector2(100, 100), new Vector2(600, 150));
        var scroll = viewport.AddBehaviour<ScrollView>();
        scroll.Content = UiBuilder.Box(viewport, "content", Vector2.Zero, new Vector2(600, 150), image: false).Transform;
        var (chip, button) = UiBuilder.Button(scroll.Content.SceneObject, "chip", new Vector2(10, 10), new Vector2(100, 100));
        var clicks = Counter(button.OnClick);
        var scale = canvas.GetBehaviour<Canvas>()!.ScaleFactor;
        // DragThreshold is in screen pixels while Drag takes canvas units, hence the division by
        // the scale. The movement ends two pixels short of the threshold.
        host.Drag(chip, new Vector2((UiInput.DragThreshold - 2) / scale, 0), frames: 2);
        Assert.Equal(1, clicks());
        Assert.Equal(Vector2.Zero, scroll.Content.AnchoredPosition);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_and_reports_every_change_but_a_silent_one()
    {
        var o = UiBuilder.Box(canvas, "sound", new Vector2(500, 500), new Vector2(100, 100));
        var toggle = o.AddBehaviour<Toggle>();
        var check = new SceneObject("check", o);
        // Assigning the checkmark applies the current state at once, so it is hidden before the
        // first tap.
        toggle.Checkmark = check;
        Assert.False(check.ActiveSelf);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        host.Tap(o);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        // Of these three changes only the first is reported: the second repeats the value and the
        // third is silent, yet the third still shows the checkmark.
        toggle.IsOn = false;
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], values);
        Assert.True(check.ActiveSelf);
    }

    [Fact]
    public void The_back_key_is_reported_once_per_press()
    {
        var presses = 0;
        var seenDown = new List<bool>();
        // Two views of one press are compared: the event, counted here, and the BackKeyDown flag,
        // sampled by the probe once per frame.
        UiInput.BackPressed.AddListener(() => presses++);
        var o = new SceneObject("watcher");
        o.AddBehaviour(new FrameProbe(() => seenDown.Add(UiInput.BackKeyDown)));

        host.PressBack();
        host.Step();

        Assert.Equal(1, presses);
        // PressBack accounts for two of the samples and the extra step for the third. The flag is
        // true only in the first frame, so a held or released key is not read as a new press.
        Assert.Equal([true, false, false], seenDown);
    }

    [Fact]
    public void Layout_groups_place_active_children_with_spacing_and_padding()
    {
        var row = UiBuilder.Box(canvas, "row", new Vector2(100, 100), new Vector2(500, 100), image: false);
        var group = row.AddBehaviour<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding.Left = 20;
        group.Padding.Top = 5;
        var a = UiBuilder.Box(row, "a", Vector2.Zero, new Vector2(50, 40));
        var hidden = UiBuilder.Box(row, "hidden", Vector2.Zero, new Vector2(50, 40));
        hidden.SetActive(false);
        var b = UiBuilder.Box(row, "b", Vector2.Zero, new Vector2(60, 40));
        // Called directly and with no frame stepped, so the positions below come from this call.
        group.ApplyLayout();

        Span<Vector2> corners = stackalloc Vector2[4];
        a.Transform.GetWorldCorners(corners);
        // Corner 1 is the upper left one. The row spans y 100 to 200, so a is at x 100 + 20 and y
        // 200 - 5.
        Assert.Equal(new Vector2(120, 195), corners[1]);
        b.Transform.GetWorldCorners(corners);
        // 120 + 50 + 10 gives 180; the hidden box takes neither width nor spacing, or b would be
        // at 240.
        Assert.Equal(new Vector2(180, 195), corners[1]);

        var column = UiBuilder.Box(canvas, "column", new Vector2(800, 100), new Vector2(100, 400), image: false);
        var vertical = column.AddBehaviour<VerticalLayoutGroup>();
        vertical.Spacing = 4;
        vertical.ChildAlignment = Alignment.UpperCenter;
        var c = UiBuilder.Box(column, "c", Vector2.Zero, new Vector2(50, 30));
        var d = UiBuilder.Box(column, "d", Vector2.Zero, new Vector2(50, 30));
        vertical.ApplyLayout();
        c.Transform.GetWorldCorners(corners);
        // Centring a width of 50 in 100 gives 800 + 25, and the column's top is 100 + 400. The
        // second child follows at 500 - 30 - 4 = 466.
        Assert.Equal(new Vector2(825, 500), corners[1]);
        d.Transform.GetWorldCorners(corners);
        Assert.Equal(new Vector2(825, 466), corners[1]);
    }

    [Fact]
    public void A_click_listener_that_throws_is_reported_and_input_goes_on()
    {
        // With this off, the exception reaches the test through CallbackFailed instead of ending
        // the tap.
        host.ThrowOnCallbackException = false;
        var failures = new List<Exception>();
        EngineErrors.CallbackFailed.AddListener(failures.Add);
        var (o, button) = UiBuilder.Button(canvas, "faulty", new Vector2(500, 500), new Vector2(100, 100));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        host.Tap(o);
        // The second tap shows that the first failure left no press stuck, since the listener runs
        // and fails again.
        host.Tap(o);

        Assert.Equal(2, failures.Count);
        Assert.False(button.IsPressed);
        Assert.False(UiInput.PointerIsDown);
    }

    [Fact]
    public void Dispatching_a_drag_allocates_nothing_once_warm()
    {
        var viewport = UiBuilder.Box(canvas, "viewport", new Vector2(100, 100), new Vector2(600, 150));
        var scroll = viewport.AddBehaviour<ScrollView>();
        scroll.Content = UiBuilder.Box(viewport, "content", Vector2.Zero, new Vector2(600, 150)).Transform;
        var at = host.AimAt(scroll.Content.SceneObject);
        // The press and the first five moves happen before the measurement, so their one-time
        // costs are not counted.
        UiInput.QueuePointer(PointerEventKind.Down, at);
        host.Step();
        for (var i = 1; i <= 5; i++)
        {
            UiInput.QueuePointer(PointerEventKind.Move, at + new Vector2(i * 20, 0));
            host.Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The index carries on from 6, so the pointer reaches a new position in each frame and
        // every measured step has a real move to dispatch.
        for (var i = 6; i <= 30; i++)
        {
            UiInput.QueuePointer(PointerEventKind.Move, at + new Vector2(i * 20, 0));
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Released after the check, so the cost of ending the drag stays out of the count.
        UiInput.QueuePointer(PointerEventKind.Up, at);
        host.Step();
    }

    /// <summary>
    /// Runs the given action late in each frame, after the Update calls, which lets a test sample
    /// state per frame without a behaviour class of its own.
    /// </summary>
    private sealed class FrameProbe(Action onLateUpdate) : Behaviour
    {
        protected override void LateUpdate() => onLateUpdate();
    }
}
