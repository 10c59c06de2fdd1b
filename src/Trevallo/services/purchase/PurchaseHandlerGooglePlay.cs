using Trevallo.Kits.Store;

namespace Trevallo.Services.Purchase;

/// <summary>The Android column's handler, and so the desktop's: it drives the desktop store kit.</summary>
public class PurchaseHandlerGooglePlay : PurchaseHandlerStore
{
    public override void Init(PurchaseConfiguration configuration, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed) =>
        InitStore(CreateConfigurationBuilder(configuration), onInitSuccessful, onInitFailed);

    internal override ConfigurationBuilder CreateConfigurationBuilder(PurchaseConfiguration configuration) =>
        CreateConfigurationBuilder(configuration, "GooglePlay", p => p.GooglePlayID, SameKind);
}
