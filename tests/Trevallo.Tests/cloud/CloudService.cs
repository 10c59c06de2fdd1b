using Microsoft.Data.Sqlite;
using Trevallo.Backend.Hosting;

namespace Trevallo.Tests.Cloud;

/// <summary>
/// A real back-end running in the test process on a loopback port, with its own database, shared
/// by the tests of one class. Every game device made against it is a new account unless it reuses a key store.
/// </summary>
public sealed class CloudService : IAsyncLifetime
{
    private BackendHandle? handle;

    public string Directory { get; } = System.IO.Directory.CreateTempSubdirectory("trevallo-cloud-service-").FullName;

    public Uri Address => handle?.BaseAddress ?? throw new InvalidOperationException("The service is not running.");

    public int Port { get; private set; }

    public async Task InitializeAsync() => await StartAsync(0);

    public async Task DisposeAsync()
    {
        await StopAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left to the system's temp cleaning.
        }
    }

    /// <summary>Starts the service on the given port (0: any), on the same database as before.</summary>
    public async Task StartAsync(int port)
    {
        handle = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = Directory,
            TitleId = CloudOptions.DefaultTitleId,
            Port = port,
            // Every test signs in several times from this one address.
            Settings = new Dictionary<string, string?> { ["Backend:Limits:LoginPermitLimit"] = "100000" },
        });
        Port = handle.BaseAddress.Port;
    }

    public async Task StopAsync()
    {
        if (handle is not null)
            await handle.DisposeAsync();
        handle = null;
    }

    /// <summary>Sets one title data entry as an operator could leave it; null removes it.</summary>
    public void SetTitleData(string key, string? value)
    {
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(Directory, BackendServer.DatabaseFileName));
        connection.Open();
        using var command = connection.CreateCommand();
        if (value is null)
        {
            command.CommandText = "DELETE FROM title_data WHERE data_key = $k";
        }
        else
        {
            command.CommandText = "INSERT INTO title_data (data_key, data_value) VALUES ($k, $v) ON CONFLICT (data_key) DO UPDATE SET data_value = $v";
            command.Parameters.AddWithValue("$v", value);
        }
        command.Parameters.AddWithValue("$k", key);
        command.ExecuteNonQuery();
    }
}
