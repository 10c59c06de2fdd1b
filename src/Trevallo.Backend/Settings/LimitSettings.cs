namespace Trevallo.Backend.Settings;

public sealed class LimitSettings
{
    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    public int MaxEntriesPerUpdate { get; set; } = 16;

    public int MaxKeyLength { get; set; } = 64;

    /// <summary>Counted in text elements (what a reader sees as one character).</summary>
    public int MaxDisplayNameLength { get; set; } = 25;

    /// <summary>Entries one player may keep.</summary>
    public int MaxKeysPerPlayer { get; set; } = 32;

    /// <summary>Bytes (UTF-8, keys and values) one player may keep.</summary>
    public long MaxBytesPerPlayer { get; set; } = 1024 * 1024;

    /// <summary>Facebook and Apple logins allowed per client address in each window.</summary>
    public int LoginPermitLimit { get; set; } = 30;

    /// <summary>Device logins allowed per client address in each window; larger, as players behind one address share it.</summary>
    public int DeviceLoginPermitLimit { get; set; } = 300;

    /// <summary>Desktop identity sign-ins per client address in each window: a flood guard; wrong passwords lock the login, not the address.</summary>
    public int SignInPermitLimit { get; set; } = 120;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Wrong passwords for one login within <see cref="SignInFailureWindow"/> that lock it for <see cref="SignInLockout"/>.</summary>
    public int SignInFailureLimit { get; set; } = 5;

    public TimeSpan SignInFailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan SignInLockout { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>The Retry-After sent with 503 when the database refuses more connections.</summary>
    public TimeSpan BusyRetryAfter { get; set; } = TimeSpan.FromSeconds(5);
}
