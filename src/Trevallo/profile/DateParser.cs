using System.Globalization;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;

namespace Trevallo.Profile;

/// <summary>
/// Reads the dates the game and its earlier versions stored: the general parse first (it takes the
/// written form "MM/dd/yyyy HH:mm:ss"), then each of the known exact forms in turn.
/// </summary>
public static class DateParser
{
    public const string CouldNotParse = "Could not parse: ";

#pragma warning disable IDE1006, CA2211 // the game's own name for it
    /// <summary>Tried in this order; the first that matches wins. 20 to 23 have a point between minutes and seconds.</summary>
    public static readonly string[] defaultDateTimeFormats =
    [
        "MM/dd/yyyy HH:mm:ss",
        "MM/dd/yyyy h:mm:ss tt",
        "MM/dd/yyyy hh:mm:ss tt",
        "MM/dd/yyyy",
        "dd/MM/yyyy HH:mm:ss",
        "dd/MM/yyyy h:mm:ss tt",
        "dd/MM/yyyy hh:mm:ss tt",
        "dd/MM/yyyy",
        "yyyy-MM-ddTHH:mm:ss.FFFFFFZ",
        "yyyy-MM-ddTHH:mm:ss.FFFFZ",
        "yyyy-MM-ddTHH:mm:ss.FFFZ",
        "yyyy-MM-ddTHH:mm:ss.FFZ",
        "yyyy-MM-ddTHH:mm:ssZ",
        "yyyy-MM-dd HH:mm:ssZ",
        "yyyy-MM-dd HH:mm:ss.FFFFFF",
        "yyyy-MM-dd HH:mm:ss.FFFF",
        "yyyy-MM-dd HH:mm:ss.FFF",
        "yyyy-MM-dd HH:mm:ss.FF",
        "yyyy-MM-dd HH:mm:ss",
        "yyyy-MM-dd HH:mm.ss.FFFF",
        "yyyy-MM-dd HH:mm.ss.FFF",
        "yyyy-MM-dd HH:mm.ss.FF",
        "yyyy-MM-dd HH:mm.ss",
    ];
#pragma warning restore IDE1006, CA2211

    /// <summary>The date, or year 1 (logged) when no form reads it, so a wait measured from it is over.</summary>
    public static DateTime Parse(string? text)
    {
        if (TryRead(text, defaultDateTimeFormats, out var value))
            return value;
        Log.Warning(CouldNotParse + text);
        return DateTime.MinValue;
    }

    /// <summary>
    /// The steps both tolerant parsers share. A text carrying a zone (the UTC designator) is read as the
    /// device's wall clock. Allocates nothing when the text is no date: a stamp may be read every frame.
    /// </summary>
    internal static bool TryRead(string? text, string[] formats, out DateTime value)
    {
        value = default;
        if (text is null)
            return false;
        var invariant = CultureInfo.InvariantCulture;
        if (DateTime.TryParse(text, invariant, DateTimeStyles.None, out var general))
        {
            value = AsDeviceWallClock(general);
            return true;
        }
        foreach (var format in formats)
        {
            if (DateTime.TryParseExact(text, format, invariant, DateTimeStyles.None, out var exact))
            {
                value = AsDeviceWallClock(exact);
                return true;
            }
        }
        return false;
    }

    // The parser turns a zoned text into the system zone's time; the device's zone may differ in tests.
    private static DateTime AsDeviceWallClock(DateTime parsed) =>
        parsed.Kind == DateTimeKind.Local ? DeviceClock.ToLocal(parsed.ToUniversalTime()) : parsed;
}
