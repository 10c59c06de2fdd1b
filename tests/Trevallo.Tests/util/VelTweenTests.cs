/*
 * Tests VelTween at two levels: the table BuildTable makes from a VelTweenObject for the tween
 * kit, and the state of a scene object after real tweens. VelTween.NULL, equal to float.MinValue,
 * marks a value as not set, so its key is left out of the table. The host runs at 0.1 s a frame,
 * which turns durations directly into frame counts.
 */
using System.Numerics;

namespace Trevallo.Tests.Util;

[Collection("Host")]
public sealed class VelTweenTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.1 };

    public void Dispose() => host.Dispose();

    [Fact]
    public void Only_set_values_and_callbacks_reach_the_kit_but_time_delay_ease_and_space_always_do()
    {
        var bare = VelTween.BuildTable(new VelTweenObject { time = 0.5f });
        Assert.Equal(["delay", "easeType", "islocal", "time"], bare.Keys.Order(StringComparer.Ordinal));

        Action onComplete = () => { };
        var target = new SceneObject("receiver");
        var full = VelTween.BuildTable(new VelTweenObject(1f, VelTween.NULL, float.MaxValue, 0.2f, 0.1f, VelTween.EaseType_easeOutBack, islocal: false)
        {
            alpha = 0.5f,
            oncomplete = onComplete,
            oncompletetarget = target,
            oncompleteparams = 7,
        });
        Assert.Equal(1f, full["x"]);
        // y was given as NULL and z as float.MaxValue; both extremes count as not set.
        Assert.False(full.Contains("y"));
        Assert.False(full.Contains("z"));
        Assert.Equal(0.5f, full["alpha"]);
        Assert.Same(onComplete, full["oncomplete"]);
        Assert.Same(target, full["oncompletetarget"]);
        Assert.Equal(7, full["oncompleteparams"]);
        Assert.False(full.Contains("onstart"));
        Assert.Equal("easeOutBack", full["easeType"]);
        Assert.Equal(false, full["islocal"]);
    }

    [Fact]
    public void The_ease_constants_are_their_own_names_and_all_known_to_the_kit()
    {
        var constants = typeof(VelTween).GetFields().Where(f => f.Name.StartsWith("EaseType_", StringComparison.Ordinal)).ToList();
        // The fixed count also guards the loop below, which would pass without checking anything
        // if reflection found no fields.
        Assert.Equal(32, constants.Count);
        foreach (var field in constants)
        {
            var value = (string)field.GetValue(null)!;
            Assert.Equal(field.Name["EaseType_".Length..], value);
            // Eases travel to the kit as text, so the compiler cannot catch a misspelt one. The
            // value doubles as the failure message and names the culprit.
            Assert.True(Ease.TryParse(value, out _), value);
        }
        Assert.Equal(float.MinValue, VelTween.NULL);
    }

    [Fact]
    public void Moves_scales_and_fades_run_to_their_targets_and_stop_ends_them()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddBehaviour<Canvas>();
        var arrow = new SceneObject("arrow", canvas);
        var image = arrow.AddBehaviour<Image>();
        var completed = 0;

        // Only y is given, so x has to stay at 0 in the final position.
        VelTween.MoveTo(arrow, new VelTweenObject(VelTween.NULL, 10f, VelTween.NULL, 0.5f, 0f, VelTween.EaseType_linear) { oncomplete = () => completed++ });
        VelTween.ScaleOut(arrow, 0.3f, 0.2f, VelTween.EaseType_easeInQuad);
        VelTween.FadeOut(arrow, 0f, 0.25f, VelTween.EaseType_linear, 0f);
        // Six frames make 0.6 s, enough to outlast the 0.5 s move, so its callback must have run
        // exactly once.
        host.StepFrames(6);

        Assert.Equal(new Vector2(0, 10), arrow.Transform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, arrow.Transform.LocalScale);
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(1, completed);

        VelTween.ScaleIn(arrow, 1f, 0f, VelTween.EaseType_linear);
        host.StepFrames(3);
        VelTween.Stop(arrow);
        host.StepFrames(10);
        // Three frames bring the linear 1 s scale from 0 to 0.3, and ten more would have finished
        // it had Stop not worked. The tolerance absorbs rounding from summing steps of 0.1.
        Assert.Equal(0.3f, arrow.Transform.LocalScale.X, 0.001f);
    }
}
