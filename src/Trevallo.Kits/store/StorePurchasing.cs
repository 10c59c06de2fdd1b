using Trevallo.Engine.Core;

namespace Trevallo.Kits.Store;

/// <summary>The purchasing service's one entry point.</summary>
public static class StorePurchasing
{
    /// <summary>
    /// Starts the store with the builder's products. The listener later receives exactly one of
    /// <see cref="IStoreListener.OnInitialized"/> or <see cref="IStoreListener.OnInitializeFailed"/>, on the
    /// main thread; never from inside this call. Delivered purchases not yet consumed follow the first.
    /// </summary>
    public static void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(builder);
        if (builder.Module.Connection is not { } connection)
        {
            Log.Warning("The store is not bound to a back-end session; purchasing is unavailable.");
            MainThread.Post(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
            return;
        }
        DesktopStore.Start(listener, builder.Products, connection);
    }
}
