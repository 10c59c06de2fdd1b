/*
 * Checks how an address gets from the game to the desktop, in two halves. LinkOpener decides by
 * the form of the address whether it may go on, and a recording opener shows what it passed.
 * SystemOpener then starts the system's own program, which is tried for real on Linux with a small
 * script placed on PATH. PATH belongs to the whole process, so the second class puts it back after
 * each case.
 */
namespace Trevallo.Tests.Engagement;

[Collection("Host")]
public sealed class LinkOpenerTests : HostState
{
    private readonly RecordingSystemOpener system = new();
    private readonly List<(LogLevel Level, string Message)> log;

    /// <summary>
    /// Runs after the HostState constructor. A field initialiser would run before it and add the
    /// sink before the base class had set up its state.
    /// </summary>
    public LinkOpenerTests() => log = OptionsFixture.CaptureLog();

    [Theory]
    [InlineData("https://trevallo.test/page?a=1&b=two")]
    [InlineData("http://example.org")]
    [InlineData("HTTPS://EXAMPLE.ORG/Path")]
    [InlineData("mailto:help@trevallo.test?subject=Trevallo%20Feedback&body=%0A")]
    public void Web_and_mail_addresses_reach_the_system_opener_exactly_as_given(string address)
    {
        Assert.True(new LinkOpener(system).Open(address));

        Assert.Equal([address], system.Opened);
        Assert.DoesNotContain(log, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("smb://server/share")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("--help")]
    [InlineData(" https://example.org")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    public void Any_other_address_is_refused_with_a_warning_and_never_started(string? address)
    {
        Assert.False(new LinkOpener(system).Open(address));

        Assert.Empty(system.Opened);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("only http, https and mailto", StringComparison.Ordinal));
    }
}

/// <summary>The real system opener, with a stand-in xdg-open first on the path that writes down its arguments.</summary>
[Collection("Host")]
public sealed class SystemOpenerTests : IDisposable
{
    private readonly string bin = Directory.CreateTempSubdirectory("trevallo-opener").FullName;
    /// <summary>
    /// Read before a case changes PATH, so that Dispose can restore it.
    /// </summary>
    private readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        Directory.Delete(bin, true);
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var record = Path.Combine(bin, "arguments");
        var script = Path.Combine(bin, "xdg-open");
        // The script writes the number of its arguments and then each argument on a line of its
        // own. One intact argument therefore gives exactly two lines, "1" and the address.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The directory goes in front, so the script is found before an installed xdg-open.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        // The space, semicolon, $HOME and backquotes would each be split or expanded if a shell
        // read the address.
        const string address = "https://trevallo.test/a b?x=1;touch $HOME/pwned&y=`id`";

        Assert.True(new SystemOpener().Open(address));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Open does not promise that the script has finished. The redirection creates the file
        // before anything is written, so the loop waits for both lines and not just for the file.
        while (!File.Exists(record) || File.ReadAllLines(record).Length < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "the stand-in opener never ran");
            Thread.Sleep(20);
        }
        Assert.Equal(["1", address], File.ReadAllLines(record));
    }

    [Fact]
    public void A_missing_opener_is_logged_and_reported_as_not_opened()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var log = OptionsFixture.CaptureLog();
        // PATH now holds only the empty temporary directory, so no xdg-open can be found.
        Environment.SetEnvironmentVariable("PATH", bin);

        Assert.False(new SystemOpener().Open("https://trevallo.test/"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("could not be started", StringComparison.Ordinal));
    }
}
