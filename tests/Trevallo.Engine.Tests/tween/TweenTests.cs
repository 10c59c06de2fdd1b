/*
 * Runs tweens on UI boxes under a headless host and checks positions, callbacks and lifetimes
 * frame by frame. Each test starts tweens through the static Tween class, steps the host and reads
 * the box's transform or alpha. A frame is fixed at 0.1 s, so the frame counts translate directly
 * into tween progress. Active tweens live in static state, which is why every test gets a fresh
 * host and the class belongs to the "Host" collection.
 */
using System.Numerics;
using Trevallo.Engine.Tests.Ui;

namespace Trevallo.Engine.Tests.Tween;

using Tween = Trevallo.Engine.Tween.Tween;

[Collection("Host")]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// A one-second tween therefore takes ten frames. The host is created before the canvas because
    /// field initializers run in order, and starting a host clears the scene.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.1 };
    private readonly SceneObject canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

    private SceneObject Box() => UiBuilder.Box(canvas, "box", new Vector2(100, 100), new Vector2(50, 50));

    [Fact]
    public void A_move_runs_over_its_time_with_the_ease_and_ends_exactly_on_the_target()
    {
        var box = Box();
        var log = new List<string>();
        var handle = Tween.MoveTo(box, new Vector2(200, 300), new TweenOptions
        {
            Time = 1f,
            Ease = EaseType.Linear,
            OnStart = () => log.Add("start"),
            OnUpdate = () => log.Add($"update {box.Transform.AnchoredPosition.X:0}"),
            OnComplete = () => log.Add("complete"),
        });
        // Without a delay OnStart fires inside MoveTo itself, before any frame and before the box
        // moves.
        Assert.Equal(["start"], log);
        Assert.Equal(new Vector2(100, 100), box.Transform.AnchoredPosition);

        // Half the time has passed: x is 100 + 100 * 0.5 = 150 and y is 100 + 200 * 0.5 = 200.
        host.StepFrames(5);
        Assert.Equal(150f, box.Transform.AnchoredPosition.X, 0.01f);
        Assert.Equal(200f, box.Transform.AnchoredPosition.Y, 0.01f);
        // One frame more than the ten needed, to show that a finished tween logs no further update
        // and no second completion.
        host.StepFrames(6);

        Assert.Equal(new Vector2(200, 300), box.Transform.AnchoredPosition);
        Assert.Equal(["start", "update 110", "update 120", "update 130", "update 140", "update 150", "update 160",
            "update 170", "update 180", "update 190", "update 200", "complete"], log);
        Assert.False(handle.IsActive);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void A_delay_holds_the_start_and_a_from_tween_jumps_to_its_start_at_once()
    {
        var box = Box();
        var started = -1;
        // Only x is given, so the box jumps to x = 0 and keeps y = 100; the tween then runs back
        // to where the box stood, even though its delay hasn't passed.
        Tween.Start(box, TweenKind.Move, TweenMode.From, 0f, null, null, null, new TweenOptions
        {
            Time = 0.5f,
            Delay = 0.3f,
            Ease = EaseType.Linear,
            OnStart = () => started = Time.FrameCount,
        });
        Assert.Equal(new Vector2(0, 100), box.Transform.AnchoredPosition);
        host.StepFrames(2);
        Assert.Equal(-1, started);
        Assert.Equal(new Vector2(0, 100), box.Transform.AnchoredPosition);
        // The third frame completes the 0.3 s delay, and five more cover the 0.5 s of movement.
        host.StepFrames(1);
        Assert.Equal(3, started);
        host.StepFrames(5);
        Assert.Equal(new Vector2(100, 100), box.Transform.AnchoredPosition);
    }

    [Fact]
    public void Zero_time_finishes_at_once_and_killing_stops_without_completing()
    {
        var box = Box();
        var completed = 0;
        // With zero time the target is applied and OnComplete called before ScaleTo returns, so no
        // frame is needed.
        Tween.ScaleTo(box, new Vector2(2, 3), new TweenOptions { Time = 0f, OnComplete = () => completed++ });
        Assert.Equal(new Vector2(2, 3), box.Transform.LocalScale);
        Assert.Equal(1, completed);

        var handle = Tween.RotateTo(box, 90f, new TweenOptions { Time = 1f, Ease = EaseType.Linear, OnComplete = () => completed++ });
        host.StepFrames(3);
        handle.Kill();
        host.StepFrames(10);
        // Three of ten frames give 90 * 0.3 = 27 degrees; Kill leaves the value there and doesn't
        // call OnComplete.
        Assert.Equal(27f, box.Transform.Rotation, 0.01f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_newer_tween_of_the_same_kind_takes_over_and_an_inactive_target_holds_its_tweens()
    {
        var box = Box();
        var firstCompleted = false;
        Tween.MoveTo(box, new Vector2(1000, 100), new TweenOptions { Time = 1f, OnComplete = () => firstCompleted = true });
        host.Step();
        // Replaces the first move, whose OnComplete must then never fire. The rotation below is
        // another kind, so it runs beside this move.
        Tween.MoveTo(box, new Vector2(100, 500), new TweenOptions { Time = 0.2f, Ease = EaseType.Linear });
        Tween.RotateYTo(box, 180f, new TweenOptions { Time = 0.2f, Ease = EaseType.Linear });
        host.StepFrames(20);
        Assert.False(firstCompleted);
        Assert.Equal(500f, box.Transform.AnchoredPosition.Y, 0.01f);
        Assert.Equal(180f, box.Transform.RotationY);

        var fadeCompleted = false;
        var image = box.GetBehaviour<Image>()!;
        Tween.FadeTo(box, 0f, new TweenOptions { Time = 1f, Ease = EaseType.Linear, OnComplete = () => fadeCompleted = true });
        host.StepFrames(5);
        box.SetActive(false);
        // These frames are longer than the rest of the fade, yet alpha stays at 0.5 while the box
        // is inactive; five frames after reactivation finish it.
        host.StepFrames(20);
        Assert.False(fadeCompleted);
        Assert.Equal(0.5f, image.Alpha, 0.001f);
        Assert.True(Tween.IsTweening(box));
        box.SetActive(true);
        host.StepFrames(5);
        Assert.True(fadeCompleted);

        // The flag is already true and this callback would clear it, so its staying true shows
        // that destroying the target drops the tween without completing it.
        Tween.FadeTo(box, 1f, new TweenOptions { Time = 1f, OnComplete = () => fadeCompleted = false });
        SceneObject.Destroy(box);
        host.StepFrames(20);
        Assert.True(fadeCompleted);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void Fading_uses_the_opacity_group_when_there_is_one_and_otherwise_every_graphic_below()
    {
        var panel = Box();
        var label = new SceneObject("label", panel);
        var text = label.AddBehaviour<Text>();
        // Starts at half alpha to show that each graphic fades from its own value: halfway to 0
        // the image is at 0.5 and the text at 0.25.
        text.Color = Color.White.WithAlpha(0.5f);
        Tween.FadeTo(panel, 0f, new TweenOptions { Time = 0.2f, Ease = EaseType.Linear });
        host.Step();
        Assert.Equal(0.5f, panel.GetBehaviour<Image>()!.Alpha, 0.001f);
        Assert.Equal(0.25f, text.Alpha, 0.001f);
        host.StepFrames(2);
        Assert.Equal(0f, text.Alpha);

        var group = panel.AddBehaviour<OpacityGroup>();
        // Now that the panel has a group, only the group's alpha is set; the text stays at 0
        // instead of rising to 0.2.
        Tween.FadeTo(panel, 0.2f, new TweenOptions { Time = 0f });
        Assert.Equal(0.2f, group.Alpha, 0.001f);
        Assert.Equal(0f, text.Alpha);
    }

    [Fact]
    public void A_parameter_table_drives_the_same_tweens_and_passes_callback_arguments()
    {
        var box = Box();
        object? received = null;
        var table = new TweenTable()
            .Set("y", 400f)
            .Set("time", 0.3f)
            .Set("delay", 0f)
            .Set("easeType", "easeInOutQuad")
            .Set("islocal", true)
            .Set("oncomplete", (Action<object?>)(p => received = p))
            .Set("oncompleteparams", "done");
        // MoveBy adds to the current position: y goes from 100 to 500, and x, absent from the
        // table, stays at 100.
        Tween.MoveBy(box, table);
        host.StepFrames(4);
        Assert.Equal(new Vector2(100, 500), box.Transform.AnchoredPosition);
        Assert.Equal("done", received);
    }

    [Fact]
    public void A_callback_that_throws_ends_only_its_own_tween_and_is_reported()
    {
        // With this off, the exception goes to the CallbackFailed listeners and stepping
        // continues, so the healthy tween can finish.
        host.ThrowOnCallbackException = false;
        var failures = new List<Exception>();
        EngineErrors.CallbackFailed.AddListener(failures.Add);
        var faulty = Box();
        var healthy = Box();
        Tween.MoveTo(faulty, new Vector2(500, 500), new TweenOptions { Time = 1f, OnUpdate = () => throw new InvalidOperationException("boom") });
        Tween.MoveTo(healthy, new Vector2(500, 500), new TweenOptions { Time = 0.5f });
        host.StepFrames(8);
        // The callback would throw on each update, so a single failure in eight frames shows that
        // its tween ended at the first one.
        Assert.Single(failures);
        Assert.False(Tween.IsTweening(faulty));
        Assert.Equal(new Vector2(500, 500), healthy.Transform.AnchoredPosition);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var boxes = Enumerable.Range(0, 10).Select(_ => Box()).ToList();
        foreach (var b in boxes)
            Tween.MoveTo(b, new Vector2(900, 900), new TweenOptions { Time = 100f });
        // Warm-up frames, so that one-time allocations on first use stay out of the measurement.
        // The 100 s tweens are far from done after all 33 frames.
        host.StepFrames(3);
        // Counts this thread's allocations only, so work on other threads can't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
