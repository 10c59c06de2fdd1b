/*
 * Stores what the kit reports, for tests to assert on afterwards. Each callback runs Check first,
 * then adds to Calls and to the state for its own kind, so Calls alone holds the order across
 * kinds.
 */
namespace Trevallo.Tests.Store;

/// <summary>A store listener that keeps every answer in order, checks that each came on the main thread, and answers purchases as told.</summary>
internal sealed class RecordingStoreListener : IStoreListener
{
    public IStoreController? Controller { get; private set; }

    public IExtensionProvider? Extensions { get; private set; }

    public List<InitializationFailureReason> InitFailures { get; } = [];

    public List<Product> Purchases { get; } = [];

    public List<(string ProductId, PurchaseFailureReason Reason)> Failures { get; } = [];

    /// <summary>Every answer by name, in the order it came.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Counted, not thrown, so a wrong thread shows only in tests that assert zero.
    /// </summary>
    public int OffMainThread { get; private set; }

    /// <summary>
    /// Pending leaves a purchase owed until ConfirmPendingPurchase; Complete has it consumed at
    /// once. Set it before the purchase arrives.
    /// </summary>
    public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Pending;

    /// <summary>
    /// Initialisation answers only: a controller counts once, each failure adds one, and purchases
    /// add nothing.
    /// </summary>
    public int Answers => (Controller is null ? 0 : 1) + InitFailures.Count;

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Check();
        Calls.Add("initialized");
        Controller = controller;
        Extensions = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Check();
        Calls.Add("init failed " + reason);
        InitFailures.Add(reason);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        Check();
        Calls.Add("purchase " + e.purchasedProduct.definition.id);
        Purchases.Add(e.purchasedProduct);
        return Answer;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Check();
        Calls.Add("failed " + product.definition.id + " " + reason);
        Failures.Add((product.definition.id, reason));
    }

    private void Check()
    {
        if (!MainThread.IsCurrent)
            OffMainThread++;
    }
}
