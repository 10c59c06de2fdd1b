using System.Security.Cryptography;
using Trevallo.Backend.Settings;

namespace Trevallo.Backend.Identity;

internal static partial class SigningKeys
{
    public const int MinimumBytes = 32;

    /// <summary>The configured key, or a key for this process alone (with a warning) when none is configured.</summary>
    public static byte[] Resolve(IdentitySettings settings, ILogger logger)
    {
        if (string.IsNullOrWhiteSpace(settings.SigningKey))
        {
            NoKey(logger);
            return RandomNumberGenerator.GetBytes(MinimumBytes);
        }
        byte[] key;
        try
        {
            key = Convert.FromBase64String(settings.SigningKey.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("Backend:Identity:SigningKey is not base64 text; set it to base64 of at least 32 random bytes.");
        }
        if (key.Length < MinimumBytes)
            throw new InvalidOperationException($"Backend:Identity:SigningKey holds {key.Length} bytes; it needs at least {MinimumBytes}.");
        return key;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message =
        "No identity signing key is configured (Backend:Identity:SigningKey): using a key for this process only. " +
        "Facebook and Apple tokens will not survive a restart nor pass between instances.")]
    private static partial void NoKey(ILogger logger);
}
