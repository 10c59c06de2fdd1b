using System.Text;
using Trevallo.Engine.Core;

namespace Trevallo.Persistence;

/// <summary>
/// The save text: a record as a one-line JSON object of string members, in record order, with
/// nothing escaped. The reader splits at the fixed sequences the writer puts between names and
/// values, so a name or value must not hold a double quote next to a comma, colon or brace.
/// </summary>
public static class PlayfabDictionarySerializer
{
    private const string Open = "{\"";
    private const string Close = "\"}";
    private const string EntrySeparator = "\",\"";
    private const string NameSeparator = "\":\"";

    /// <summary>The save text of a record; the empty text for an empty record.</summary>
    public static string SerializeJson(IReadOnlyDictionary<string, string> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Count == 0)
            return "";
        var text = new StringBuilder("{");
        foreach (var (name, value) in record)
            text.Append('"').Append(name).Append(NameSeparator).Append(value).Append("\",");
        if (text[^1] == ',')
            text.Length--;
        return text.Append('}').ToString();
    }

    /// <summary>
    /// The record of a save text. An absent or empty text, or one without an opening brace directly
    /// followed by a double quote, gives an empty record. A piece without a name/value separator
    /// is skipped; a name that occurs twice keeps its last value.
    /// </summary>
    public static OrderedDictionary<string, string> DeserializeJson(string? text)
    {
        var record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text) || !text.Contains(Open, StringComparison.Ordinal))
            return record;
        var body = text.Replace(Open, "", StringComparison.Ordinal).Replace(Close, "", StringComparison.Ordinal);
        foreach (var piece in body.Split(EntrySeparator))
        {
            var parts = piece.Split(NameSeparator);
            if (parts.Length < 2)
            {
                Log.Warning($"A save text entry without a value was skipped: \"{piece}\".");
                continue;
            }
            record[parts[0]] = parts[1];
        }
        return record;
    }
}
