/*
 * Runs a Dropdown in a headless scene and checks its value, its caption, its pop-up list and the
 * static Dropdown.Expanded that points to the open one. MakeDropdown puts a control on the shared
 * canvas and routes its change events into the changes list, which tests compare with the exact
 * sequence of values they expect. Input goes through host.Tap, or through pointer events queued on
 * UiInput and followed by host.Step where the target is covered by the open list. Sharing the Host
 * collection keeps these tests from running in parallel with the other classes in it.
 */
using System.Numerics;

namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class DropdownTests : IDisposable
{
    private static readonly string[] Suits = ["Club", "Diamond", "Heart", "Spade"];

    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host already exists when this canvas is
    /// created.
    /// </summary>
    private readonly SceneObject canvas = UiBuilder.Canvas();
    private readonly List<int> changes = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The listener is attached after the options are added, so nothing raised while filling them
    /// can reach changes. One frame is stepped before the control is handed to the test.
    /// </summary>
    private (SceneObject Object, Dropdown Dropdown, Text Caption) MakeDropdown(Vector2 position, string name = "picker")
    {
        var o = UiBuilder.Box(canvas, name, position, new Vector2(240, 60));
        var caption = new SceneObject("Caption", o).AddBehaviour<Text>();
        caption.Transform.Stretch();
        var dropdown = o.AddBehaviour(new Dropdown { CaptionText = caption });
        dropdown.AddOptions(Suits);
        dropdown.OnValueChanged.AddListener(changes.Add);
        host.Step();
        return (o, dropdown, caption);
    }

    [Fact]
    public void Value_changes_notify_once_and_stay_within_the_options_while_silent_changes_only_show()
    {
        var (_, dropdown, caption) = MakeDropdown(new Vector2(300, 600));
        Assert.Equal("Club", caption.Value);

        dropdown.Value = 2;
        // Assigning the current value again raises nothing, which is why changes holds a single 2.
        dropdown.Value = 2;
        Assert.Equal([2], changes);
        Assert.Equal("Heart", caption.Value);

        dropdown.SetValueWithoutNotify(1);
        Assert.Equal([2], changes);
        Assert.Equal("Diamond", caption.Value);

        // With four suits the last index is 3, so 99 becomes 3 and is reported as 3, while -4
        // becomes 0 silently and adds nothing to changes.
        dropdown.Value = 99;
        Assert.Equal(3, dropdown.Value);
        dropdown.SetValueWithoutNotify(-4);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal([2, 3], changes);

        // Without options the value rests at 0 with empty texts, and assigning 1 has nothing to
        // select, so no event follows.
        dropdown.ClearOptions();
        Assert.Equal((0, "", ""), (dropdown.Value, dropdown.ValueText, caption.Value));
        dropdown.Value = 1;
        Assert.Equal([2, 3], changes);
    }

    [Fact]
    public void A_tap_opens_the_list_above_every_other_canvas_and_choosing_an_item_sets_the_value_and_closes_it()
    {
        var (o, dropdown, caption) = MakeDropdown(new Vector2(300, 600));
        // A canvas drawn later than the control's covers the place where the list opens.
        var overlay = UiBuilder.Canvas("overlay", sortOrder: 500);
        // The cover reaches up to y 590 and the control starts at 600, so the control can still be
        // tapped while the list below it opens over the cover.
        var (_, coverButton) = UiBuilder.Button(overlay, "cover", new Vector2(0, 0), new Vector2(1950, 590));
        var coverClicks = 0;
        coverButton.OnClick.AddListener(() => coverClicks++);

        host.Tap(o);
        Assert.True(dropdown.IsExpanded);
        Assert.Same(dropdown, Dropdown.Expanded);

        // Item indexes start at 0, so 3 is the fourth suit.
        var item = dropdown.ItemObject(3)!;
        Assert.Equal("Spade", item.GetBehaviourInChildren<Text>()!.Value);
        host.Tap(item);

        Assert.Equal([3], changes);
        Assert.Equal("Spade", caption.Value);
        Assert.False(dropdown.IsExpanded);
        Assert.False(dropdown.ListRoot!.ActiveSelf);
        // The tap on the item would have clicked the cover if the list were drawn under sort order
        // 500.
        Assert.Equal(0, coverClicks);
    }

    [Fact]
    public void A_tap_outside_the_list_closes_it_without_a_change_and_does_not_reach_what_lies_underneath()
    {
        var (o, dropdown, _) = MakeDropdown(new Vector2(300, 600));
        var (other, otherButton) = UiBuilder.Button(canvas, "other", new Vector2(1400, 200), new Vector2(200, 100));
        var otherClicks = 0;
        otherButton.OnClick.AddListener(() => otherClicks++);
        // A value other than the default is chosen and its event cleared, so a close that reset or
        // reported the value would show in the last asserts.
        dropdown.Value = 1;
        changes.Clear();

        host.Tap(o);
        Assert.True(dropdown.IsExpanded);
        // The list is on screen before the player taps past it.
        host.Step();
        var at = other.Transform.ScreenCenter;
        // The pointer is queued by hand because host.Tap throws when something else covers the
        // centre of its target, and here the open list's sheet does.
        UiInput.QueuePointer(PointerEventKind.Down, at);
        host.Step();
        UiInput.QueuePointer(PointerEventKind.Up, at);
        host.Step();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, otherClicks);
        Assert.Empty(changes);
        Assert.Equal(1, dropdown.Value);

        // Closed, the list no longer stands in the way.
        host.Tap(other);
        Assert.Equal(1, otherClicks);
    }

    [Fact]
    public void Escape_closes_the_list_and_marks_that_frame_so_other_back_key_handlers_can_leave_it()
    {
        var (o, dropdown, _) = MakeDropdown(new Vector2(300, 600));
        var watcher = canvas.AddBehaviour<BackKeyWatcher>();
        host.Tap(o);

        host.PressBack();
        Assert.False(dropdown.IsExpanded);
        // The watcher adds one entry per back press: true for the press that closed the list, then
        // false for the next one, which finds no list open.
        Assert.Equal([true], watcher.Seen);

        host.PressBack();
        Assert.Equal([true, false], watcher.Seen);
        Assert.Empty(changes);
    }

    [Fact]
    public void Only_one_list_is_open_and_hiding_the_control_closes_its_list()
    {
        var (first, firstDropdown, _) = MakeDropdown(new Vector2(300, 600), "first");
        var (second, secondDropdown, _) = MakeDropdown(new Vector2(900, 600), "second");

        host.Tap(first);
        // Opened by a call, since a tap would land on the first list's sheet and only close that
        // list.
        secondDropdown.Show();
        Assert.False(firstDropdown.IsExpanded);
        Assert.True(secondDropdown.IsExpanded);
        Assert.False(firstDropdown.ListRoot!.ActiveSelf);

        // Hiding the object that owns the control must also clear the static Expanded and
        // deactivate the list.
        second.SetActive(false);
        Assert.Null(Dropdown.Expanded);
        Assert.False(secondDropdown.ListRoot!.ActiveSelf);

        // With the list open, a second tap on the control lands on the sheet outside the list and closes it.
        host.Tap(first);
        var at = first.Transform.ScreenCenter;
        UiInput.QueuePointer(PointerEventKind.Down, at);
        host.Step();
        UiInput.QueuePointer(PointerEventKind.Up, at);
        host.Step();
        Assert.False(firstDropdown.IsExpanded);
    }

    [Theory]
    [InlineData(600f, true)]
    [InlineData(40f, false)]
    public void The_list_opens_below_the_control_when_it_fits_and_above_it_otherwise(float y, bool below)
    {
        // At y 600 the list has 600 units of room below the control; at y 40 it has only 40, less
        // than the height of the control, so it must open upwards.
        var (o, dropdown, _) = MakeDropdown(new Vector2(300, y));
        host.Tap(o);

        var control = o.Transform.ScreenRect;
        // The parent of an item stands for the list's own rectangle.
        var list = dropdown.ItemObject(0)!.Parent!.Transform.ScreenRect;
        // Screen y grows downwards.
        if (below)
            Assert.InRange(list.Y, control.Max.Y - 0.5f, control.Max.Y + 0.5f);
        else
            Assert.InRange(list.Max.Y, control.Y - 0.5f, control.Y + 0.5f);
        Assert.InRange(list.Width, control.Width - 0.5f, control.Width + 0.5f);
        Assert.True(list.Y >= 0 && list.Max.Y <= Screen.Height);
    }

    [Fact]
    public void An_open_list_costs_no_allocation_per_frame()
    {
        var (o, dropdown, _) = MakeDropdown(new Vector2(300, 600));
        host.Tap(o);
        // These frames keep work done only just after opening out of the measured stretch.
        host.StepFrames(5);
        Assert.True(dropdown.IsExpanded);

        // The counter belongs to the current thread, so the zero covers what the 100 steps
        // allocate on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class BackKeyWatcher : Behaviour
    {
        public List<bool> Seen { get; } = [];

        protected override void Update()
        {
            if (UiInput.BackKeyDown)
                Seen.Add(Dropdown.BackKeyClosedListThisFrame);
        }
    }
}
