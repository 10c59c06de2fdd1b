using Trevallo.Engine.Platform;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>The save times of the cloud bookkeeping: written in the timestamp form, read tolerantly.</summary>
internal static class SaveTimes
{
    /// <summary>The device's local time now, as stored under "LastSaved".</summary>
    public static string NowText() => ValueText.Write(DeviceClock.Now);

    /// <summary>Reads a save time with the profile's date reader.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        if (ProfileServices.Current.Dates.Read(text) is not { } parsed)
            return false;
        time = parsed;
        return true;
    }
}
