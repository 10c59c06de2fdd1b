/*
 * Checks which services the package's configuration object starts, in what order, and what
 * prevents a start. Place puts a "Zumo" object with its configurations into the active scene. The
 * tests need no further call, because adding the ZumoConfiguration behaviour already wakes and
 * initialises the package. Results are read from the captured log, mainly through Started, and
 * from the static Zumo services. Each test has its own host and log sink, both released in
 * Dispose.
 */
using static Trevallo.Services.ZumoConfiguration;

namespace Trevallo.Tests.Services;

[Collection("Host")]
public sealed class ZumoConfigurationTests : IDisposable
{
    /// <summary>
    /// The sequence expected with every switch on. Achievements have no entry, because their switch
    /// only changes how the leaderboards start.
    /// </summary>
    private static readonly string[] Order = ["platform strings", "purchases", "leaderboards", "ads", "sharing", "notifications", "analytics"];

    private readonly HeadlessHost host = new();
    private readonly List<(LogLevel Level, string Message)> log = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public ZumoConfigurationTests()
    {
        sink = (level, message) => log.Add((level, message));
        Log.AddSink(sink);
        // Without the Amazon switch the test device counts as Android, so this entry makes the
        // purchases step create the scripted handler and not one that talks to a store.
        PurchaseManager.instance.handler[CurrentPlatform.ANDROID] = () => new ScriptedPurchaseHandler();
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
    }

    /// <summary>A configuration object as a scene's builder makes one, with the given switches and texts.</summary>
    private static ZumoConfiguration Place(string switches, params (string Id, string Android)[] strings)
    {
        var zumo = SceneLoader.ActiveScene.CreateRoot("Zumo");
        // The strings are added first because the ZumoConfiguration below takes a reference to
        // them and starts as soon as it is added. The Android and iOS texts differ, so reading one
        // back also shows which platform was chosen.
        var platformStrings = zumo.AddBehaviour(new PlatformStringConfiguration
        {
            stringData = [.. strings.Select(s => new PlatformStringData { id = s.Id, stringAndroid = s.Android, stringIOS = "ios " + s.Id })],
        });
        // Matches whole words between spaces. A misspelt switch name turns nothing on and raises
        // no error.
        bool On(string name) => switches.Split(' ').Contains(name);
        // The switches and references are set in the initialiser, before AddBehaviour runs the
        // start that reads them.
        return zumo.AddBehaviour(new ZumoConfiguration
        {
            IAP = On("IAP"),
            Achievements = On("Achievements"),
            Leaderboards = On("Leaderboards"),
            Ads = On("Ads"),
            Sharing = On("Sharing"),
            Notifications = On("Notifications"),
            Analytics = On("Analytics"),
            isAmazon = On("isAmazon"),
            platformStringConfiguration = platformStrings,
            purchaseConfiguration = zumo.AddBehaviour<PurchaseConfiguration>(),
            leaderboardConfiguration = zumo.AddBehaviour<LeaderboardConfiguration>(),
            adConfiguration = zumo.AddBehaviour<AdConfiguration>(),
            analyticsConfiguration = zumo.AddBehaviour<AnalyticsConfiguration>(),
        });
    }

    /// <summary>
    /// Keeps only the start lines and cuts off their prefix, so "Zumo: starting ads" becomes "ads".
    /// Log order is preserved, which lets tests compare sequences.
    /// </summary>
    private List<string> Started => [.. log.Select(l => l.Message).Where(m => m.StartsWith("Zumo: starting ", StringComparison.Ordinal)).Select(m => m["Zumo: starting ".Length..])];

    [Fact]
    public void The_package_starts_the_platform_first_then_its_services_in_the_fixed_order()
    {
        Place("IAP Achievements Leaderboards Ads Sharing Notifications Analytics", ("storeURL", "https://store.example/trevallo"));

        var lines = log.Select(l => l.Message).ToList();
        Assert.Equal(["Zumo awake", "Zumo init"], lines.Take(2));
        Assert.Equal(Order, Started);
        var warning = lines.IndexOf("Unsupported platform: " + DeviceModel.Name);
        // The platform must be settled after the awake and init lines (0 and 1) and before the
        // first service. A missing warning has index -1 and falls outside the range too.
        Assert.InRange(warning, 2, lines.IndexOf(StartLine("platform strings")));
        Assert.True(isInitialised);
        Assert.Equal(CurrentPlatform.ANDROID, CurrentPlatform.instance.platform);
        Assert.Equal("https://store.example/trevallo", Zumo.platformString.GetString("storeURL"));
        Assert.IsType<ScriptedPurchaseHandler>(Zumo.purchase.purchaseHandler);
        // The Achievements switch shows up here, as a setting of the leaderboards, and not as a
        // step of its own.
        Assert.True(Zumo.leaderboards.usesAchievements);
        Assert.NotNull(Zumo.ads.configuration);
        Assert.NotNull(Zumo.analytics.configuration);
    }

