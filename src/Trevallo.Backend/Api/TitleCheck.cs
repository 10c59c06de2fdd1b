/*
 * Compares the title id a client sent with the configured one, exactly and case-sensitively, and
 * returns null when they match or a ready error answer when not. Logins pass the id from the body,
 * SessionFilter the one from the header.
 */
using Trevallo.Backend.Settings;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

internal static class TitleCheck
{
    public static IResult? Check(BackendSettings settings, string? titleId)
    {
        if (string.IsNullOrEmpty(titleId))
            return ApiErrors.Result(BackendErrorCode.InvalidTitleId, "The call needs the title id.");
        return string.Equals(titleId, settings.TitleId, StringComparison.Ordinal)
            ? null
            : ApiErrors.Result(BackendErrorCode.InvalidTitleId, "This service does not serve title " + Printable(titleId) + ".");
    }

    // The refused id goes back into the message; keep it short and free of control characters.
    private static string Printable(string text)
    {
        // A 20-character id shows its first 16 and an ellipsis.
        var clipped = text.Length > 16 ? text[..16] + "…" : text;
        return "\"" + new string([.. clipped.Select(c => char.IsControl(c) ? '?' : c)]) + "\"";
    }
}
