/*
 * Turns the JSON object of facts about a country into an immutable record. LocationData calls Read
 * when the answer holds such an object and otherwise keeps a default instance, whose language list
 * is empty and whose other values are unset.
 */
using System.Text.Json;

namespace Trevallo.Engagement;

/// <summary>The location check's facts about the caller's country; empty when the answer has none.</summary>
public sealed record IpStackLocation
{
    public int? GeonameId { get; init; }

    public string? Capital { get; init; }

    public IReadOnlyList<IpStackLanguage> Languages { get; init; } = [];

    public string? CountryFlag { get; init; }

    public string? CountryFlagEmoji { get; init; }

    public string? CountryFlagEmojiUnicode { get; init; }

    public string? CallingCode { get; init; }

    /// <summary>False when the answer does not say.</summary>
    public bool IsEu { get; init; }

    /// <summary>
    /// Entries of the languages array that are not objects are dropped, so an array of one object
    /// and the number 5 gives one language. The spread runs the query at once; a lazy one would
    /// touch the JsonDocument after the caller has disposed it.
    /// </summary>
    internal static IpStackLocation Read(JsonElement location) => new()
    {
        GeonameId = CheckAnswerFields.Integer(location, "geoname_id"),
        Capital = CheckAnswerFields.Text(location, "capital"),
        Languages = CheckAnswerFields.Field(location, "languages", JsonValueKind.Array) is { } languages
            ? [.. languages.EnumerateArray().Where(l => l.ValueKind == JsonValueKind.Object)
                .Select(l => new IpStackLanguage(CheckAnswerFields.Text(l, "code"), CheckAnswerFields.Text(l, "name"), CheckAnswerFields.Text(l, "native")))]
            : [],
        CountryFlag = CheckAnswerFields.Text(location, "country_flag"),
        CountryFlagEmoji = CheckAnswerFields.Text(location, "country_flag_emoji"),
        CountryFlagEmojiUnicode = CheckAnswerFields.Text(location, "country_flag_emoji_unicode"),
        CallingCode = CheckAnswerFields.Text(location, "calling_code"),
        IsEu = CheckAnswerFields.Flag(location, "is_eu"),
    };
}
