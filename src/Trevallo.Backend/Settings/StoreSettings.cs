namespace Trevallo.Backend.Settings;

/// <summary>The store service.</summary>
public sealed class StoreSettings
{
    /// <summary>
    /// Base64 of 32 random bytes: the private ECDSA P-256 key that signs receipts (the public half is
    /// published with the catalogue). Same key on every instance. Without one the service makes one and
    /// keeps it in the identity key directory.
    /// </summary>
    public string ReceiptKey { get; set; } = "";
}
