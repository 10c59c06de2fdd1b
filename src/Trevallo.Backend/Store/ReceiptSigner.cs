using System.Security.Cryptography;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Store;

/// <summary>Signs the store's receipts with the service's ECDSA P-256 key; the public half goes out with the catalogue.</summary>
internal sealed class ReceiptSigner : IDisposable
{
    private readonly ECDsa key;

    /// <param name="secret">32 bytes: the private scalar, so the key fits the service's usual key files and settings.</param>
    public ReceiptSigner(byte[] secret)
    {
        if (secret.Length < 32)
            throw new InvalidOperationException("The receipt key needs 32 bytes.");
        try
        {
            key = ECDsa.Create(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = secret[..32] });
        }
        catch (CryptographicException e)
        {
            throw new InvalidOperationException("The receipt key is not a valid P-256 private key; configure another 32 random bytes.", e);
        }
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>Base64 SubjectPublicKeyInfo.</summary>
    public string PublicKey { get; }

    public string Sign(PurchaseRecord paid, string titleId) =>
        StoreReceipts.Sign(new StoreReceipt(paid.Id, paid.ProductId, paid.PlayerId, titleId, Prices.FromCents(paid.PriceCents), paid.Currency,
            paid.PaidAt ?? paid.UpdatedAt, paid.DeveloperPayload), key);

    public void Dispose() => key.Dispose();
}
