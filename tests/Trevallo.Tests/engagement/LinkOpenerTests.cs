namespace Trevallo.Tests.Engagement;

[Collection("Host")]
public sealed class LinkOpenerTests : HostState
{
    private readonly RecordingSystemOpener system = new();
    private readonly List<(LogLevel Level, string Message)> log;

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
