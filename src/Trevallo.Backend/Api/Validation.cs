namespace Trevallo.Backend.Api;

internal static class Validation
{
    /// <summary>Non-empty, at most <paramref name="maxLength"/> characters, no control characters.</summary>
    public static bool IsPlainText(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && !text.Any(char.IsControl);
}
