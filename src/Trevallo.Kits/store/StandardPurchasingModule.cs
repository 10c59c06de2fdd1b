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

    /// <summary>The store service's calls through the bound session; null until bound.</summary>
    internal StoreConnection? Connection { get; private set; }

    /// <summary>
    /// Binds the store to the back-end and the logged-in player's session (the cloud login's client).
    /// The session's ticket is read at every call, so a login that comes later is used from then on.
    /// </summary>
    public void Bind(IBackendSession session, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        Connection = new StoreConnection(session, timeout is { } t && t > TimeSpan.Zero ? t : TimeSpan.FromSeconds(10));
    }
}
