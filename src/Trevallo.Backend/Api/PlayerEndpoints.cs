/*
 * Serves the signed-in player's stored entries, account info and display name, with the player id
 * taken from SessionFilter. Reading entries streams JSON straight to the response through two
 * callbacks that the store drives, one for the header and one for each entry. Writing entries
 * first sorts the request into keys to set and keys to remove, checks them against the limits, and
 * only then makes a single store call, which also decides on quota and writer order. The account
 * and display name calls are a plain read and a plain write.
 */
using System.Text.Json;
using Microsoft.Extensions.Options;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>The signed-in player's data, account info and display name.</summary>
internal static class PlayerEndpoints
{
    public static void Map(RouteGroupBuilder session)
    {
        session.MapGet("/user-data", GetUserDataAsync);
        session.MapPost("/user-data", UpdateUserDataAsync);
        session.MapGet("/account", GetAccountAsync);
        session.MapPost("/account/display-name", UpdateDisplayNameAsync);
    }

    // Written to the response entry by entry as the rows are read, so a read holds one entry at a time,
    // never the whole player (nor a second copy of it as JSON).
    private static async Task GetUserDataAsync(HttpContext context, IBackendStore store)
    {
        var response = context.Response;
        response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(response.BodyWriter);
        // Set by the first callback, so the code after the read knows whether the opening objects
        // were written.
        var started = false;
        // The header callback must run before any entry callback: it opens the "data" object that
        // the entries are written into.
        await store.ReadUserDataAsync(SessionFilter.PlayerId(context), version =>
        {
            json.WriteStartObject();
            json.WriteNumber("dataVersion", version);
            json.WriteStartObject("data");
            started = true;
            return ValueTask.CompletedTask;
        }, async (key, value, updatedAt) =>
        {
            json.WriteStartObject(key);
            json.WriteString("value", value);
            json.WriteString("lastUpdated", DateTimeOffset.FromUnixTimeMilliseconds(updatedAt));
            json.WriteEndObject();
            if (json.BytesPending > 16 * 1024)
            {
                // Flushing the JSON writer only hands its bytes to BodyWriter; the second flush
                // sends them to the client and waits when the client reads slowly. Both are needed
                // to keep memory bounded.
                await json.FlushAsync(context.RequestAborted);
                await response.BodyWriter.FlushAsync(context.RequestAborted);
            }
        }, context.RequestAborted);
        // Without the header callback no object is open, and closing one would make the JSON
        // writer throw.
        if (!started)
            return;
        // Two ends for two starts: the first closes "data", the second the outer object.
        json.WriteEndObject();
        json.WriteEndObject();
        await json.FlushAsync(context.RequestAborted);
    }

