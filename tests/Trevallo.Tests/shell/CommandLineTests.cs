/*
 * Pins what CommandLine.Parse makes of an argument list: either options with a null error, or null
 * options with an error that names the mistake.
 */
namespace Trevallo.Tests.Shell;

public sealed class CommandLineTests
{
    /// <summary>
    /// Without --window the size is 1600x900. The "shots" case keeps that size although --window
    /// 1280x720 follows it: what comes after a command is not read as an option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null, 1600, 900, false)]
    [InlineData(new[] { "--data-dir", "/tmp/a", "--window", "1280x720" }, null, "/tmp/a", null, 1280, 720, false)]
    [InlineData(new[] { "--backend", "http://127.0.0.1:5000", "--fullscreen" }, null, null, "http://127.0.0.1:5000", 1600, 900, true)]
    [InlineData(new[] { "analyze", "--json" }, "analyze", null, null, 1600, 900, false)]
    [InlineData(new[] { "shots", "/tmp/s", "--window", "1280x720" }, "shots", null, null, 1600, 900, false)]
    [InlineData(new[] { "bench" }, "bench", null, null, 1600, 900, false)]
    public void Options_are_read(string[] args, string? command, string? dataDir, string? backend, int width, int height, bool fullscreen)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(command, options.Command);
        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(backend, options.Backend);
        Assert.Equal((width, height), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(fullscreen, options.Fullscreen);
    }

    /// <summary>
    /// "100x100" is well formed and still refused, so the size has a lower bound too. A value that
    /// starts with dashes counts as missing, and "analyze" is a command only as the first argument.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "big" }, "--window needs a size")]
    [InlineData(new[] { "--window", "100x100" }, "--window needs a size")]
    [InlineData(new[] { "--backend", "ftp://x" }, "--backend needs an http")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--fullscreen" }, "--data-dir needs a value")]
    [InlineData(new[] { "--play-forever" }, "Unknown argument")]
    [InlineData(new[] { "--fullscreen", "analyze" }, "Unknown argument")]
    public void Mistakes_are_named(string[] args, string expected)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Analyze_keeps_its_own_arguments()
    {
        var options = CommandLine.Parse(["analyze", "--json", "--other"], out _);

        // An unknown option such as --other would be an error on its own; after the command it is
        // passed on in order.
        Assert.Equal(["--json", "--other"], options!.CommandArgs);
    }
}
