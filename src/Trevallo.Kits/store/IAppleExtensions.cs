namespace Trevallo.Kits.Store;

public interface IAppleExtensions : IStoreExtension
{
    /// <summary>
    /// Hands every delivered transaction not yet consumed to the listener's ProcessPurchase again,
    /// then calls back with true, or with false when the store could not be reached.
    /// </summary>
    void RestoreTransactions(Action<bool> callback);
}
