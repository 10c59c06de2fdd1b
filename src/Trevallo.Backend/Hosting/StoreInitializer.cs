using Microsoft.Extensions.Options;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Hosting;

/// <summary>Creates the schema and seeds the title data before the service takes its first request.</summary>
internal sealed class StoreInitializer(IBackendStore store, IOptions<BackendSettings> settings) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) =>
        store.InitializeAsync(settings.Value.TitleDataDefaults, cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
