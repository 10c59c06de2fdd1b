/*
 * Exercises the /v1/user-data endpoint over HTTP against a freshly started service: versions,
 * quotas, removal of entries, ordering of uploads and refusal of bad bodies. A test starts a
 * factory, logs a caller in, posts updates and reads the data back to see what was stored. The
 * version number is the main witness: an applied update raises it and a refused one must leave it
 * alone. Tests that take a store name run on SQLite and, where a server is configured, on
 * PostgreSQL too.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

public sealed class UserDataApiTests
{
    /// <summary>
    /// Without a server the postgres row is left out altogether, so these theories still run on
    /// SQLite instead of being skipped.
    /// </summary>
    public static TheoryData<string> Stores =>
        PostgresDatabase.ServerConnectionString is null ? ["sqlite"] : ["sqlite", "postgres"];

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Updates_raise_the_version_by_one_and_fifty_concurrent_updates_get_fifty_versions(string store)
    {
        var (factory, database) = await PostgresDatabase.StartServiceAsync(store);
        try
        {
            var api = factory.Caller();
            await api.LoginDeviceAsync();
            var empty = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
            Assert.Equal(0, empty.DataVersion);
            Assert.Empty(empty.Data);

            // A first write takes the version from 0 to 1, although it stores two entries: the
            // version counts updates, not entries.
            var one = (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "s1", LastSaved = "12/01/2026 12:00:00" } })).As<UpdateUserDataResponse>();
            Assert.Equal(1, one.DataVersion);
            var read = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
            Assert.Equal(1, read.DataVersion);
            Assert.Equal("s1", read.Data["SaveData"].Value);
            Assert.Equal("12/01/2026 12:00:00", read.Data["LastSaved"].Value);
            // Exact equality works because no time passes on factory.Clock between the write and
            // this check.
            Assert.Equal(factory.Clock.GetUtcNow(), read.Data["SaveData"].LastUpdated);

            // The posts are started together without awaiting each one, so they compete for the
            // same player's version.
            var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
                api.PostAsync("/v1/user-data", new { data = new { SaveData = "save " + i } })));
            var versions = replies.Select(r => r.As<UpdateUserDataResponse>().DataVersion).Order().ToArray();
            // Version 1 is already taken, so fifty updates must give 2 to 51. Sorting first makes
            // the order of arrival irrelevant, while a lost update would show as a duplicate and a
            // gap.
            Assert.Equal(Enumerable.Range(2, 50).Select(v => (long)v), versions);
            Assert.Equal(51, (await api.GetAsync("/v1/user-data")).As<UserDataResponse>().DataVersion);
        }
        finally
        {
            // The service goes first, so it is no longer using the schema when the database drops
            // it.
            factory.Dispose();
            if (database is not null)
                await database.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_player_over_the_quota_of_entries_or_bytes_gets_a_code_of_its_own_and_keeps_what_was_stored(string store)
    {
        // Limits small enough to reach in a few requests: four entries and 2000 bytes for one
        // player.
        var settings = new Dictionary<string, string?> { ["Backend:Limits:MaxKeysPerPlayer"] = "4", ["Backend:Limits:MaxBytesPerPlayer"] = "2000" };
        var (factory, database) = await PostgresDatabase.StartServiceAsync(store, settings);
        try
        {
            var api = factory.Caller();
            await api.LoginDeviceAsync();
            (await api.PostAsync("/v1/user-data", new { data = new { SaveData = new string('s', 1500), LastSaved = "t" } })).As<UpdateUserDataResponse>();
            // The 1500 characters already stored and these 600 make at least 2100 bytes, over the
            // 2000 allowed, while three entries would still be within the limit of four.
            var tooBig = await api.PostAsync("/v1/user-data", new { data = new { Extra = new string('x', 600) } });
            tooBig.AssertError(BackendErrorCode.DataQuotaExceeded, 403);
            Assert.Contains("2000 bytes", tooBig.Error.Message, StringComparison.Ordinal);
            (await api.PostAsync("/v1/user-data", new { data = new { A = "1", B = "2" } })).As<UpdateUserDataResponse>();
            (await api.PostAsync("/v1/user-data", new { data = new { C = "3" } })).AssertError(BackendErrorCode.DataQuotaExceeded, 403);
            // A and B filled the four entries, so C was refused as the fifth. Two updates were
            // applied, hence version 2, and neither Extra nor C left a trace.
            var read = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
            Assert.Equal(2, read.DataVersion);
            Assert.Equal(["A", "B", "LastSaved", "SaveData"], read.Data.Keys.Order(StringComparer.Ordinal));
            // The save itself may still be replaced by one of the same size.
            (await api.PostAsync("/v1/user-data", new { data = new { SaveData = new string('t', 1500) } })).As<UpdateUserDataResponse>();
        }
        finally
        {
            factory.Dispose();
            if (database is not null)
                await database.DisposeAsync();
        }
    }

    [Fact]
    public async Task Expired_sessions_are_removed_by_the_timer_without_waiting_for_the_players_next_login()
    {
        // The short interval makes the cleanup come round many times within the test's patience.
        using var factory = new BackendFactory(new Dictionary<string, string?> { ["Backend:Cleanup:Interval"] = "00:00:00.100" });
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        await api.LoginDeviceAsync();
        factory.Clock.Advance(TimeSpan.FromDays(2));
        // Reads the database file directly, because a request to the service could itself remove
        // sessions and hide a timer that does nothing.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + factory.DatabasePath);
        await connection.OpenAsync();
        await using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM sessions";
        // The deadline uses the real clock, since the factory's clock moves only when told to and
        // would never reach it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while ((long)(await count.ExecuteScalarAsync())! > 0 && DateTime.UtcNow < deadline)
            await Task.Delay(50);
        // Counts once more after the loop, so running out of time fails with the number of
        // sessions left.
        Assert.Equal(0L, (long)(await count.ExecuteScalarAsync())!);
    }

    [Fact]
    public async Task An_upload_overtaken_by_a_newer_one_of_the_same_writer_is_not_applied()
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        // Sequence 7 is applied as version 1. Sequence 6 from the same writer then still gets a
        // success reply, but with false and the version unchanged, so a late upload is dropped
        // without being an error for the client.
        Assert.Equal(new UpdateUserDataResponse(1, true),
            (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "newer" }, writer = "device-a", writerSequence = 7 })).As<UpdateUserDataResponse>());
        Assert.Equal(new UpdateUserDataResponse(1, false),
            (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "older" }, writer = "device-a", writerSequence = 6 })).As<UpdateUserDataResponse>());
        // The stored value proves the drop. The requests after it show that writer and
        // writerSequence must come together and that a negative sequence is refused.
        Assert.Equal("newer", (await api.GetAsync("/v1/user-data")).As<UserDataResponse>().Data["SaveData"].Value);
        (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "x" }, writer = "device-a" })).AssertError(BackendErrorCode.InvalidParams, 400);
        (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "x" }, writerSequence = 9 })).AssertError(BackendErrorCode.InvalidParams, 400);
        (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "x" }, writer = "device-a", writerSequence = -1 })).AssertError(BackendErrorCode.InvalidParams, 400);
    }

    [Fact]
    public async Task Entries_are_removed_by_null_values_or_by_name()
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        await api.PostAsync("/v1/user-data", new { data = new { A = "1", B = "2", C = "3" } });
        // One request removes A by null and B by name and adds D. It counts as a single update, so
        // the version goes from 1 to 2, with C and D left.
        var reply = await api.PostRawAsync("/v1/user-data", """{"data":{"A":null,"D":"4"},"keysToRemove":["B"]}""");
        Assert.Equal(2, reply.As<UpdateUserDataResponse>().DataVersion);
        var data = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
        Assert.Equal(["C", "D"], data.Data.Keys.Order());
    }

    /// <summary>
    /// Bodies that each break one rule: empty, not JSON, a number as value, no entries, an empty
    /// key, a control character in a key, a key both set and removed, 17 entries at once, and a key
    /// of 75 characters. Keep the rest of a new body valid, or it may be refused for another
    /// reason.
    /// </summary>
    public static TheoryData<string> MalformedUpdates => new()
    {
        "",
        "not json",
        """{"data":{"SaveData":5}}""",
        """{"data":{}}""",
        """{"data":{"":"x"}}""",
        """{"data":{"a\u0007":"x"}}""",
        """{"data":{"SaveData":"x"},"keysToRemove":["SaveData"]}""",
        """{"data":{"k1":"1","k2":"1","k3":"1","k4":"1","k5":"1","k6":"1","k7":"1","k8":"1","k9":"1","k10":"1","k11":"1","k12":"1","k13":"1","k14":"1","k15":"1","k16":"1","k17":"1"}}""",
        """{"data":{"a-key-that-is-longer-than-sixty-four-characters-which-is-the-limit-for-keys":"x"}}""",
    };

    [Theory]
    [MemberData(nameof(MalformedUpdates))]
    public async Task Malformed_updates_are_refused_and_change_nothing(string body)
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        // Gives the player a known state at version 1, so a partly applied bad body would show in
        // the version or the value.
        await api.PostAsync("/v1/user-data", new { data = new { SaveData = "kept" } });
        (await api.PostRawAsync("/v1/user-data", body)).AssertError(BackendErrorCode.InvalidParams, 400);
        var data = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
        Assert.Equal(1, data.DataVersion);
        Assert.Equal("kept", data.Data["SaveData"].Value);
    }

    [Fact]
    public async Task Oversized_requests_are_refused_before_anything_changes()
    {
        // With 4096 bytes allowed, 4000 characters and the little JSON around them still fit,
        // while 5000 cannot.
        using var factory = new BackendFactory(new Dictionary<string, string?> { ["Backend:Limits:MaxRequestBytes"] = "4096" });
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        (await api.PostAsync("/v1/user-data", new { data = new { SaveData = new string('x', 4000) } })).As<UpdateUserDataResponse>();
        (await api.PostAsync("/v1/user-data", new { data = new { SaveData = new string('y', 5000) } })).AssertError(BackendErrorCode.RequestTooLarge, 413);

        // Also without a Content-Length: a streamed body is counted as it arrives.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/user-data")
        {
            Content = new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes("{\"data\":{\"SaveData\":\"" + new string('z', 9000) + "\"}}"))),
        };
        // The memory stream's length is known, so without this the client would send a
        // Content-Length and the counting of a streamed body would not be tested.
        request.Headers.TransferEncodingChunked = true;
        // This request bypasses the caller's helper methods, so it has to carry the title and the
        // login ticket itself.
        request.Headers.Add(WireFormat.TitleIdHeader, BackendFactory.TitleId);
        request.Headers.Add(WireFormat.TicketHeader, api.Ticket);
        using var response = await api.Http.SendAsync(request);
        new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync()).AssertError(BackendErrorCode.RequestTooLarge, 413);

        var data = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
        Assert.Equal(1, data.DataVersion);
        // The value still begins with x, so neither the y nor the z upload replaced the first one.
        Assert.StartsWith("xxx", data.Data["SaveData"].Value, StringComparison.Ordinal);
    }
}
