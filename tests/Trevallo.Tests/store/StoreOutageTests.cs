using Trevallo.Tests.Cloud;

namespace Trevallo.Tests.Store;

/// <summary>The kit when its store service goes away or comes back with another receipt key; a service of its own, since it is stopped.</summary>
[Collection("Host")]
public sealed class StoreOutageTests(CloudService service) : IClassFixture<CloudService>
{
    [Fact]
    public async Task A_store_gone_after_initialisation_fails_the_purchase_as_unavailable_and_a_receipt_under_another_key_as_signature_invalid()
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        var port = service.Port;
        await service.StopAsync();
        MainThread.BindToCurrentThread();
        try
        {
            rig.Controller.InitiatePurchase("pack1");
            rig.Pump(() => rig.Listener.Failures.Count > 0);
            Assert.Equal([("pack1", PurchaseFailureReason.PurchasingUnavailable)], rig.Listener.Failures);
            Assert.Null(rig.Sheet);

            // Back with a receipt key the kit was never given: its receipts are refused and nothing is delivered or consumed.
            File.Delete(Path.Combine(service.Directory, "backend-store-receipts.key"));
        }
        finally
        {
            await service.StartAsync(port);
            MainThread.BindToCurrentThread();
        }
        rig.Host.Tap(rig.OpenSheet("pack2").BuyButton.SceneObject);
        rig.Pump(() => rig.Listener.Failures.Count > 1);
        Assert.Equal(("pack2", PurchaseFailureReason.SignatureInvalid), rig.Listener.Failures[1]);
        Assert.Empty(rig.Listener.Purchases);
        rig.Settle();
        Assert.DoesNotContain(rig.Listener.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));
    }
}
