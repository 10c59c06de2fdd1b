/*
 * Resolves the keys for identity tokens, device ids and store receipts to raw bytes. The public
 * Resolve methods hand their setting and file name to Resolve, which prefers the configured value
 * and otherwise has KeyFiles load or create a file in KeyDirectory.
 */
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Settings;

namespace Trevallo.Backend.Identity;

internal static partial class SigningKeys
{
    /// <summary>
    /// Also the default size in KeyFiles.LoadOrCreate, which replaces a file holding a shorter key;
    /// raising this would therefore discard existing 32-byte key files.
    /// </summary>
    public const int MinimumBytes = 32;
    /// <summary>
    /// Renaming a key file makes the service create a new key, and whatever was signed or hashed
    /// with the old one no longer matches.
    /// </summary>
    public const string SigningKeyFile = "backend-identity.key";
    public const string DeviceIdKeyFile = "backend-device-id.key";
    public const string ReceiptKeyFile = "backend-store-receipts.key";

    /// <summary>The configured signing key, or the one kept in the key directory (made there at the first start).</summary>
    public static byte[] ResolveSigning(BackendSettings settings, ILogger logger) =>
        Resolve(settings.Identity.SigningKey, "Backend:Identity:SigningKey", SigningKeyFile, settings, logger);

    /// <summary>The configured device-id key, or the one kept in the key directory.</summary>
    public static byte[] ResolveDeviceId(BackendSettings settings, ILogger logger) =>
        Resolve(settings.Identity.DeviceIdKey, "Backend:Identity:DeviceIdKey", DeviceIdKeyFile, settings, logger);

    /// <summary>The configured receipt key, or the one kept in the key directory.</summary>
    public static byte[] ResolveReceipt(BackendSettings settings, ILogger logger) =>
        Resolve(settings.Store.ReceiptKey, "Backend:Store:ReceiptKey", ReceiptKeyFile, settings, logger);

    public static string KeyDirectory(BackendSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.Identity.KeyDirectory))
            return Path.GetFullPath(settings.Identity.KeyDirectory);
        var sqlite = StoreFactory.ResolveSqlitePath(settings.Storage.SqlitePath);
        return Path.GetDirectoryName(Path.GetFullPath(sqlite))!;
    }

    /// <summary>
    /// Only a blank setting falls back to the file; a malformed or short one throws, so a typing
    /// error does not silently switch keys.
    /// </summary>
    private static byte[] Resolve(string configured, string name, string fileName, BackendSettings settings, ILogger logger)
    {
        if (string.IsNullOrWhiteSpace(configured))
        {
            var path = Path.Combine(KeyDirectory(settings), fileName);
            // Warns for a named provider other than SQLite, where instances on several machines
            // may share a database but not this file. Blank counts as SQLite.
            if (!settings.Storage.Provider.Trim().Equals("sqlite", StringComparison.OrdinalIgnoreCase) && settings.Storage.Provider.Trim().Length > 0)
                KeptOnThisMachine(logger, name, path);
            return Convert.FromBase64String(KeyFiles.LoadOrCreate(path));
        }
        byte[] key;
        try
        {
            key = Convert.FromBase64String(configured.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException(name + " is not base64 text; set it to base64 of at least 32 random bytes.");
        }
        // Counts decoded bytes, not characters: base64 of 16 bytes is 24 characters long and is
        // refused.
        if (key.Length < MinimumBytes)
            throw new InvalidOperationException($"{name} holds {key.Length} bytes; it needs at least {MinimumBytes}.");
        return key;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message =
        "{Setting} is not configured: using the key kept in {Path}. Instances on other machines need the same key: configure it on every instance.")]
    private static partial void KeptOnThisMachine(ILogger logger, string setting, string path);
}
