/*
 * Runs a purchase through a chain of service calls: start opens a transaction, pay settles it, the
 * listener processes it, and consume closes it. Workers' answers come back through
 * MainThread.Post, where the shared fields for the purchase in progress, the delivered ids and the
 * unconsumed ids are changed. Transactions the service still owes enter the same chain at the
 * processing step, from initialisation or FetchOwed. Initialisation must succeed first, because it
 * fills the product maps, the receipt key and the overlay that the later steps read.
 */
using Trevallo.Contracts;
using Trevallo.Engine.Core;

namespace Trevallo.Kits.Store;

/// <summary>
/// The initialised desktop store: the back-end's store service behind the controller, the payment
/// sheet in the game window, and the delivery of every paid transaction not yet consumed (at
/// initialisation, when the window regains focus, on a restore, and while a deferred purchase waits).
/// Runs on the main thread; only the calls to the service run on workers, and their answers are posted back.
/// </summary>
internal sealed class DesktopStore : IStoreController, IExtensionProvider, IAppleExtensions
{
    /// <summary>How often the service is asked for approvals while a purchase of this run waits for one.</summary>
    internal const float DeferredPollSeconds = 20f;

    private readonly IStoreListener listener;
    private readonly StoreConnection connection;
    /// <summary>
    /// Finds the product for an owed transaction by the service's product id. When two definitions
    /// match the same offer, the first one added keeps the entry.
    /// </summary>
    private readonly Dictionary<string, Product> byServiceId = new(StringComparer.Ordinal);
    /// <summary>
    /// The opposite direction: the service id to start a purchase with, and the one its receipt
    /// must name. A product without an offer has no entry and cannot be bought.
    /// </summary>
    private readonly Dictionary<Product, string> serviceIds = [];

    // Transactions handed to ProcessPurchase in this run: never handed over again. Those whose consume
    // failed are tried again at the next delivery round.
    private readonly HashSet<string> delivered = new(StringComparer.Ordinal);
    /// <summary>
    /// Also holds ids whose consume is still under way; an id leaves only when the service answers
    /// that it is consumed.
    /// </summary>
    private readonly HashSet<string> unconsumed = new(StringComparer.Ordinal);
    private string receiptKey = "";
    /// <summary>
    /// The one purchase the sheet is working on. Late answers compare their own purchase with it by
    /// reference to learn whether they still matter.
    /// </summary>
    private PurchaseInFlight? current;
    /// <summary>
    /// True while a FetchOwed request is out, so that further rounds without a callback are skipped
    /// instead of piling up.
    /// </summary>
    private bool deliveringOwed;
    private StoreOverlay? overlay;

    private DesktopStore(IStoreListener listener, StoreConnection connection)
    {
        this.listener = listener;
        this.connection = connection;
        // Empty until loading succeeds, so a purchase asked for earlier finds no product and fails
        // as unavailable.
        products = new ProductCollection([]);
    }

    public ProductCollection products { get; private set; }

    /// <summary>Purchases of this run that were deferred and are not yet delivered.</summary>
    internal int DeferredWaiting { get; private set; }

    /// <summary>The sheet of the purchase in progress, for tests and the window; null when none shows.</summary>
    internal PaymentSheet? Sheet => overlay?.Sheet is { IsOpen: true } sheet ? sheet : null;

    /// <summary>Starts the store: answers exactly one of the listener's two initialisation calls, then delivers what is owed.</summary>
    public static void Start(IStoreListener listener, IReadOnlyList<ProductDefinition> definitions, StoreConnection connection)
    {
        var store = new DesktopStore(listener, connection);
        // The task can be dropped because InitializeAsync catches what loading throws and turns it
        // into the listener's failure call.
        _ = store.InitializeAsync(definitions);
    }

    private async Task InitializeAsync(IReadOnlyList<ProductDefinition> definitions)
    {
        try
        {
            await LoadAsync(definitions);
        }
#pragma warning disable CA1031 // whatever broke, the listener still gets its one answer
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("The store could not be initialised: " + e);
            // Each way out of LoadAsync posts its answer as the last step, so an exception on the
            // way there means that the listener has not been answered yet.
            MainThread.Post(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
        }
    }

