/*
 * Gives BenchCommand.Run a missing, zero or negative count and a trailing --fast, expecting exit
 * code 2 and no output each time.
 */
namespace Trevallo.Tests.Tools;

public sealed class BenchCommandTests
{
    [Theory]
    [InlineData("--hands")]
    [InlineData("--hands", "0")]
    [InlineData("--repeat", "-3")]
    [InlineData("--hands", "5", "--fast")]
    public void A_bad_argument_is_refused_before_anything_is_measured(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(2, BenchCommand.Run(args, output));
        Assert.Empty(output.ToString());
    }
}
