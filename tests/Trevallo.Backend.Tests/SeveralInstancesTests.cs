using Trevallo.Backend.Storage;
using Trevallo.Backend.Tests.Support;
using Trevallo.Backend.Wire;

namespace Trevallo.Backend.Tests;

/// <summary>Instances share nothing but the store: a player can be served by any of them.</summary>
public sealed class SeveralInstancesTests
{
    [PostgresFact]
    public async Task Instances_starting_together_create_the_schema_once()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var stores = Enumerable.Range(0, 6).Select(_ => new PostgresBackendStore(database.ConnectionString)).ToArray();
        try
        {
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync(StoreContract.Defaults))));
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
        using var second = new BackendFactory(new Dictionary<string, string?> { ["Backend:Storage:SqlitePath"] = first.DatabasePath });
        await AssertSharedAsync(first, second);
    }

    private static async Task AssertSharedAsync(BackendFactory first, BackendFactory second)
    {
        var a = first.Caller();
        var b = second.Caller();
        var login = await a.LoginDeviceAsync("shared-device");
        b.Ticket = login.SessionTicket;
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            (i % 2 == 0 ? a : b).PostAsync("/v1/user-data", new { data = new { SaveData = "s" + i } })));
        Assert.Equal(Enumerable.Range(1, 20).Select(v => (long)v), replies.Select(r => r.As<UpdateUserDataResponse>().DataVersion).Order());
        Assert.Equal(20, (await b.GetAsync("/v1/user-data")).As<UserDataResponse>().DataVersion);
        // A token issued by one instance is accepted by the other: they share the signing key.
        var token = await a.IdentityTokenAsync("facebook", "ann");
        (await b.PostAsync("/v1/link/facebook", new { accessToken = token })).As<EmptyResponse>();
        Assert.NotNull((await a.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo.FacebookId);
        Assert.Equal(login.PlayFabId, (await b.LoginDeviceAsync("shared-device")).PlayFabId);
    }
}
