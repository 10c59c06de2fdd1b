namespace Trevallo.Backend.Settings;

/// <summary>The desktop Facebook and Apple identity providers run by this service.</summary>
public sealed class IdentitySettings
{
    /// <summary>
    /// Base64 of at least 32 random bytes; signs and verifies identity tokens. Every instance behind
    /// one load balancer needs the same key. Without one the service makes one and keeps it in
    /// <see cref="KeyDirectory"/>.
    /// </summary>
    public string SigningKey { get; set; } = "";

    /// <summary>
    /// Base64 of at least 32 random bytes; device ids are stored as their HMAC-SHA256 under this key.
    /// Same key on every instance, and never changed: another key makes every device id unknown.
    /// Without one the service makes one and keeps it in <see cref="KeyDirectory"/>.
    /// </summary>
    public string DeviceIdKey { get; set; } = "";

    /// <summary>
    /// Where generated keys are kept (files readable by this user only). Empty: beside the SQLite file,
    /// or with PostgreSQL the per-user data folder (Trevallo/backend).
    /// </summary>
    public string KeyDirectory { get; set; } = "";

    public TimeSpan FacebookTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    /// <summary>Long, because the game keeps the Apple token and signs in with it at every start.</summary>
    public TimeSpan AppleTokenLifetime { get; set; } = TimeSpan.FromDays(180);
}
