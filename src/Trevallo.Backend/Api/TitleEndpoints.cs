/*
 * Answers two GET calls, one with title data from the store and one with the time.
 */
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>Title data and the server's clock.</summary>
internal static class TitleEndpoints
{
    public static void Map(RouteGroupBuilder session)
    {
        session.MapGet("/title-data", async (IBackendStore store) =>
            Results.Json(new TitleDataResponse(await store.GetTitleDataAsync()), WireFormat.Json));
        // Asks ServerClock rather than the machine's clock, whose time could go backwards between
        // answers.
        session.MapGet("/time", async (ServerClock clock) => Results.Json(new TimeResponse(await clock.NowAsync()), WireFormat.Json));
    }
}
