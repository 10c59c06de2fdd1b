using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>Reading of the doubles the profile stores as text.</summary>
internal static class ProfileValues
{
    /// <summary>
    /// A stored amount in the read form of doubles. "NaN" and the infinities parse as numbers but
    /// are no amount of chips: a corrupt or tampered save holding one counts as not parsing, so the
    /// owner's fallback applies instead of a balance that no bet can ever be compared against.
    /// </summary>
    public static bool TryReadAmount(string? text, out double value)
    {
        if (ValueText.TryReadDouble(text, out value) && double.IsFinite(value))
            return true;
        value = 0;
        return false;
    }
}
