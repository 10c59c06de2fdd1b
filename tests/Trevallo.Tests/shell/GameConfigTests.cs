/*
 * Checks how GameConfig.Load merges the shipped configuration file with the one in the data
 * directory, and what it logs on the way. Each test writes JSON into one or both folders, calls
 * Load(shipped, data), then compares the resulting properties and the captured log entries.
 * Severity is part of the contract: a broken file, a non-web address or an unusable mail address
 * logs an Error, while an unusable entry or a missing shipped file logs a Warning. In each case
 * Load still returns a usable configuration.
 */
namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class GameConfigTests() : ConfigFileTests("config")
{
    [Fact]
    public void The_data_directory_file_overrides_single_entries_of_the_shipped_one()
    {
        File.WriteAllText(Path.Combine(shipped, GameConfig.FileName), """{ "titleId": "ABCDE", "backend": "", "fontBold": "/fonts/b.ttf" }""");
        // The data file carries a comment and a trailing comma, which strict JSON forbids, so the
        // test also fails if the parser's lenient options are lost. It leaves out titleId and
        // fontBold, which must then come through from the shipped file.
        File.WriteAllText(Path.Combine(data, GameConfig.FileName), """
            { "backend": "https://cloud.example:8443", // comments are allowed
              "multisampling": "Off",
            }
            """);

        var config = GameConfig.Load(shipped, data);

        Assert.Equal("ABCDE", config.TitleId);
        Assert.Equal("https://cloud.example:8443", config.Backend);
        Assert.Equal("/fonts/b.ttf", config.FontBold);
        Assert.Equal(Multisampling.Off, config.Multisampling);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("[1, 2]", "is not a JSON object")]
    [InlineData("""{ "backend": "file:///etc/passwd" }""", "is not an http(s) address")]
    [InlineData("""{ "geolocation": "ftp://geo.example/" }""", "is not an http(s) address")]
    public void A_broken_file_keeps_the_defaults_and_says_why(string content, string expected)
    {
        File.WriteAllText(Path.Combine(shipped, GameConfig.FileName), content);

        var config = GameConfig.Load(shipped, data);

        Assert.Equal(GameConfig.DefaultTitleId, config.TitleId);
        Assert.Equal("", config.Backend);
        Assert.Equal("", config.Geolocation);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case spoils one entry in a different way: wrong length, wrong type, out of range,
    /// unknown key, or a value that is no Multisampling name. The string "1" must not pass as an
    /// enum number.
    /// </summary>
    [Theory]
    [InlineData("""{ "titleId": "TOOLONG" }""")]
    [InlineData("""{ "titleId": 12345 }""")]
    [InlineData("""{ "backendTimeoutSeconds": -1 }""")]
    [InlineData("""{ "colour": "green" }""")]
    [InlineData("""{ "multisampling": "8x" }""")]
    [InlineData("""{ "multisampling": "1" }""")]
    [InlineData("""{ "multisampling": true }""")]
    public void Unusable_entries_are_ignored_with_a_warning(string content)
    {
        File.WriteAllText(Path.Combine(shipped, GameConfig.FileName), content);

        var config = GameConfig.Load(shipped, data);

        // The same three defaults are checked for every case, so a bad entry may not disturb its
        // neighbours either.
        Assert.Equal(GameConfig.DefaultTitleId, config.TitleId);
        Assert.Equal(10, config.BackendTimeoutSeconds);
        Assert.Equal(Multisampling.Auto, config.Multisampling);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_shipped_file_is_reported_and_defaults_apply()
    {
        var config = GameConfig.Load(shipped, data);

        Assert.Equal(GameConfig.DefaultTitleId, config.TitleId);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_support_mail_and_the_pages_are_read_and_the_data_directory_may_change_them()
    {
        File.WriteAllText(Path.Combine(shipped, GameConfig.FileName), """
            { "supportMail": "help@maker.test", "facebookPage": "https://facebook.test/m", "twitterPage": "https://twitter.test/m",
              "website": "https://maker.test" }
            """);
        File.WriteAllText(Path.Combine(data, GameConfig.FileName), """{ "website": "" }""");

        var addresses = GameConfig.Load(shipped, data).Addresses;

        // One comparison covers all four addresses and relies on EngagementAddresses having value
        // equality.
        Assert.Equal(new EngagementAddresses
        {
            SupportMail = "help@maker.test",
            FacebookPage = "https://facebook.test/m",
            TwitterPage = "https://twitter.test/m",
            Website = "",
        }, addresses);
    }

    /// <summary>
    /// The first two cases would add fields to a mailto link. In the third, the verbatim string
    /// keeps \n as two characters, which the JSON parser then turns into a real line break.
    /// </summary>
    [Theory]
    [InlineData("help@maker.test?cc=someone@else.test")]
    [InlineData("help@maker.test&body=x")]
    [InlineData(@"help@maker.test\nBcc: x@y.z")]
    [InlineData("not an address")]
    public void A_support_mail_that_would_change_the_mail_link_is_ignored(string address)
    {
        File.WriteAllText(Path.Combine(shipped, GameConfig.FileName), """{ "supportMail": "help@maker.test" }""");
        File.WriteAllText(Path.Combine(data, GameConfig.FileName), "{ \"supportMail\": \"" + address + "\" }");

        // The refused entry falls back to the shipped address, not to the built-in default.
        Assert.Equal("help@maker.test", GameConfig.Load(shipped, data).Addresses.SupportMail);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("supportMail", StringComparison.Ordinal));
    }
}