    private async Task LoadAsync(IReadOnlyList<ProductDefinition> definitions)
    {
        var catalogue = await connection.CatalogueAsync();
        if (catalogue.Value is not { } answer)
        {
            Log.Warning("The store could not be initialised: " + catalogue.Message);
            var reason = catalogue.Problem == StoreProblem.NotServed ? InitializationFailureReason.AppNotKnown : InitializationFailureReason.PurchasingUnavailable;
            MainThread.Post(() => listener.OnInitializeFailed(reason));
            return;
        }
        var list = new List<Product>();
        foreach (var definition in definitions)
        {
            // The store-specific id wins over the catalogue id. A definition "coins" with store id
            // "coins.big" takes the offer "coins.big" if there is one, and otherwise an offer
            // named "coins".
            var offer = answer.Products?.FirstOrDefault(p => p.ProductId == definition.storeSpecificId)
                ?? answer.Products?.FirstOrDefault(p => p.ProductId == definition.id);
            // A definition without an offer still becomes a product, with empty texts, price 0 and
            // not available, so the listener sees all that it configured.
            var product = new Product(definition,
                new ProductMetadata(offer?.Title ?? "", offer?.Description ?? "", offer?.Currency ?? "", offer?.PriceText ?? "", offer?.Price ?? 0m),
                offer is { Available: true });
            list.Add(product);
            if (offer is not null)
            {
                byServiceId.TryAdd(offer.ProductId, product);
                serviceIds[product] = offer.ProductId;
            }
        }
        // One available product is enough to go on; the others stay listed but refuse to be
        // bought.
        if (!list.Exists(p => p.availableToPurchase))
        {
            Log.Warning("The store sells none of the " + definitions.Count + " configured products.");
            MainThread.Post(() => listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable));
            return;
        }
        // Must be set before the delivery posted below, since Verified checks each receipt against
        // it.
        receiptKey = answer.ReceiptKey ?? "";
        // A failure here does not stop initialisation: the store opens with nothing to deliver,
        // and a later FetchOwed asks again.
        var owed = await connection.OwedAsync();
        if (owed.Value is null)
            Log.Warning("The store's unconsumed purchases could not be read now: " + owed.Message);
        MainThread.Post(() =>
        {
            // The order matters: products and overlay must be in place before OnInitialized,
            // because the listener may start a purchase from inside it, and owed purchases must
            // reach ProcessPurchase only after the listener knows the store is ready.
            products = new ProductCollection([.. list]);
            overlay = StoreOverlay.Create(this);
            listener.OnInitialized(this, this);
            Deliver(owed.Value?.Transactions ?? []);
        });
    }

    public void InitiatePurchase(string productId) => InitiatePurchase(productId, null!);

    public void InitiatePurchase(string productId, string developerPayload)
    {
        var product = products.WithID(productId);
        if (product is null || !product.availableToPurchase || !serviceIds.TryGetValue(product, out var serviceId))
        {
            Fail(product ?? Unknown(productId), PurchaseFailureReason.ProductUnavailable, "the store does not sell " + productId);
            return;
        }
        // One purchase at a time: a second request fails at once and leaves the first one and its
        // sheet untouched.
        if (current is not null || overlay is null)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending, "another purchase is in progress");
            return;
        }
        var purchase = new PurchaseInFlight(product);
        // Taken before the request goes out, so a second call made while the service is still
        // answering is refused.
        current = purchase;
        overlay.Sheet.Open(product);
        _ = OpenTransactionAsync(purchase, serviceId, developerPayload);
    }

    private async Task OpenTransactionAsync(PurchaseInFlight purchase, string serviceId, string? payload)
    {
        var reply = await connection.StartAsync(serviceId, payload);
        MainThread.Post(() =>
        {
            if (reply.Value is not { TransactionId.Length: > 0 } transaction)
            {
                // If the player has cancelled meanwhile, Cancel has already reported the failure,
                // so a second report is held back.
                if (ReferenceEquals(current, purchase))
                {
                    End(purchase);
                    Fail(purchase.Product, reply.Problem == StoreProblem.ProductUnavailable ? PurchaseFailureReason.ProductUnavailable : PurchaseFailureReason.PurchasingUnavailable,
                        reply.Message.Length > 0 ? reply.Message : "the store's answer names no transaction");
                }
                return;
            }
            // From here on Pay can act; while the id is null, the sheet's Buy does nothing.
            purchase.TransactionId = transaction.TransactionId;
            // Example: purchase A is cancelled before its id arrives and B is started. A's answer
            // then finds B in current, so A's transaction is cancelled on the service and B's
            // sheet is left alone.
            if (!ReferenceEquals(current, purchase))
            {
                // Cancelled while the transaction was being opened.
                _ = connection.StepAsync(transaction.TransactionId, "cancel");
                return;
            }
            overlay!.Sheet.Ready(transaction.PriceText is { Length: > 0 } price ? price : purchase.Product.metadata.localizedPriceString, transaction.Account ?? "");
        });
    }

    /// <summary>The sheet's Buy.</summary>
    internal void Pay()
    {
        if (current is not { TransactionId: { } transactionId } purchase || purchase.Paying)
            return;
        // Blocks a second Buy and also turns Cancel into a no-op: once payment is sent, only the
        // service's answer decides how the purchase ends.
        purchase.Paying = true;
        overlay!.Sheet.Paying();
        _ = PayAsync(purchase, transactionId);
    }

    private async Task PayAsync(PurchaseInFlight purchase, string transactionId)
    {
        var reply = await connection.StepAsync(transactionId, "pay");
        MainThread.Post(() => Paid(purchase, reply));
    }

    private void Paid(PurchaseInFlight purchase, StoreReply<StoreTransaction> reply)
    {
        var product = purchase.Product;
        switch (reply.Value?.State)
        {
            // All three states mean that the payment went through. The purchase is ended before
            // the hand-over, so the listener may start another one from ProcessPurchase.
            case StoreTransactionStates.Delivered or StoreTransactionStates.Approved or StoreTransactionStates.Consumed:
                End(purchase);
                // Without a matching receipt nothing is handed over or consumed, and the listener
                // gets a failure instead.
                if (Verified(reply.Value, serviceIds.GetValueOrDefault(product)) is not { } receipt)
                {
                    Fail(product, PurchaseFailureReason.SignatureInvalid, "the receipt of " + reply.Value.TransactionId + " does not verify");
                    return;
                }
                Hand(product, reply.Value.TransactionId, receipt);
                return;
            case StoreTransactionStates.Deferred:
                // Ask to buy: no answer now; the approval arrives later as an unasked purchase.
                current = null;
                // Counts the wait for approval; Deliver lowers it when an owed transaction is
                // handed over. End is not called here, so the sheet stays open to show the
                // deferral.
                DeferredWaiting++;
                overlay!.Sheet.Deferred();
                Log.Info($"The purchase of {product.definition.id} ({reply.Value.TransactionId}) waits for approval.");
                return;
            case StoreTransactionStates.Declined:
                End(purchase);
                Fail(product, PurchaseFailureReason.PaymentDeclined, "the payment was declined");
                return;
            default:
                // Reached with a state not listed above or with no transaction at all. An
                // unreachable service gives a null State and is reported as PurchasingUnavailable;
                // the rest become Unknown.
                End(purchase);
                Fail(product, reply.Problem == StoreProblem.Unreachable ? PurchaseFailureReason.PurchasingUnavailable : PurchaseFailureReason.Unknown,
                    reply.Message.Length > 0 ? reply.Message : "the payment answered " + reply.Value?.State);
                return;
        }
    }

    /// <summary>The sheet's Cancel, or the back key on it.</summary>
    internal void Cancel()
    {
        // Does nothing without a purchase or once payment has been sent.
        if (current is not { Paying: false } purchase)
            return;
        End(purchase);
        // With no id yet there is nothing to cancel on the service; OpenTransactionAsync does it
        // when the id arrives.
        if (purchase.TransactionId is { } transactionId)
            _ = connection.StepAsync(transactionId, "cancel");
        Fail(purchase.Product, PurchaseFailureReason.UserCancelled, "the player cancelled");
    }

    /// <summary>
    /// Finishes a purchase for which ProcessPurchase did not return Complete. The product must
    /// carry the transaction id, as the one in the purchase event does.
    /// </summary>
    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.transactionID is not { } transactionId)
        {
            Log.Warning($"ConfirmPendingPurchase: {product.definition.id} carries no transaction.");
            return;
        }
        Consume(transactionId);
    }

    private void Consume(string transactionId)
    {
        // Recorded before the call, so that a consume that fails is still known to the next
        // FetchOwed.
        unconsumed.Add(transactionId);
        _ = ConsumeAsync(transactionId);
    }

    private async Task ConsumeAsync(string transactionId)
    {
        var reply = await connection.StepAsync(transactionId, "consume");
        MainThread.Post(() =>
        {
            if (reply.Value?.State == StoreTransactionStates.Consumed)
            {
                unconsumed.Remove(transactionId);
                return;
            }
            // Left delivered on the service: tried again at the next delivery round here, and replayed at the next start.
            Log.Warning($"The store could not consume {transactionId} now: {reply.Message}");
        });
    }

    /// <summary>
    /// The store is its own extension provider, so only extension interfaces that this class
    /// implements can be had, such as IAppleExtensions.
    /// </summary>
    public T GetExtension<T>() where T : IStoreExtension =>
        this is T extension ? extension : throw new NotSupportedException("The desktop store has no " + typeof(T).Name + ".");

    public void RestoreTransactions(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        FetchOwed(callback);
    }

    /// <summary>Asks the service for what it owes and delivers what this run has not handed over; the callback gets whether it answered.</summary>
    internal void FetchOwed(Action<bool>? callback = null)
    {
        // A caller with a callback is let through even during a running round, because it must get
        // its answer.
        if (deliveringOwed && callback is null)
            return;
        deliveringOwed = true;
        foreach (var transactionId in unconsumed.ToArray())
            _ = ConsumeAsync(transactionId);
        _ = FetchOwedAsync(callback);
    }

    private async Task FetchOwedAsync(Action<bool>? callback)
    {
        var owed = await connection.OwedAsync();
        MainThread.Post(() =>
        {
            deliveringOwed = false;
            if (owed.Value is { } answer)
                Deliver(answer.Transactions ?? []);
            else
                Log.Warning("The store's unconsumed purchases could not be read now: " + owed.Message);
            // Runs after Deliver, so restored purchases have been through ProcessPurchase by then.
            // True means only that the service answered, even if it owed nothing.
            callback?.Invoke(owed.Value is not null);
        });
    }

    /// <summary>Hands each owed transaction not yet handed over in this run to ProcessPurchase, as unasked purchases.</summary>
    private void Deliver(IReadOnlyList<StoreTransaction> owed)
    {
        foreach (var transaction in owed)
        {
            // Skips entries without an id and those already handed over. The service keeps listing
            // a transaction until it is consumed, so repeats are expected.
            if (transaction?.TransactionId is not { Length: > 0 } transactionId || delivered.Contains(transactionId))
                continue;
            // The id is not added to delivered here or on a failed receipt, so the transaction is
            // looked at again in the next round.
            if (transaction.ProductId is null || !byServiceId.TryGetValue(transaction.ProductId, out var product))
            {
                Log.Warning($"The store owes {transactionId} of {transaction.ProductId}, which is not among the configured products; left for a build that sells it.");
                continue;
            }
            if (Verified(transaction, transaction.ProductId) is not { } receipt)
            {
                Log.Error($"The receipt of the owed transaction {transactionId} does not verify; it is not delivered.");
                continue;
            }
            // Held at 0 because owed transactions from an earlier run were never counted: with
            // none waiting, delivering one gives Max(0, -1) = 0.
            DeferredWaiting = Math.Max(0, DeferredWaiting - 1);
            Hand(product, transactionId, receipt);
        }
    }

    private void Hand(Product product, string transactionId, string receipt)
    {
        // Marked before the listener runs, so even if ProcessPurchase throws, the transaction is
        // not handed over twice by later rounds of this run.
        delivered.Add(transactionId);
        var purchase = product.WithTransaction(transactionId, receipt);
        product.Remember(purchase);
        PurchaseProcessingResult result;
        try
        {
            result = listener.ProcessPurchase(new PurchaseEventArgs(purchase));
        }
        catch (Exception e)
        {
            // Not consumed: the purchase comes again at the next start.
            Log.Error($"ProcessPurchase of {transactionId} failed: {e}");
            return;
        }
        // With another result the transaction stays unconsumed until the listener calls
        // ConfirmPendingPurchase.
        if (result == PurchaseProcessingResult.Complete)
            Consume(transactionId);
    }

    /// <summary>The receipt when it is the service's signature over this very transaction and product.</summary>
    private string? Verified(StoreTransaction transaction, string? serviceProductId)
    {
        var receipt = StoreReceipts.Verify(transaction.Receipt, receiptKey);
        // A valid signature alone is not enough: a receipt for transaction T1 does not pass for
        // T2, nor one for another product. The raw receipt text is returned, for the listener's
        // purchase.
        return receipt is not null && receipt.TransactionId == transaction.TransactionId && receipt.ProductId == serviceProductId ? transaction.Receipt : null;
    }

    /// <summary>
    /// Called before Fail or Hand, so that the listener's callback finds no purchase in progress.
    /// </summary>
    private void End(PurchaseInFlight purchase)
    {
        if (ReferenceEquals(current, purchase))
            current = null;
        overlay?.Sheet.Close();
    }

    private void Fail(Product product, PurchaseFailureReason reason, string why)
    {
        Log.Info($"The purchase of {product.definition.id} failed ({reason}): {why}.");
        MainThread.Post(() => listener.OnPurchaseFailed(product, reason));
    }

    /// <summary>
    /// Gives OnPurchaseFailed a product to name when the id is not in the collection; it has no
    /// metadata and cannot be bought.
    /// </summary>
    private static Product Unknown(string productId) =>
        new(new ProductDefinition(productId, productId, ProductType.Consumable), new ProductMetadata("", "", "", "", 0m), false);

    /// <summary>
    /// The state of one purchase attempt. Each attempt is a new object, so two attempts at the same
    /// product are still told apart by reference.
    /// </summary>
    private sealed class PurchaseInFlight(Product product)
    {
        public Product Product { get; } = product;

        /// <summary>
        /// Null until the service has opened the transaction.
        /// </summary>
        public string? TransactionId { get; set; }

        public bool Paying { get; set; }
    }
}
