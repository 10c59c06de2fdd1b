namespace Trevallo.Backend.Settings;

/// <summary>The desktop Facebook and Apple identity providers run by this service.</summary>
public sealed class IdentitySettings
{
    /// <summary>
    /// Base64 of at least 32 random bytes; signs and verifies identity tokens. Every instance behind
    /// one load balancer needs the same key. Without one the service makes a key for this process only.
    /// </summary>
    public string SigningKey { get; set; } = "";

    public TimeSpan FacebookTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    /// <summary>Long, because the game keeps the Apple token and signs in with it at every start.</summary>
    public TimeSpan AppleTokenLifetime { get; set; } = TimeSpan.FromDays(180);
}
