using System.Globalization;
using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Profile;

namespace Trevallo.Engagement;

/// <summary>
/// The time-zone offset at the player's address, as the last time lookup found it (kept on the device
/// only), and UTC times turned into that zone's wall clock.
/// </summary>
public sealed class IpStackUTCConverter(IpStackAPI api)
{
    public const string UtcOffsetKey = "utcOffsetKey";

    /// <summary>The widest offset a date-time text can carry; no time zone lies further from UTC.</summary>
    public static readonly TimeSpan MaxOffset = TimeSpan.FromHours(18);

    /// <summary>The stored offset; zero when none is stored or the stored text is not one.</summary>
    public static TimeSpan UtcOffset
    {
        get => Stored() ?? TimeSpan.Zero;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value.Duration(), MaxOffset, nameof(value));
            SettingsStore.Current.SetString(UtcOffsetKey, value.ToString("c", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A lookup has stored an offset (a text that is not one counts as none, so the next use asks again).</summary>
    public static bool DidGetFirstServerTime => Stored() is not null;

    /// <summary>
    /// <paramref name="utc"/> on the wall clock at the player's address: at once with a stored offset,
    /// otherwise after a time lookup; a failed answer when the lookup fails or the sum leaves the calendar.
    /// </summary>
    public void UtcToLocalAsync(DateTime utc, Action<ServerTimeResponse> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (utc.Kind == DateTimeKind.Local)
            utc = utc.ToUniversalTime();
        if (Stored() is { } offset)
        {
            done(Shift(utc, offset));
            return;
        }
        api.GetServerTimeAsync(true, response =>
            done(response.WasSuccess && Stored() is { } found ? Shift(utc, found) : new ServerTimeResponse()));
    }

    private static ServerTimeResponse Shift(DateTime utc, TimeSpan offset)
    {
        var ticks = utc.Ticks + offset.Ticks;
        return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? ServerTimeResponse.WallClockSuccess(new DateTime(ticks))
            : new ServerTimeResponse();
    }

    private static TimeSpan? Stored()
    {
        var text = SettingsStore.Current.GetString(UtcOffsetKey, "");
        if (text.Length == 0)
            return null;
        if (TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var offset) && offset.Duration() <= MaxOffset)
            return offset;
        Log.Warning($"The stored time-zone offset \"{text}\" is not one; it counts as none.");
        return null;
    }
}
