using System.Text.Json;

namespace Trevallo.Engagement;

/// <summary>
/// A field of the location check's answer, read only when it has the kind it should have: a null, a missing
/// field or a surprise leaves that one field unset instead of losing the whole answer.
/// </summary>
internal static class CheckAnswerFields
{
    public static string? Text(JsonElement owner, string name) =>
        Field(owner, name, JsonValueKind.String) is { } value ? value.GetString() : null;

    public static double? Number(JsonElement owner, string name) =>
        Field(owner, name, JsonValueKind.Number) is { } value && value.TryGetDouble(out var number) ? number : null;

    public static int? Integer(JsonElement owner, string name) =>
        Field(owner, name, JsonValueKind.Number) is { } value && value.TryGetInt32(out var number) ? number : null;

    /// <summary>Only a JSON true is true.</summary>
    public static bool Flag(JsonElement owner, string name) => Field(owner, name, JsonValueKind.True) is not null;

    public static JsonElement? Field(JsonElement owner, string name, JsonValueKind kind) =>
        owner.ValueKind == JsonValueKind.Object && owner.TryGetProperty(name, out var value) && value.ValueKind == kind ? value : null;
}
