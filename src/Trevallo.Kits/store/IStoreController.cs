namespace Trevallo.Kits.Store;

/// <summary>The initialised store. Calls come from the main thread; their answers reach the listener later.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Shows the payment sheet for the product; the outcome reaches the listener.</summary>
    void InitiatePurchase(string productId);

    /// <inheritdoc cref="InitiatePurchase(string)"/>
    /// <param name="developerPayload">Kept with the transaction and in its receipt.</param>
    void InitiatePurchase(string productId, string developerPayload);

    /// <summary>Consumes the product's transaction (it was answered pending). Consuming twice is harmless.</summary>
    void ConfirmPendingPurchase(Product product);
}
