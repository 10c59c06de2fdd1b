/*
 * Checks the lookup of texts that differ by platform: Init loads a configuration, then GetString
 * picks the column of the current platform. The tests choose that platform through
 * CurrentPlatform.Use, or leave the desktop default, which reads the Android column. Failures are
 * covered at both stages: a repeated id stops Init, while an unknown id or an empty column
 * surfaces in GetString.
 */
using Kind = Trevallo.Services.CurrentPlatform.DeviceKind;

namespace Trevallo.Tests.Services;

[Collection("Host")]
public sealed class PlatformStringManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static PlatformStringConfiguration Configuration(params PlatformStringData[] data) =>
        new SceneObject("config").AddBehaviour(new PlatformStringConfiguration { stringData = data });

    /// <summary>
    /// Builds a new entry on each access, with a different text per column so that the result
    /// reveals which column was read.
    /// </summary>
    private static PlatformStringData Link => new() { id = "storeURL", stringIOS = "apple", stringAndroid = "google", stringFireOS = "amazon" };

    [Theory]
    [InlineData(Kind.IPhone, "", "apple")]
    [InlineData(Kind.Editor, "", "apple")]
    [InlineData(Kind.Android, "Pixel", "google")]
    [InlineData(Kind.Android, "Amazon KFTRWI", "amazon")]
    [InlineData(Kind.Other, "desktop", "google")]
    public void Each_platform_reads_its_column_and_the_editor_the_ios_one(Kind kind, string model, string expected)
    {
        // The platform is set before Init and GetString, so both run under the device being
        // tested.
        CurrentPlatform.Use(new CurrentPlatform(kind, model));

        Zumo.platformString.Init(Configuration(Link));

        Assert.Equal(expected, Zumo.platformString.GetString("storeURL"));
    }

    /// <summary>
    /// STOREURL fails although storeURL exists, so ids are case-sensitive. The id "support" exists
    /// but has just an iOS text, which the default Android platform cannot use.
    /// </summary>
    public static TheoryData<string, Type, string, string?> Errors => new()
    {
        { "rateURL", typeof(ArgumentException), "stringID rateURL not found. Check PlatformStringConfiguration. (Parameter 'stringID')", "stringID" },
        { "STOREURL", typeof(ArgumentException), "stringID STOREURL not found. Check PlatformStringConfiguration. (Parameter 'stringID')", "stringID" },
        { "support", typeof(MissingValueInConfigurationException), "stringID \"support\" for platform \"Android\" not found in PlatformStringConfiguration", null },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void An_unknown_id_is_an_argument_error_and_a_missing_value_the_packages_own(string id, Type type, string message, string? parameter)
    {
        Zumo.platformString.Init(Configuration(Link, new PlatformStringData { id = "support", stringIOS = "only on iOS" }));

        var error = Assert.Throws(type, () => Zumo.platformString.GetString(id));

        Assert.Equal(message, error.Message);
        // The cast yields null for the package's own exception, matching the null parameter in
        // that row.
        Assert.Equal(parameter, (error as ArgumentException)?.ParamName);
    }

    [Fact]
    public void A_repeated_id_stops_the_texts_at_the_second_one()
    {
        var config = Configuration(Link, new PlatformStringData { id = "a", stringAndroid = "1" }, Link, new PlatformStringData { id = "b", stringAndroid = "2" });

        Assert.Throws<ArgumentException>(() => Zumo.platformString.Init(config));

        // Entries are added in order until the duplicate throws: storeURL and a are kept, and b is
        // never reached.
        Assert.Equal(["storeURL", "a"], Zumo.platformString.platformStrings.Keys);
    }
}
