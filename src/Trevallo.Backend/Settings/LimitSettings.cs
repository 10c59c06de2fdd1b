namespace Trevallo.Backend.Settings;

public sealed class LimitSettings
{
    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    public int MaxEntriesPerUpdate { get; set; } = 16;

    public int MaxKeyLength { get; set; } = 64;

    public int MaxDisplayNameLength { get; set; } = 25;

    /// <summary>Login and identity calls allowed per client address in each window.</summary>
    public int LoginPermitLimit { get; set; } = 30;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);
}
