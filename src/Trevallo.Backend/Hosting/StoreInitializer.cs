using Microsoft.Extensions.Options;
using Trevallo.Backend.Identity;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Backend.Store;

namespace Trevallo.Backend.Hosting;

/// <summary>
/// Creates or updates the schema (hashing device ids still stored in the clear) and seeds the title
/// data before the service takes its first request. Taking the token signer here makes a broken
/// signing key stop the start, not the first sign-in; the same for the receipt signer. A new database
/// gets the default store catalogue.
/// </summary>
#pragma warning disable CS9113 // the signers are taken only to be created at start
internal sealed class StoreInitializer(IBackendStore store, IOptions<BackendSettings> settings, IdentityTokenSigner signer, DeviceIds deviceIds,
    IPurchaseStore purchases, ReceiptSigner receipts) : IHostedService
#pragma warning restore CS9113
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(settings.Value.TitleDataDefaults, cancellationToken, deviceIds.Hash);
        await purchases.SeedCatalogueAsync(DefaultCatalogue.Products);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
