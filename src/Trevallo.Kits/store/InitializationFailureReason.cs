namespace Trevallo.Kits.Store;

public enum InitializationFailureReason
{
    /// <summary>The store cannot be reached, or the module is not bound to a back-end and a session.</summary>
    PurchasingUnavailable,

    /// <summary>None of the configured products is known to the store.</summary>
    NoProductsAvailable,

    /// <summary>The store does not serve this game's title id.</summary>
    AppNotKnown,
}