    /// <summary>
    /// Each row gives the switches and the steps they should cause. Achievements alone add no step,
    /// and the last row names its switches out of order to show that the sequence does not follow
    /// the text.
    /// </summary>
    public static TheoryData<string, string[]> Switches => new()
    {
        { "", ["platform strings"] },
        { "Achievements", ["platform strings"] },
        { "IAP", ["platform strings", "purchases"] },
        { "Leaderboards", ["platform strings", "leaderboards"] },
        { "Ads", ["platform strings", "ads"] },
        { "Sharing", ["platform strings", "sharing"] },
        { "Notifications", ["platform strings", "notifications"] },
        { "Analytics", ["platform strings", "analytics"] },
        { "Analytics IAP Sharing", ["platform strings", "purchases", "sharing", "analytics"] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_service_starts_only_when_its_switch_is_on_and_the_platform_strings_always(string switches, string[] started)
    {
        Place(switches, ("storeURL", "url"));

        Assert.Equal(started, Started);
        Assert.Equal("url", Zumo.platformString.GetString("storeURL"));
        // The service objects exist whether started or not, so an absent handler or configuration
        // is the sign that a step was skipped.
        Assert.Equal(started.Contains("purchases"), Zumo.purchase.purchaseHandler is not null);
        Assert.Equal(started.Contains("leaderboards"), Zumo.leaderboards.configuration is not null);
        Assert.Equal(started.Contains("ads"), Zumo.ads.configuration is not null);
        Assert.Equal(started.Contains("analytics"), Zumo.analytics.configuration is not null);
        // Nothing starts the achievements, and a service that did start says it has no handler here.
        Assert.DoesNotContain(AbsentService.AbsentLine("Achievements"), log.Select(l => l.Message));
        Assert.Equal(started.Contains("sharing"), log.Select(l => l.Message).Contains(AbsentService.AbsentLine("Sharing")));
    }

    [Fact]
    public void A_second_configuration_object_only_wakes()
    {
        Place("", ("storeURL", "first"));

        var second = Place("IAP Analytics isAmazon", ("storeURL", "second"), ("other", "text"));
        // The second object has already been placed with other switches and texts. Calling Init
        // directly as well shows that the guard covers both ways in.
        second.Init();

        Assert.Equal(2, log.Count(l => l.Message == "Zumo awake"));
        Assert.Equal(1, log.Count(l => l.Message == "Zumo init"));
        Assert.Equal(["platform strings"], Started);
        Assert.Equal("first", Zumo.platformString.GetString("storeURL"));
        Assert.Null(Zumo.purchase.purchaseHandler);
        // The second object's isAmazon switch would have given Fire OS, so Android here means that
        // its switches were not applied.
        Assert.Equal(CurrentPlatform.ANDROID, CurrentPlatform.instance.platform);
    }

    [Fact]
    public void A_repeated_platform_string_ends_the_sequence_there_for_good()
    {
        // The third string repeats the first id, so the platform strings step fails after two
        // texts are stored. Purchases and analytics come later in the sequence and never start.
        Place("IAP Analytics", ("storeURL", "url"), ("support", "mail"), ("storeURL", "again"));
        // A faultless second object does not resume the sequence, because the package counts as
        // initialised even though it stopped early.
        Place("IAP Analytics", ("storeURL", "url"));

        Assert.Equal(["platform strings"], Started);
        // The text stored first stays; the repeated "again" does not replace it.
        Assert.Equal("url", Zumo.platformString.GetString("storeURL"));
        Assert.Equal("mail", Zumo.platformString.GetString("support"));
        Assert.Null(Zumo.purchase.purchaseHandler);
        Assert.Null(Zumo.analytics.configuration);
        Assert.True(isInitialised);
        var error = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Zumo init stopped at platform strings", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", CurrentPlatform.ANDROID, false)]
    [InlineData("isAmazon", CurrentPlatform.FIREOS, true)]
    public void The_amazon_switch_makes_any_device_fire_os_and_keeps_the_amazon_game_services_object(string switches, string platform, bool kept)
    {
        // The object has to exist before the package starts, because the start decides whether it
        // is kept.
        var amazon = SceneLoader.ActiveScene.CreateRoot(AmazonGameCircleManagerName);

        Place(switches);
        // One frame lets a requested destruction take effect before IsDestroyed is read.
        host.Step();

        Assert.Equal(platform, CurrentPlatform.instance.platform);
        Assert.Equal(!kept, amazon.IsDestroyed);
    }
}
