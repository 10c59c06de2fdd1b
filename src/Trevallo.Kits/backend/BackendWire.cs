/*
 * Gathers the header names, serializer settings and record shapes for talking JSON with the
 * back-end. Data versions are long and login times DateTimeOffset here, where the public results
 * use uint and DateTime, so values need converting in between.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trevallo.Kits.Backend;

/// <summary>The JSON shapes of the back-end's answers that differ from the public result types.</summary>
internal static class BackendWire
{
    public const string TicketHeader = "X-Session-Ticket";
    public const string TitleIdHeader = "X-Title-Id";

    /// <summary>
    /// Web defaults write camelCase names ("SessionTicket" as "sessionTicket") and ignore case when
    /// reading; null properties are left out of what is written.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public sealed record LoginAnswer(string PlayFabId, string EntityId, string SessionTicket, DateTimeOffset TicketExpires,
        bool NewlyCreated, DateTimeOffset? LastLoginTime, UserAccountInfo? AccountInfo);

    public sealed record ErrorAnswer(int Code, string? Error, string? Message);

    public sealed record UserDataAnswer(Dictionary<string, UserDataRecord>? Data, long DataVersion);

    /// <summary>
    /// An answer that leaves out "applied" counts as applied, through the constructor's default.
    /// </summary>
    public sealed record UpdateUserDataAnswer(long DataVersion, bool Applied = true);

    public sealed record TitleDataAnswer(Dictionary<string, string>? Data);

    public sealed record TimeAnswer(DateTimeOffset Time);

    public sealed record AccountInfoAnswer(UserAccountInfo AccountInfo);

    public sealed record DisplayNameAnswer(string DisplayName);

    public sealed record EmptyAnswer;
}
