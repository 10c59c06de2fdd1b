namespace Trevallo.Kits.Store;

/// <summary>A purchase the store delivers, asked for or not.</summary>
public sealed class PurchaseEventArgs
{
    internal PurchaseEventArgs(Product purchasedProduct) => this.purchasedProduct = purchasedProduct;

    /// <summary>The product carrying this transaction's id and signed receipt.</summary>
    public Product purchasedProduct { get; }
}
