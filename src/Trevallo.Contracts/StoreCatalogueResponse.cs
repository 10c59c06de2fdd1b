namespace Trevallo.Contracts;

/// <summary>
/// The catalogue in the operator's order, and the public key (base64 SubjectPublicKeyInfo, ECDSA P-256)
/// that every receipt of this service is signed for.
/// </summary>
public sealed record StoreCatalogueResponse(IReadOnlyList<StoreProduct> Products, string ReceiptKey);
