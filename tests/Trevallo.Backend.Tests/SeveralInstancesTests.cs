/*
 * Checks that several backend instances on one database act as one service, on PostgreSQL and on a
 * shared SQLite file. Most tests start two instances, send one player's calls to both and compare
 * versions, tickets and links; one does so through a reverse proxy with fully started servers.
 * Others cover stores racing to create the schema, a database with no connections left, and the
 * pool size an instance gets. Resources are declared database first, so that using disposes of the
 * instances before the database under them.
 */
using System.Collections.Concurrent;
using Npgsql;
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>Instances share nothing but the store: a player can be served by any of them.</summary>
public sealed class SeveralInstancesTests
{
    [PostgresFact]
    public async Task Instances_starting_together_create_the_schema_once()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The stores are built first and then started through Task.Run, so that their
        // initializations overlap even where one would run synchronously at its start.
        var stores = Enumerable.Range(0, 6).Select(_ => new PostgresBackendStore(database.ConnectionString)).ToArray();
        try
        {
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync(StoreContract.Defaults))));
            // Any store would do. An initialization that lost the race and threw would already
            // have failed at WhenAll, so this checks that the defaults were stored intact.
            Assert.Equal(StoreContract.Defaults, await stores[3].GetTitleDataAsync());
        }
        finally
        {
            foreach (var store in stores)
                await store.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task Two_instances_on_one_postgres_database_serve_one_player_in_turns()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        using var first = new BackendFactory(postgresConnectionString: database.ConnectionString);
        using var second = new BackendFactory(postgresConnectionString: database.ConnectionString);
        await AssertSharedAsync(first, second);
    }

    [Fact]
    public async Task Two_instances_on_one_sqlite_file_serve_one_player_in_turns()
    {
        using var first = new BackendFactory();
        // Pointing the second factory at the first one's file is all that joins them. It is
        // declared later and so is disposed of first, while the file's own factory still stands.
        using var second = new BackendFactory(new Dictionary<string, string?> { ["Backend:Storage:SqlitePath"] = first.DatabasePath });
        await AssertSharedAsync(first, second);
    }

    /// <summary>
    /// Starts a full server with its own data directory, so that the instances can share state
    /// through PostgreSQL but not through local files. Log lines are tagged with the instance
    /// number and go into a concurrent queue, because both servers write to it at once; the test
    /// later reads them to see who served what.
    /// </summary>
    private static Task<BackendHandle> StartInstanceAsync(string connectionString, int instance, ConcurrentQueue<(int Instance, string Line)> lines,
        string directory) =>
        BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = Path.Combine(directory, "instance-" + instance),
            TitleId = BackendFactory.TitleId,
            Log = (_, line) => lines.Enqueue((instance, line)),
            Settings = new Dictionary<string, string?>
            {
                ["Backend:Storage:Provider"] = "postgres",
                ["Backend:Storage:PostgresConnectionString"] = connectionString,
                // Every instance behind one balancer carries the same keys.
                ["Backend:Identity:SigningKey"] = BackendFactory.SigningKey,
                ["Backend:Identity:DeviceIdKey"] = BackendFactory.DeviceIdKey,
                ["Backend:TrustForwardedHeaders"] = "true",
                ["Backend:Limits:SignInFailureLimit"] = "3",
            },
        });

    [PostgresFact]
    public async Task Two_instances_behind_a_load_balancer_share_one_players_versions_writer_order_tickets_and_sign_in_lockout()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        using var directory = new TempDirectory();
        var lines = new ConcurrentQueue<(int Instance, string Line)>();
        await using var first = await StartInstanceAsync(database.ConnectionString, 0, lines, directory.Path);
        await using var second = await StartInstanceAsync(database.ConnectionString, 1, lines, directory.Path);
        await using var proxy = await ReverseProxy.StartAsync(first.BaseAddress, second.BaseAddress);
        using var proxyHttp = new HttpClient { BaseAddress = proxy.BaseAddress };
        using var firstHttp = new HttpClient { BaseAddress = first.BaseAddress };
        using var secondHttp = new HttpClient { BaseAddress = second.BaseAddress };
        var api = new ApiCaller(proxyHttp);
        // These callers go past the proxy, so a check can be aimed at one particular instance.
        var direct = new[] { new ApiCaller(firstHttp), new ApiCaller(secondHttp) };

        // Logins of one device, handed out in turn: one account, and every ticket good on either instance.
        var logins = new List<LoginResponse>();
        for (var i = 0; i < 4; i++)
            logins.Add(await api.LoginDeviceAsync("shared-device"));
        Assert.Single(logins.Select(l => l.PlayFabId).Distinct());
        foreach (var login in logins)
        {
            foreach (var instance in direct)
            {
                instance.Ticket = login.SessionTicket;
                Assert.Equal(login.PlayFabId, (await instance.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo.PlayFabId);
            }
        }

        // Concurrent updates through the balancer: each gets its own version, one above another.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => api.PostAsync("/v1/user-data", new { data = new { SaveData = "s" + i } })));
        // Replies come back in request order, not in the order the updates were stored, hence the
        // sort. The versions must be exactly 1 to 20: two updates that both read 7 and wrote 8
        // would give a duplicate 8 and leave 20 missing.
        Assert.Equal(Enumerable.Range(1, 20).Select(v => (long)v), replies.Select(r => r.As<UpdateUserDataResponse>().DataVersion).Order());

        // One writer's uploads keep their order whichever instance takes each of them.
        Assert.True((await api.PostAsync("/v1/user-data", new { data = new { SaveData = "five" }, writer = "run", writerSequence = 5 })).As<UpdateUserDataResponse>().Applied);
        // Sequence 4 arrives after 5 has been stored, so it is stale: the call succeeds but
        // reports Applied false.
        Assert.False((await api.PostAsync("/v1/user-data", new { data = new { SaveData = "four" }, writer = "run", writerSequence = 4 })).As<UpdateUserDataResponse>().Applied);
        // An equal sequence is not applied either; a writer's number must be strictly higher than
        // its last one.
        Assert.False((await api.PostAsync("/v1/user-data", new { data = new { SaveData = "five again" }, writer = "run", writerSequence = 5 })).As<UpdateUserDataResponse>().Applied);
        Assert.True((await api.PostAsync("/v1/user-data", new { data = new { SaveData = "six" }, writer = "run", writerSequence = 6 })).As<UpdateUserDataResponse>().Applied);
        foreach (var instance in direct)
        {
            var data = (await instance.GetAsync("/v1/user-data")).As<UserDataResponse>();
            // 20 concurrent updates plus the applied sequences 5 and 6 make 22. The two uploads
            // that were not applied did not raise the version.
            Assert.Equal(22, data.DataVersion);
            Assert.Equal("six", data.Data["SaveData"].Value);
        }

        // Wrong passwords counted on both instances lock the login on both.
        await api.IdentityTokenAsync("facebook", "ann");
        // Three failures match the SignInFailureLimit of 3 set above. With the proxy taking turns
        // they fall two on one instance and one on the other, so a count kept per instance would
        // not reach the limit.
        for (var i = 0; i < 3; i++)
            (await api.PostAsync("/v1/identity/facebook/sign-in", new { login = "ann", password = "wrong-guess" })).AssertError(BackendErrorCode.InvalidCredentials, 401);
        foreach (var instance in direct)
            (await instance.PostAsync("/v1/identity/facebook/sign-in", new { login = "ann", password = "secret-ann" })).AssertError(BackendErrorCode.TooManyRequests, 429);

        // The balancer really spread the work over both.
        foreach (var instance in new[] { 0, 1 })
        {
            // These checks match the wording of the request log, so a change to that text has to
            // be made here as well.
            Assert.Contains(lines, l => l.Instance == instance && l.Line.Contains("POST /v1/login/device answered 200", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Instance == instance && l.Line.Contains("POST /v1/user-data answered 200", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Instance == instance && l.Line.Contains("/sign-in answered 401", StringComparison.Ordinal));
        }
    }

    [PostgresFact]
    public async Task A_database_out_of_connections_is_answered_503_with_retry_after_and_the_next_try_succeeds()
    {
        var server = PostgresDatabase.ServerConnectionString!;
        // A random suffix keeps runs on one server apart. The name goes into the SQL unquoted,
        // since PostgreSQL takes no parameters for identifiers; lower-case letters, digits and
        // underscores need no quoting.
        var name = "trevallo_busy_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            // With room for two connections the shortage is easy to bring about. PostgreSQL does
            // not apply this limit to superusers, so the test depends on the server's user being
            // an ordinary role.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name} CONNECTION LIMIT 2", admin);
            await create.ExecuteNonQueryAsync();
        }
        var busy = new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
        try
        {
            using var factory = new BackendFactory(new Dictionary<string, string?> { ["Backend:Limits:BusyRetryAfter"] = "00:00:03" }, busy);
            var api = factory.Caller();
            // Shows that the service works before the shortage, and leaves its pool with an open
            // connection that takes one of the two places.
            await api.LoginDeviceAsync("before");
            // Someone else takes the database's other connection; logins that need a connection of their own are refused by PostgreSQL (53300).
            await using var other = new NpgsqlConnection(busy + ";Pooling=false");
            await other.OpenAsync();
            // Eight logins at once need more connections than the one place left to the service.
            // They are posted without the caller's helper so that the Retry-After header can be
            // read from the raw response.
            var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
                api.Http.PostAsync("/v1/login/device", new StringContent(
                    $$"""{"titleId":"{{BackendFactory.TitleId}}","deviceId":"d{{i}}","createAccount":true}""", System.Text.Encoding.UTF8, "application/json"))));
            Assert.DoesNotContain(replies, r => (int)r.StatusCode == 500);
            var refused = replies.Where(r => (int)r.StatusCode == 503).ToArray();
            // Without this the loop below could pass on an empty array, having checked nothing.
            Assert.NotEmpty(refused);
            foreach (var reply in refused)
            {
                // The delay is the configured BusyRetryAfter of 00:00:03, so the setting is shown
                // to reach the client.
                Assert.Equal(TimeSpan.FromSeconds(3), reply.Headers.RetryAfter?.Delta);
                var body = await reply.Content.ReadAsStringAsync();
                Assert.Contains("\"code\":1308", body, StringComparison.Ordinal);
                // The driver's name must not appear, as a sign that its exception text is kept out
                // of the reply.
                Assert.DoesNotContain("Npgsql", body, StringComparison.Ordinal);
            }
            // Pooling is off for this connection, so closing it really ends the server session and
            // frees the place. A pooled one would stay open and the login below could still be
            // refused.
            await other.CloseAsync();
            await api.LoginDeviceAsync("after");
        }
        finally
        {
            // Idle pooled connections outlive the factory and would block the drop. Clearing the
            // pools closes them, and FORCE ends any session that remains.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(server);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// The rows fix the precedence: an explicit setting wins (12 over 50), then a maximum in the
    /// connection string under either spelling, then the default. A minimum pool size alone does
    /// not count as a choice of maximum.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Username=u", null, StorageSettings.DefaultPostgresPoolSize)]
    [InlineData("Host=db;Username=u;Maximum Pool Size=50", null, 50)]
    [InlineData("Host=db;Username=u;MaxPoolSize=7", null, 7)]
    [InlineData("Host=db;Username=u;Minimum Pool Size=5", null, StorageSettings.DefaultPostgresPoolSize)]
    [InlineData("Host=db;Username=u;Maximum Pool Size=50", 12, 12)]
    public void Each_instance_opens_at_most_its_pool_size_small_by_default(string connectionString, int? setting, int expected)
    {
        var built = StoreFactory.PostgresConnectionString(new StorageSettings { PostgresConnectionString = connectionString, PostgresMaxPoolSize = setting });
        // Parsing the result back compares the size Npgsql will use, not the spelling of the
        // string.
        Assert.Equal(expected, new NpgsqlConnectionStringBuilder(built).MaxPoolSize);
        // Npgsql's own default equals PostgreSQL's default connection limit: one instance could take them all.
        Assert.True(StorageSettings.DefaultPostgresPoolSize * 4 < 100 - 3);
    }

    /// <summary>
    /// Expects two instances on one store in which the player has no data yet, since the versions
    /// are counted from 1.
    /// </summary>
    private static async Task AssertSharedAsync(BackendFactory first, BackendFactory second)
    {
        var a = first.Caller();
        var b = second.Caller();
        var login = await a.LoginDeviceAsync("shared-device");
        // The second caller never logs in for its first calls; it uses the ticket that the other
        // instance issued.
        b.Ticket = login.SessionTicket;
        // Even numbers go to the first instance and odd ones to the second, ten each, all in
        // flight together, so the version numbering is contested between instances and not just
        // within one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            (i % 2 == 0 ? a : b).PostAsync("/v1/user-data", new { data = new { SaveData = "s" + i } })));
        Assert.Equal(Enumerable.Range(1, 20).Select(v => (long)v), replies.Select(r => r.As<UpdateUserDataResponse>().DataVersion).Order());
        Assert.Equal(20, (await b.GetAsync("/v1/user-data")).As<UserDataResponse>().DataVersion);
        // A token issued by one instance is accepted by the other: they share the signing key.
        var token = await a.IdentityTokenAsync("facebook", "ann");
        (await b.PostAsync("/v1/link/facebook", new { accessToken = token })).As<EmptyResponse>();
        // The link was made through the second instance and is read through the first, so neither
        // may answer from account data it remembers.
        Assert.NotNull((await a.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo.FacebookId);
        Assert.Equal(login.PlayFabId, (await b.LoginDeviceAsync("shared-device")).PlayFabId);
    }
}
