namespace Trevallo.Kits.Store;

/// <summary>
/// A product as the store knows it. The controller's product list holds one per configured product;
/// a delivered purchase carries a copy of its own, with that transaction's id and receipt, so two
/// transactions of one product never share a transaction id.
/// </summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
    {
        this.definition = definition;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public ProductDefinition definition { get; }

    public ProductMetadata metadata { get; }

    /// <summary>The store sells the product now.</summary>
    public bool availableToPurchase { get; }

    /// <summary>A delivered transaction of the product is known (its receipt is <see cref="receipt"/>).</summary>
    public bool hasReceipt => receipt is not null;

    /// <summary>The signed receipt of the transaction, or null.</summary>
    public string? receipt { get; private set; }

    /// <summary>The store's id of the transaction, or null.</summary>
    public string? transactionID { get; private set; }

    /// <summary>This product carrying one delivered transaction.</summary>
    internal Product WithTransaction(string transaction, string signedReceipt) =>
        new(definition, metadata, availableToPurchase) { transactionID = transaction, receipt = signedReceipt };

    internal void Remember(Product delivered)
    {
        transactionID = delivered.transactionID;
        receipt = delivered.receipt;
    }

    public override string ToString() => transactionID is null ? definition.id : definition.id + " (" + transactionID + ")";
}
