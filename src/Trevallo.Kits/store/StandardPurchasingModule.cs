using Trevallo.Engine.Core;
using Trevallo.Kits.Backend;

namespace Trevallo.Kits.Store;

/// <summary>
/// The process's purchasing module: the desktop store, which is the back-end's store service. Until
/// <see cref="Bind"/> gives it the back-end and the player's session, every initialisation answers
/// <see cref="InitializationFailureReason.PurchasingUnavailable"/>.
/// </summary>
public sealed class StandardPurchasingModule
{
    private static StandardPurchasingModule? instance;

    static StandardPurchasingModule() => StaticState.Register(() => instance = null);

    private StandardPurchasingModule()
    {
    }

    public static StandardPurchasingModule Instance() => instance ??= new StandardPurchasingModule();

    /// <summary>Kept for callers; the desktop store is the real service in every mode.</summary>
    public FakeStoreUIMode useFakeStoreUIMode { get; set; }

    /// <summary>The back-end session the store's calls use; null until bound.</summary>
    internal IBackendSession? Session { get; private set; }

    /// <summary>How long a store call may take before the store counts as unreachable.</summary>
    internal TimeSpan Timeout { get; private set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Binds the store to the back-end and the logged-in player's session (the cloud login's client).
    /// The session's ticket is read at every call, so a login that comes later is used from then on.
    /// </summary>
    public void Bind(IBackendSession session, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        Session = session;
        if (timeout is { } t && t > TimeSpan.Zero)
            Timeout = t;
    }
}
