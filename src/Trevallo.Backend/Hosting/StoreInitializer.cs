using Microsoft.Extensions.Options;
using Trevallo.Backend.Identity;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Hosting;

/// <summary>
/// Creates or updates the schema (hashing device ids still stored in the clear) and seeds the title
/// data before the service takes its first request. Taking the token signer here makes a broken
/// signing key stop the start, not the first sign-in.
/// </summary>
#pragma warning disable CS9113 // the signer is taken only to be created at start
internal sealed class StoreInitializer(IBackendStore store, IOptions<BackendSettings> settings, IdentityTokenSigner signer, DeviceIds deviceIds) : IHostedService
#pragma warning restore CS9113
{
    public Task StartAsync(CancellationToken cancellationToken) =>
        store.InitializeAsync(settings.Value.TitleDataDefaults, cancellationToken, deviceIds.Hash);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
