using System.Globalization;

namespace Trevallo.Util;

/// <summary>
/// The culture-independent text forms of stored values. A save written on one device reads back
/// identically on any other, whatever its language and region, so every write and read of a
/// number or a timestamp in the settings store, the local save and the cloud save goes through here.
/// </summary>
public static class ValueText
{
    /// <summary>The written form of a timestamp: local date and time, 24-hour clock.</summary>
    public const string TimestampFormat = "MM/dd/yyyy HH:mm:ss";

    private const NumberStyles IntegerStyle = NumberStyles.Integer;

    // Group separators are accepted (and ignored) on reading, never written.
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    /// <summary>
    /// Makes the invariant conventions the process default, so that text produced or parsed
    /// without an explicit culture (logs, analytics values) does not follow the device's region.
    /// Called once at start-up, before any value is stored or read.
    /// </summary>
    public static void MakeProcessDefault()
    {
        CultureInfo.DefaultThreadCurrentCulture = Invariant;
        CultureInfo.DefaultThreadCurrentUICulture = Invariant;
        CultureInfo.CurrentCulture = Invariant;
        CultureInfo.CurrentUICulture = Invariant;
    }

    public static string Write(int value) => value.ToString(Invariant);

    /// <summary>At most 7 significant digits; scientific from a decimal exponent of 7 up or -5 down.</summary>
    public static string Write(float value) => value.ToString("G7", Invariant);

    /// <summary>
    /// At most 15 significant digits; scientific from a decimal exponent of 15 up or -5 down.
    /// Whole chip amounts below 10^15 are therefore written exactly.
    /// </summary>
    public static string Write(double value) => value.ToString("G15", Invariant);

    public static string Write(DateTime value) => value.ToString(TimestampFormat, Invariant);

    /// <summary>A time left: hours (as many digits as needed), two-digit minutes and seconds, each number between <paramref name="open"/> and <paramref name="close"/>.</summary>
    public static string WriteTimeLeft(long seconds, string open = "", string close = "")
    {
        var whole = Math.Max(0, seconds);
        return open + (whole / 3600).ToString(Invariant) + close + ":"
            + open + (whole / 60 % 60).ToString("00", Invariant) + close + ":"
            + open + (whole % 60).ToString("00", Invariant) + close;
    }

    public static bool TryReadInt(string? text, out int value) =>
        int.TryParse(text, IntegerStyle, Invariant, out value);

    public static bool TryReadFloat(string? text, out float value) =>
        float.TryParse(text, FloatStyle, Invariant, out value);

    public static bool TryReadDouble(string? text, out double value) =>
        double.TryParse(text, FloatStyle, Invariant, out value);

    /// <summary>
    /// A stored amount in the read form of doubles. "NaN" and the infinities parse as numbers but
    /// are no amount of chips: a corrupt or tampered save holding one counts as not parsing, so the
    /// owner's fallback applies instead of a balance that no bet can ever be compared against.
    /// </summary>
    public static bool TryReadAmount(string? text, out double value)
    {
        if (TryReadDouble(text, out value) && double.IsFinite(value))
            return true;
        value = 0;
        return false;
    }

    /// <summary>Reads the written form (surrounding blanks allowed); false when the text is not one.</summary>
    public static bool TryReadTimestamp(string? text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), TimestampFormat, Invariant, DateTimeStyles.None, out value);

    /// <exception cref="FormatException">The text is not a 32-bit integer (out of range included).</exception>
    public static int ReadInt(string? text) =>
        TryReadInt(text, out var value) ? value : throw NotA("a 32-bit integer", text);

    /// <exception cref="FormatException">The text is not a number.</exception>
    public static float ReadFloat(string? text) =>
        TryReadFloat(text, out var value) ? value : throw NotA("a 32-bit float", text);

    /// <exception cref="FormatException">The text is not a number.</exception>
    public static double ReadDouble(string? text) =>
        TryReadDouble(text, out var value) ? value : throw NotA("a double", text);

    private static FormatException NotA(string kind, string? text) =>
        new(text is null ? $"No text where {kind} was expected." : $"\"{text}\" is not {kind}.");
}
