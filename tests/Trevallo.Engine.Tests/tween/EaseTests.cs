/*
 * Checks the easing functions behind the tweens: names parse and print back unchanged, curves
 * begin at 0 and end at 1, and chosen points match hand-computed values. Names feeds one theory
 * with each name, and the other tests call Ease directly.
 */
namespace Trevallo.Engine.Tests.Tween;

public sealed class EaseTests
{
    /// <summary>
    /// The list is written by hand, so a new ease is covered only once its name is added here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in new[]
        {
            "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
            "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint",
            "easeInSine", "easeOutSine", "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo",
            "easeInCirc", "easeOutCirc", "easeInOutCirc", "linear", "spring", "easeInBounce", "easeOutBounce",
            "easeInOutBounce", "easeInBack", "easeOutBack", "easeInOutBack", "easeInElastic", "easeOutElastic",
            "easeInOutElastic",
        })
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_ease_name_is_known_and_starts_and_ends_exactly(string name)
    {
        Assert.True(Ease.TryParse(name, out var ease));
        Assert.Equal(name, Ease.Name(ease));
        // Compared without a tolerance, because a tween that ends exactly on its target relies on
        // exact end values.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Just inside the ends the curve is near them (no jumps at the endpoints).
        Assert.InRange(Ease.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Ease.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    /// <summary>
    /// The expected values follow from the formulas: EaseInOutQuint at 0.25 is 16 * 0.25^5 =
    /// 0.015625, and EaseOutBounce first reaches 1 at 1/2.75, where 7.5625 * t * t = 1.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseType.EaseOutBounce, 1f / 2.75f, 1f)]
    [InlineData(EaseType.EaseInOutQuint, 0.25f, 0.015625f)]
    public void Eases_follow_their_curves(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(ease, t), 0.0001f);
    }

    [Fact]
    public void Back_and_elastic_eases_overshoot_and_out_of_range_progress_is_clamped()
    {
        Assert.True(Ease.Evaluate(EaseType.EaseInBack, 0.3f) < 0f);
        Assert.True(Ease.Evaluate(EaseType.EaseOutBack, 0.7f) > 1f);
        Assert.True(Ease.Evaluate(EaseType.EaseOutElastic, 0.1f) > 1f);
        // Progress is clamped before the curve is applied, so -2 counts as 0 and 7 as 1, with no
        // overshoot; NaN gives 0.
        Assert.Equal(0f, Ease.Evaluate(EaseType.EaseOutBack, -2f));
        Assert.Equal(1f, Ease.Evaluate(EaseType.EaseInBack, 7f));
        Assert.Equal(0f, Ease.Evaluate(EaseType.EaseInQuad, float.NaN));
        // TryParse reports an unknown name, whereas Parse falls back to Linear without throwing.
        Assert.False(Ease.TryParse("easeSideways", out _));
        Assert.Equal(EaseType.Linear, Ease.Parse("easeSideways"));
    }
}
