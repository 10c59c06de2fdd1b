/*
 * Checks that the text of a settling bet is rebuilt only when it would read differently. Step
 * returns the new line or null when the line last returned still holds, and Forget drops that
 * memory. One instance is used throughout, so the order of the calls is part of the test.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class SettleCountTextTests
{
    private const string Win = "#1CFD37";
    private const string Lose = "#FF3B30";
    private const string Arrow = " <sprite=0 tint> ";

    [Fact]
    public void A_count_builds_its_line_again_only_when_the_figure_it_shows_changes()
    {
        using var host = new HeadlessHost();
        var count = new SettleCountText();

        Assert.Equal("$25<color=#1CFD37> <sprite=0 tint> $25</color>", count.Step(25, 40, Win, Arrow, 0f));
        // 25.15 still reads $25.
        Assert.Null(count.Step(25, 40, Win, Arrow, 0.01f));
        // 25 + 15 × 0.5 = 32.5 is shown as $33, and 32.65 at the next step rounds to the same
        // figure, so that call returns null.
        Assert.Equal("$25<color=#1CFD37> <sprite=0 tint> $33</color>", count.Step(25, 40, Win, Arrow, 0.5f));
        Assert.Null(count.Step(25, 40, Win, Arrow, 0.51f));
        Assert.Equal("$25<color=#1CFD37> <sprite=0 tint> $40</color>", count.Step(25, 40, Win, Arrow, 1f));

        // Something else was shown in between: the same figure is written again.
        count.Forget();
        Assert.Equal("$25<color=#1CFD37> <sprite=0 tint> $40</color>", count.Step(25, 40, Win, Arrow, 1f));
        // Another stake or colour at the same figure is another line.
        Assert.Equal("$40<color=#1CFD37> <sprite=0 tint> $40</color>", count.Step(40, 40, Win, Arrow, 1f));
        // Stake and figure match the line before; the colour alone forces a new one.
        Assert.Equal("$40<color=#FF3B30> <sprite=0 tint> $40</color>", count.Step(40, 40, Lose, Arrow, 0f));
    }
}
