using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// The device clock corrected to a trusted time (the back-end's, or the geolocation service's when not
/// logged in), so timed rewards cannot be unlocked by setting the device's clock forward. The offset
/// lives for one run; until a trusted time arrives it is zero and <see cref="Now"/> is the device clock.
/// </summary>
public static class VelTime
{
    public const string NullText = "DATE TIME STRING IS NULL!!!";
    public const string ServerError = "Error while getting Time from Playfab Server: \n";
    public const string GeolocationError = "Error while trying to get time from IPStack.";

    /// <summary>How many different unreadable texts are remembered as already reported.</summary>
    public const int ReportedTextsKept = 64;

    private static readonly HashSet<string> reportedTexts = [];
    private static bool reportedNull;
    private static TrustedTimeRequests? requests;
    private static ICrashReporter crashReporter = new LogCrashReporter();

    static VelTime() => StaticState.Register(Reset);

#pragma warning disable IDE1006, CA2211 // the game's own names for them
    /// <summary>Device now − trusted now (zero before any trusted time).</summary>
    public static TimeSpan offset { get; private set; }

    /// <summary>True once a trusted time has arrived in this run.</summary>
    public static bool didInitialTimeGrab { get; private set; }

    /// <summary>The same forms as <see cref="DateParser.defaultDateTimeFormats"/>, a copy of its own.</summary>
    public static readonly string[] defaultDateTimeFormats = [.. DateParser.defaultDateTimeFormats];
#pragma warning restore IDE1006, CA2211

    /// <summary>True when a trusted time has arrived since the last change of the application's focus.</summary>
    public static bool HasReceivedServerTime { get; private set; }

    /// <summary>Raised with <see cref="Now"/> each time a trusted time arrives.</summary>
    public static TimeEvent OnServerTimeReceived { get; } = new();

    /// <summary>The corrected now, as the device's wall clock: device now − offset.</summary>
    public static DateTime Now => DeviceClock.Now - offset;

    /// <summary>
    /// Once as the game loads, before the first scene: the invariant text forms, the focus listener,
    /// and a trusted-time request after the first login.
    /// </summary>
    public static void OnGameStarted(TrustedTimeSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ValueText.MakeProcessDefault();
        HasReceivedServerTime = false;
        requests?.Stop();
        crashReporter = sources.CrashReporter;
        requests = new TrustedTimeRequests(sources);
        requests.Start();
    }

    /// <summary>Asks for a trusted time; does nothing while a request (or its retry, or the wait for a network) is under way.</summary>
    public static void GetServerTimeAsLocalTime()
    {
        if (requests is null)
        {
            Log.Warning("VelTime: no trusted-time source was installed; the device clock stays uncorrected.");
            return;
        }
        requests.Request();
    }

    /// <summary>
    /// A stored date; unreadable text counts as midnight today on the device clock. Each unreadable text is
    /// logged and reported once per run, so a caller reading it every frame does not flood the log.
    /// </summary>
    public static DateTime Parse(string? text) => Parse(text, out _);

    /// <summary>
    /// As <see cref="Parse(string?)"/>; <paramref name="readable"/> is false when the text was unreadable, so
    /// the caller can store the midnight value it stands for in place of the text.
    /// </summary>
    public static DateTime Parse(string? text, out bool readable)
    {
        if (DateParser.TryRead(text, defaultDateTimeFormats, out var value, out var failure))
        {
            readable = true;
            return value;
        }
        readable = false;
        if (FirstReport(text))
        {
            if (text is null)
                Log.Warning(NullText);
            Log.Warning(DateParser.CouldNotParse + text);
            crashReporter.Report(failure!);
        }
        return DeviceClock.Now.Date;
    }

    private static bool FirstReport(string? text)
    {
        if (text is null)
        {
            var first = !reportedNull;
            reportedNull = true;
            return first;
        }
        if (reportedTexts.Contains(text))
            return false;
        if (reportedTexts.Count >= ReportedTextsKept)
            reportedTexts.Clear();
        reportedTexts.Add(text);
        return true;
    }

    internal static void FocusChanged() => HasReceivedServerTime = false;

    /// <summary>A trusted UTC time arrived: the corrected clock shows it as the device's zone does at that moment.</summary>
    internal static void TimeReceived(DateTime utc)
    {
        var trustedUtc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        offset = DeviceClock.Now - DeviceClock.ToLocal(trustedUtc);
        didInitialTimeGrab = true;
        HasReceivedServerTime = true;
        // The trusted clock never goes back: an answer a little behind it (travel time, a location service
        // giving whole seconds) leaves it counting on.
        if (TrustedClock.UtcNow is not { } trusted || trustedUtc > trusted)
            TrustedClock.SetTrustedUtc(trustedUtc);
        Log.Info($"Trusted time received; the device clock is {offset.TotalSeconds:F0} s off.");
        OnServerTimeReceived.Invoke(Now);
    }

    private static void Reset()
    {
        requests?.Stop();
        requests = null;
        crashReporter = new LogCrashReporter();
        reportedTexts.Clear();
        reportedNull = false;
        offset = TimeSpan.Zero;
        didInitialTimeGrab = false;
        HasReceivedServerTime = false;
        OnServerTimeReceived.RemoveAllListeners();
    }
}
