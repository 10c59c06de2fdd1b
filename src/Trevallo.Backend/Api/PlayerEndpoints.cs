using Microsoft.Extensions.Options;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Backend.Wire;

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

    private static async Task<IResult> GetUserDataAsync(HttpContext context, IBackendStore store)
    {
        var snapshot = await store.GetUserDataAsync(SessionFilter.PlayerId(context));
        var data = snapshot.Entries.ToDictionary(
            e => e.Key,
            e => new UserDataRecord(e.Value.Value, DateTimeOffset.FromUnixTimeMilliseconds(e.Value.UpdatedAt)),
            StringComparer.Ordinal);
        return Results.Json(new UserDataResponse(data, snapshot.DataVersion), WireFormat.Json);
    }

    private static async Task<IResult> UpdateUserDataAsync(HttpContext context, IBackendStore store, IOptions<BackendSettings> settings, TimeProvider time)
    {
        var (request, error) = await JsonBody.ReadAsync<UpdateUserDataRequest>(context);
        if (request is null)
            return error!;
        var limits = settings.Value.Limits;
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        var remove = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in request.Data ?? new Dictionary<string, string?>())
        {
            if (value is null)
                remove.Add(key);
            else
                set[key] = value;
        }
        foreach (var key in request.KeysToRemove ?? [])
        {
            if (key is null || set.ContainsKey(key))
                return ApiErrors.Result(ErrorCode.InvalidParams, "A key can not be both written and removed in one update.");
            remove.Add(key);
        }
        if (set.Count + remove.Count == 0)
            return ApiErrors.Result(ErrorCode.InvalidParams, "The update names no entries.");
        if (set.Count + remove.Count > limits.MaxEntriesPerUpdate)
            return ApiErrors.Result(ErrorCode.InvalidParams, $"An update may touch at most {limits.MaxEntriesPerUpdate} entries.");
        if (set.Keys.Concat(remove).Any(k => !Validation.IsPlainText(k, limits.MaxKeyLength)))
            return ApiErrors.Result(ErrorCode.InvalidParams, $"Keys must be 1 to {limits.MaxKeyLength} characters without control characters.");
        WriterSequence? writer = null;
        if (request.Writer is not null || request.WriterSequence is not null)
        {
            if (!Validation.IsPlainText(request.Writer, 128) || request.WriterSequence is not >= 0)
                return ApiErrors.Result(ErrorCode.InvalidParams, "writer (1 to 128 characters) and writerSequence (0 or more) go together.");
            writer = new WriterSequence(request.Writer!, request.WriterSequence.Value);
        }
        var update = await store.UpdateUserDataAsync(SessionFilter.PlayerId(context), set, remove, time.GetUtcNow().ToUnixTimeMilliseconds(), writer);
        return Results.Json(new UpdateUserDataResponse(update.DataVersion, update.Applied), WireFormat.Json);
    }

    private static async Task<IResult> GetAccountAsync(HttpContext context, IBackendStore store)
    {
        var player = await store.GetPlayerAsync(SessionFilter.PlayerId(context));
        return player is null
            ? ApiErrors.Result(ErrorCode.AccountNotFound, "The account of this session no longer exists.")
            : Results.Json(new AccountInfoResponse(LoginService.ToAccountInfo(player)), WireFormat.Json);
    }

    private static async Task<IResult> UpdateDisplayNameAsync(HttpContext context, IBackendStore store, IOptions<BackendSettings> settings)
    {
        var (request, error) = await JsonBody.ReadAsync<DisplayNameRequest>(context);
        if (request is null)
            return error!;
        var max = settings.Value.Limits.MaxDisplayNameLength;
        var name = request.DisplayName?.Trim();
        if (!Validation.IsPlainText(name, max))
            return ApiErrors.Result(ErrorCode.InvalidParams, $"The display name must be 1 to {max} characters without control characters.");
        await store.SetDisplayNameAsync(SessionFilter.PlayerId(context), name!);
        return Results.Json(new DisplayNameResponse(name!), WireFormat.Json);
    }
}
