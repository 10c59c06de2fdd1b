/*
 * Supplies fixed addresses, device and player to the options cases, so that links and mail texts
 * can be compared letter by letter, and collects log messages for them.
 */
namespace Trevallo.Tests.Engagement;

/// <summary>The options' outside services with the system opener recorded, a fixed device and configured addresses.</summary>
internal static class OptionsFixture
{
    public static readonly EngagementAddresses Addresses = new()
    {
        SupportMail = "help@trevallo.test",
        FacebookPage = "https://facebook.test/trevallo",
        TwitterPage = "https://twitter.test/trevallo",
        Website = "https://trevallo.test/",
    };

    /// <summary>
    /// A constant, because it also serves as a default argument below.
    /// </summary>
    public const string StorePage = "https://store.test/app/trevallo?review=1";

    /// <summary>The package's per-platform texts with the store page, as the first scene starts them.</summary>
    public static void ConfigureStorePage(string address = StorePage) =>
        Zumo.platformString.Init(new SceneObject("Zumo").AddBehaviour(new PlatformStringConfiguration
        {
            stringData = [new PlatformStringData { id = RateUsPopup.StoreUrlId, stringIOS = address, stringAndroid = address, stringFireOS = address }],
        }));

    public static readonly DeviceDescription Device = new("Test Box 3000", "Linux 6.1.0 #1 SMP");

    /// <summary>
    /// Starts from the game's own services and replaces only what reaches outside. The recorder
    /// sits behind a real LinkOpener, so refused schemes never reach it. Null addresses mean the
    /// configured ones above.
    /// </summary>
    public static OptionsServices Services(RecordingSystemOpener opener, EngagementAddresses? addresses = null, string playerId = "") =>
        OptionsSceneParts.Game(new AbsentShop(), Addresses) with
        {
            Opener = new LinkOpener(opener),
            Addresses = addresses ?? Addresses,
            Device = Device,
            Player = new Player(playerId),
        };

    /// <summary>
    /// The list keeps filling after it is returned, so call this before the action whose messages
    /// matter.
    /// </summary>
    public static List<(LogLevel Level, string Message)> CaptureLog()
    {
        var log = new List<(LogLevel, string)>();
        Log.AddSink((level, message) => log.Add((level, message)));
        return log;
    }

    private sealed class Player(string id) : IBackendPlayer
    {
        public string LoggedInPlayerId => id;
    }
}
