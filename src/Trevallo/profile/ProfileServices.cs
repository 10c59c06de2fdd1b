using Trevallo.Engine.Core;

namespace Trevallo.Profile;

/// <summary>
/// The services the profile reports to: analytics, the cloud save, the pop-ups it asks for, and
/// the reader of stored dates. The profile is the process's, so these are too: the start of the
/// game installs them (<see cref="Use"/>); until then, and in a build without them, each is a
/// named stand-in that says once that it is absent.
/// </summary>
public sealed record ProfileServices
{
    private static ProfileServices? current;

    static ProfileServices() => StaticState.Register(() => current = null);

    public required IGameAnalytics Analytics { get; init; }

    /// <summary>Uploads the synchronised keys to the cloud when the balance changes.</summary>
    public required ICloudUpload CloudUpload { get; init; }

    public required IRateUsPopup RateUs { get; init; }

    /// <summary>Shows the got-coins pop-up with the amount credited.</summary>
    public required IGotCoinsPopup GotCoins { get; init; }

    /// <summary>Reads stored dates.</summary>
    public required IDateReader Dates { get; init; }

    /// <summary>The services the profile reports to now.</summary>
    public static ProfileServices Current => current ??= Absent();

    public static void Use(ProfileServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        current = services;
    }

    /// <summary>No service yet: the stand-ins, and stored dates read by the tolerant parser.</summary>
    public static ProfileServices Absent() => new()
    {
        Analytics = new AbsentAnalytics(),
        CloudUpload = new AbsentCloudUpload(),
        RateUs = new AbsentRateUsPopup(),
        GotCoins = new GotCoinsPopups(),
        Dates = new TolerantDates(),
    };
}
