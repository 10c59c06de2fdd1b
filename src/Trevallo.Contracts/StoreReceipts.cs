/*
 * Turns a receipt into signed text and back. Sign serializes with WireFormat.Json and signs the
 * prefixed text; Verify checks the signature over those same characters and only then reads the
 * JSON. A change to the prefix, encoding or hash makes receipts already issued fail to verify.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Trevallo.Contracts;

/// <summary>
/// The signed form of a receipt: "tr1." + base64url(receipt JSON) + "." + base64url(ECDSA P-256
/// signature over everything before the last dot, SHA-256, IEEE P1363 form).
/// </summary>
public static class StoreReceipts
{
    private const string Prefix = "tr1.";
    /// <summary>
    /// Counts characters of the whole text; longer input is refused before any decoding.
    /// </summary>
    private const int MaxLength = 4096;

    public static string Sign(StoreReceipt receipt, ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        ArgumentNullException.ThrowIfNull(key);
        var signed = Prefix + Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(receipt, WireFormat.Json));
        return signed + "." + Base64Url.EncodeToString(key.SignData(Encoding.UTF8.GetBytes(signed), HashAlgorithmName.SHA256));
    }

    /// <summary>The receipt's contents when its signature verifies against <paramref name="publicKey"/> (base64 SubjectPublicKeyInfo); otherwise null.</summary>
    public static StoreReceipt? Verify(string? text, string? publicKey)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength || !text.StartsWith(Prefix, StringComparison.Ordinal) || string.IsNullOrEmpty(publicKey))
            return null;
        // Base64url has no dots, so the last one starts the signature.
        var dot = text.LastIndexOf('.');
        // The prefix's own dot is at index 3, so "tr1.abc" stops here, as does an empty payload
        // (dot at 4).
        if (dot <= Prefix.Length)
            return null;
        var signed = text[..dot];
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            var signature = Base64Url.DecodeFromChars(text.AsSpan(dot + 1));
            if (!key.VerifyData(Encoding.UTF8.GetBytes(signed), signature, HashAlgorithmName.SHA256))
                return null;
            var receipt = JsonSerializer.Deserialize<StoreReceipt>(Base64Url.DecodeFromChars(signed.AsSpan(Prefix.Length)), WireFormat.Json);
            // Signed JSON can still be null or lack an id; a missing id is null and fails the
            // pattern.
            return receipt is { TransactionId.Length: > 0, ProductId.Length: > 0 } ? receipt : null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException)
        {
            // Malformed base64, key or JSON counts as an unverified receipt, not an error.
            return null;
        }
    }
}