    /// <summary>
    /// Everything is validated before the store is called, so a refused request changes nothing. A
    /// null value in Data means removal, just like a key in KeysToRemove. For example, data {"a":
    /// null, "b": "1"} with keysToRemove ["a"] gives one key to set and one to remove, two entries
    /// in all.
    /// </summary>
    private static async Task<IResult> UpdateUserDataAsync(HttpContext context, IBackendStore store, IOptions<BackendSettings> settings, TimeProvider time)
    {
        var (request, error) = await JsonBody.ReadAsync<UpdateUserDataRequest>(context);
        if (request is null)
            return error!;
        var limits = settings.Value.Limits;
        // Ordinal comparison keeps keys that differ only in case apart, such as "Gold" and "gold".
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        var remove = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in request.Data ?? new Dictionary<string, string?>())
        {
            if (value is null)
                remove.Add(key);
            else
                set[key] = value;
        }
        // Runs after the loop over Data, because the conflict test needs the complete set.
        // Repeated keys, or ones already removed by a null value, collapse in the HashSet and
        // count once.
        foreach (var key in request.KeysToRemove ?? [])
        {
            // The null test must come first, since ContainsKey throws on a null key.
            if (key is null || set.ContainsKey(key))
                return ApiErrors.Result(BackendErrorCode.InvalidParams, "A key can not be both written and removed in one update.");
            remove.Add(key);
        }
        if (set.Count + remove.Count == 0)
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "The update names no entries.");
        // The count is checked ahead of the text of keys and values, so an update with too many
        // entries is refused before they are scanned.
        if (set.Count + remove.Count > limits.MaxEntriesPerUpdate)
            return ApiErrors.Result(BackendErrorCode.InvalidParams, $"An update may touch at most {limits.MaxEntriesPerUpdate} entries.");
        if (set.Keys.Concat(remove).Any(k => !Validation.IsPlainText(k, limits.MaxKeyLength)))
            return ApiErrors.Result(BackendErrorCode.InvalidParams, $"Keys must be 1 to {limits.MaxKeyLength} characters without control characters.");
        if (set.Values.Any(v => !Validation.IsStorableText(v)))
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "Values must be text without NUL or other control characters (tabs and line breaks are fine).");
        WriterSequence? writer = null;
        if (request.Writer is not null || request.WriterSequence is not null)
        {
            // Both fields must be present once either is. The pattern "is not >= 0" is true for
            // null as well as for negative numbers, so a missing sequence is refused here too; 0
            // is accepted.
            if (!Validation.IsPlainText(request.Writer, 128) || request.WriterSequence is not >= 0)
                return ApiErrors.Result(BackendErrorCode.InvalidParams, "writer (1 to 128 characters) and writerSequence (0 or more) go together.");
            writer = new WriterSequence(request.Writer!, request.WriterSequence.Value);
        }
        // The quota goes along with the update because it depends on what the player already has
        // stored, which this method does not read.
        var update = await store.UpdateUserDataAsync(SessionFilter.PlayerId(context), set, remove, time.GetUtcNow().ToUnixTimeMilliseconds(), writer,
            new DataQuota(limits.MaxKeysPerPlayer, limits.MaxBytesPerPlayer));
        if (update.OverQuota)
        {
            return ApiErrors.Result(BackendErrorCode.DataQuotaExceeded,
                $"The update would leave this player over the quota of {limits.MaxKeysPerPlayer} entries and {limits.MaxBytesPerPlayer} bytes; nothing was written.");
        }
        // Applied is passed through as the store reports it: an update that was not applied still
        // gets a success answer, so clients have to look at the flag.
        return Results.Json(new UpdateUserDataResponse(update.DataVersion, update.Applied), WireFormat.Json);
    }

    /// <summary>
    /// The session can be live while the store returns no player, hence the null case.
    /// </summary>
    private static async Task<IResult> GetAccountAsync(HttpContext context, IBackendStore store)
    {
        var player = await store.GetPlayerAsync(SessionFilter.PlayerId(context));
        return player is null
            ? ApiErrors.Result(BackendErrorCode.AccountNotFound, "The account of this session no longer exists.")
            : Results.Json(new AccountInfoResponse(LoginService.ToAccountInfo(player)), WireFormat.Json);
    }

    private static async Task<IResult> UpdateDisplayNameAsync(HttpContext context, IBackendStore store, IOptions<BackendSettings> settings)
    {
        var (request, error) = await JsonBody.ReadAsync<DisplayNameRequest>(context);
        if (request is null)
            return error!;
        var max = settings.Value.Limits.MaxDisplayNameLength;
        // Trimmed before the check, so the limit applies to the name that is stored and returned:
        // "  Ann " becomes "Ann", and a name of only spaces becomes empty and is refused.
        var name = request.DisplayName?.Trim();
        // The maximum counts text elements, not UTF-16 units, so an emoji made of a surrogate pair
        // counts as one.
        if (!Validation.IsDisplayName(name, max))
        {
            return ApiErrors.Result(BackendErrorCode.InvalidParams,
                $"The display name must be 1 to {max} characters without control, direction-changing or invisible characters.");
        }
        await store.SetDisplayNameAsync(SessionFilter.PlayerId(context), name!);
        return Results.Json(new DisplayNameResponse(name!), WireFormat.Json);
    }
}
