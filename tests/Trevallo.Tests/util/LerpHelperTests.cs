/*
 * Pins down which values the LerpHelper routines hand out, on which frame, and when their end
 * callback fires. A test starts a routine on a fresh Owner, steps the host and compares a recorded
 * list. Entries in the shared calls list mostly have the form value@frame, so one comparison
 * covers both content and timing. FrameDelta is 0.25 s, an exact binary fraction, which lets the
 * values be compared without a tolerance.
 */
using System.Collections;
using System.Globalization;

namespace Trevallo.Tests.Util;

[Collection("Host")]
public sealed class LerpHelperTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.25 };
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A 1 s run spans four frames of 0.25 s, so "up" gives 0, 0.25, 0.5, 0.75 and 1 on frames 0 to
    /// 4. A duration shorter than a frame, even 0, still gives the start value on frame 0 and the
    /// exact end value on frame 1, with no overshoot and no division by zero showing through.
    /// </summary>
    public static TheoryData<string, float, string[]> Runs => new()
    {
        { "up", 1f, ["0@0", "0.25@1", "0.5@2", "0.75@3", "1@4", "done@4"] },
        { "down", 1f, ["1@0", "0.75@1", "0.5@2", "0.25@3", "0@4", "done@4"] },
        { "up", 0.1f, ["0@0", "1@1", "done@1"] },
        { "down", 0.1f, ["1@0", "0@1", "done@1"] },
        { "up", 0f, ["0@0", "1@1", "done@1"] },
        { "down", 0f, ["1@0", "0@1", "done@1"] },
        { "up", 0.5f, ["0@0", "0.5@1", "1@2", "done@2"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_delivers_its_start_value_at_once_and_its_exact_end_value_once(string direction, float duration, string[] expected)
    {
        var routine = direction == "up"
            ? LerpHelper.Interpolate(duration, Record, Done)
            : LerpHelper.InterpolateToZero(duration, Record, Done);
        var owner = Owner.Create();
        owner.StartRoutine(routine);
        // Eight frames outlast the longest run, which ends on frame 4, so a repeated end value or
        // a second done would appear in the list.
        host.StepFrames(8);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void The_curve_forms_pass_curve_values_and_InterpolateToZero_still_ends_on_a_raw_zero()
    {
        // 0.5 + t/2: does not pass through (0, 0).
        var curve = new AnimationCurve(new Keyframe(0f, 0.5f, 0.5f, 0.5f), new Keyframe(1f, 1f, 0.5f, 0.5f));
        var up = new List<float>();
        var down = new List<float>();
        var owner = Owner.Create();
        owner.StartRoutine(LerpHelper.Interpolate(0.5f, curve, up.Add, null));
        owner.StartRoutine(LerpHelper.InterpolateToZero(0.5f, curve, down.Add, null));
        host.StepFrames(4);
        // The curve is read at 0, 0.5 and 1 on the way up, giving 0.5, 0.75 and 1. On the way down
        // it is read at 1 and 0.5, but the last call passes 0 itself and not the curve's 0.5.
        Assert.Equal([0.5f, 0.75f, 1f], up);
        Assert.Equal([1f, 0.75f, 0f], down);
    }

    /// <summary>
    /// Each curve is flat at its own marker, so the value read back tells which curve was picked.
    /// 99 names no easing and gets marker 3, that of EaseInAndOut.
    /// </summary>
    [Theory]
    [InlineData(LerpEasing.EaseIn, 1f)]
    [InlineData(LerpEasing.EaseOut, 2f)]
    [InlineData(LerpEasing.EaseInAndOut, 3f)]
    [InlineData(LerpEasing.EaseOvershoot, 4f)]
    [InlineData(LerpEasing.Linear, 5f)]
    [InlineData((LerpEasing)99, 3f)]
    public void Each_easing_reads_its_curve_from_the_asset_and_unknown_ones_get_EaseInAndOut(LerpEasing easing, float marker)
    {
        Resources.Register(LerpEasingScriptable.ResourceName, new LerpEasingScriptable
        {
            EaseIn = Flat(1f),
            EaseOut = Flat(2f),
            EaseInAndOut = Flat(3f),
            EaseOvershoot = Flat(4f),
            Linear = Flat(5f),
        });
        Assert.Equal(marker, LerpHelper.GetCurveForEaseType(easing).Evaluate(0.5f));

        var values = new List<float>();
        Owner.Create().StartRoutine(LerpHelper.InterpolateToZero(0.5f, easing, values.Add, () => values.Add(-1f)));
        host.StepFrames(3);
        // The 0.5 s run takes two frames: the marker at the start and halfway, then the raw 0, and
        // only after it the -1 from the end callback.
        Assert.Equal([marker, marker, 0f, -1f], values);

        static AnimationCurve Flat(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));
    }

    [Fact]
    public void The_default_curves_start_at_zero_and_end_at_one_and_a_missing_asset_is_logged_and_replaced()
    {
        var errors = new List<string>();
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        });
        foreach (LerpEasing easing in Enum.GetValues<LerpEasing>())
        {
            var curve = LerpHelper.GetCurveForEaseType(easing);
            Assert.Equal(0f, curve.Evaluate(0f));
            Assert.Equal(1f, curve.Evaluate(1f));
        }
        // Every easing was looked up in the loop, yet the missing asset is reported once and not
        // per lookup.
        Assert.Single(errors);
        Assert.True(LerpHelper.GetCurveForEaseType(LerpEasing.EaseOvershoot).Evaluate(0.7f) > 1f);
        Assert.True(LerpHelper.GetCurveForEaseType(LerpEasing.EaseIn).Evaluate(0.5f) < 0.5f);
        Assert.True(LerpHelper.GetCurveForEaseType(LerpEasing.EaseOut).Evaluate(0.5f) > 0.5f);
    }

    [Fact]
    public void A_run_stopped_with_its_object_makes_no_further_call_not_even_done()
    {
        var owner = Owner.Create();
        owner.StartRoutine(LerpHelper.Interpolate(1f, Record, Done));
        host.Step();
        owner.SceneObject.SetActive(false);
        host.StepFrames(8);
        // The two calls are the start value and the one after the single step. Switching the
        // object off ends the routine for good, so callers cannot count on the end callback for
        // cleanup.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void CallWhile_checks_on_the_start_frame_and_then_every_frame()
    {
        var owner = Owner.Create();
        var frames = 0;
        // StartRoutine runs the routine up to its first yield, so a condition that is false from
        // the outset finishes on frame 0, before any step.
        owner.StartRoutine(LerpHelper.CallWhile(() => false, () => calls.Add("never"), () => calls.Add($"finished@{Time.FrameCount}")));
        Assert.Equal(["finished@0"], calls);

        calls.Clear();
        // frames++ < 2 holds for 0 and 1 and fails at the third check, so the body runs on frames
        // 0 and 1 and the end callback on frame 2.
        owner.StartRoutine(LerpHelper.CallWhile(() => frames++ < 2, () => calls.Add($"each@{Time.FrameCount}"), () => calls.Add($"finished@{Time.FrameCount}")));
        host.StepFrames(4);
        Assert.Equal(["each@0", "each@1", "finished@2"], calls);

        owner.StartRoutine(LerpHelper.CallWhile(() => false, null, null));
        // The null condition is refused by the call itself. An iterator method would put off its
        // own checks until it is first advanced, so the check has to sit outside the iterator.
        Assert.Throws<ArgumentNullException>(() => LerpHelper.CallWhile(null!, null));
    }

    [Fact]
    public void The_call_after_forms_wait_their_time_or_frames()
    {
        var owner = Owner.Create();
        owner.StartRoutine(LerpHelper.CallAfter(0.5f, () => calls.Add($"after@{Time.FrameCount}")));
        owner.StartRoutine(LerpHelper.CallAfterOneFrame(() => calls.Add($"one@{Time.FrameCount}")));
        owner.StartRoutine(LerpHelper.CallAfterTwoFrames(() => calls.Add($"two@{Time.FrameCount}")));
        owner.StartRoutine(Ends(LerpHelper.WaitFrames(0), "wait0"));
        owner.StartRoutine(Ends(LerpHelper.WaitFrames(3), "wait3"));
        host.StepFrames(5);
        // 0.5 s is two frames, so "after" and "two" share frame 2 and appear in the order they
        // were started. Waiting zero frames costs no frame at all.
        Assert.Equal(["wait0@0", "one@1", "after@2", "two@2", "wait3@3"], calls);
        Assert.Throws<ArgumentNullException>(() => LerpHelper.CallAfter(1f, null!));
        Assert.Throws<ArgumentNullException>(() => LerpHelper.CallAfterOneFrame(null!));
    }

    [Fact]
    public void Time_scale_slows_a_run()
    {
        Time.TimeScale = 0.5f;
        var values = new List<float>();
        Owner.Create().StartRoutine(LerpHelper.Interpolate(0.5f, values.Add, null));
        host.StepFrames(5);
        // At half scale a frame counts as 0.125 s, a quarter of the 0.5 s run, so it takes four
        // frames instead of two.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], values);
    }

    /// <summary>
    /// The line after the yield runs only once inner has finished, so the recorded frame is the one
    /// on which the wait ended.
    /// </summary>
    private IEnumerator Ends(IEnumerator inner, string name)
    {
        yield return inner;
        calls.Add($"{name}@{Time.FrameCount}");
    }

    /// <summary>
    /// Invariant text keeps 0.5 from turning into 0,5 on a machine with another culture, which
    /// would break the string comparison.
    /// </summary>
    private void Record(float value) => calls.Add($"{value.ToString(CultureInfo.InvariantCulture)}@{Time.FrameCount}");

    private void Done() => calls.Add($"done@{Time.FrameCount}");
}
