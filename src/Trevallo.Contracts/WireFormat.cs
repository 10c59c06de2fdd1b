/*
 * Holds the version, header names and JSON options that both ends of the wire must share. The
 * options are built once, when the static property is initialized, and that one instance serves
 * every caller.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Trevallo.Contracts;

/// <summary>The JSON conventions of the wire format, shared by the service and its clients.</summary>
public static class WireFormat
{
    public const string Version = "v1";
    public const string TicketHeader = "X-Session-Ticket";
    public const string TitleIdHeader = "X-Title-Id";

    public static JsonSerializerOptions Json { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        // The first resolver that knows a type wins, so generated metadata comes before
        // reflection.
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(WireJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        // Locks the shared instance; changing an option afterwards throws.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
