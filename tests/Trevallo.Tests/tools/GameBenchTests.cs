namespace Trevallo.Tests.Tools;

[Collection("Host")]
public sealed class GameBenchTests
{
    [Fact]
    public void The_bench_plays_its_hands_at_every_speed_and_reports_each()
    {
        var output = new StringWriter();
        var results = GameBench.Run(2, output);

        Assert.Equal([GameSpeed.SpeedType.Normal, GameSpeed.SpeedType.Fast, GameSpeed.SpeedType.SuperFast], results.Select(r => r.Speed));
        Assert.All(results, r => Assert.Equal(2, r.Hands));
        // Faster speeds take fewer frames for the same hands.
        Assert.True(results[0].Frames > results[1].Frames && results[1].Frames > results[2].Frames);
        // Timed steps, card turns and the settling of a hand reuse their waits: a frame in which
        // nothing moves allocates nothing.
        Assert.All(results, r => Assert.Equal(0, r.StillFramesAllocating));
        Assert.Equal(3, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
