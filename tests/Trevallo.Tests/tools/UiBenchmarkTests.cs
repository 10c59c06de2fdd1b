/*
 * Runs the UI benchmark for 200 frames and checks its printed report, so both assertions depend on
 * the report's exact wording.
 */
namespace Trevallo.Tests.Tools;

[Collection("Host")]
public sealed class UiBenchmarkTests
{
    [Fact]
    public void A_busy_screen_with_tweens_and_a_drag_allocates_nothing_per_frame()
    {
        var output = new StringWriter();
        UiBenchmark.Run(output, frames: 200);
        var report = output.ToString();
        Assert.Contains("UI screen (64 labels, 40 tweens, a drag)", report);
        Assert.Contains(", 0 bytes allocated over 200 frames.", report);
    }
}
