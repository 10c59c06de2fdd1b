using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Profile;
using Trevallo.Services;
using Trevallo.Services.Purchase;

namespace Trevallo.Shop;

/// <summary>
/// Credits every purchase the store delivers, asked for or not, exactly once per transaction. It
/// listens for the whole run, so a purchase whose screen has closed is not lost. The chips, the
/// revenue, the first-purchase mark and the transaction's "credited" mark are stored together; only
/// then is the store told the purchase is complete, so a game ended in between credits it on the
/// next start and never twice. The screens show what was credited (<see cref="TakeCredit"/>).
/// </summary>
public sealed class PurchaseCrediting
{
    /// <summary>Device-only mark of a credited transaction: this prefix and the store's transaction id.</summary>
    public const string CreditedKeyPrefix = "PURCHASE_CREDITED_";

    private static PurchaseCrediting? current;

    private readonly PurchaseManager manager;
    private readonly Action<string> confirm;
    private readonly List<ShopItem> unseen = [];

    static PurchaseCrediting() => StaticState.Register(() => current = null);

    private PurchaseCrediting(PurchaseManager manager, Action<string>? confirm = null)
    {
        this.manager = manager;
        this.confirm = confirm ?? manager.ConfirmPurchase;
        manager.OnPurchaseDelivered.AddListener(Delivered);
    }

    /// <summary>Raised after each credit is stored, with the item credited.</summary>
    public GameEvent<ShopItem> OnCredited { get; } = new();

    /// <summary>A credit no screen has shown yet.</summary>
    public bool HasUnseenCredit => unseen.Count > 0;

    /// <summary>The process's crediting, listening to the process's purchases from its first use on.</summary>
    public static PurchaseCrediting Current
    {
        get
        {
            if (current is null || !ReferenceEquals(current.manager, Zumo.purchase))
                current = new PurchaseCrediting(Zumo.purchase);
            return current;
        }
    }

    /// <summary>
    /// Makes the process's crediting one that tells <paramref name="confirm"/> instead of the store
    /// (a test's game that ends right after a credit is stored).
    /// </summary>
    internal static PurchaseCrediting Use(Action<string> confirm)
    {
        if (current is not null)
            current.manager.OnPurchaseDelivered.RemoveListener(current.Delivered);
        current = new PurchaseCrediting(Zumo.purchase, confirm);
        return current;
    }

    public static bool IsCredited(string transactionID) =>
        SettingsStore.Current.GetInt(CreditedKeyPrefix + transactionID, 0) == 1;

    /// <summary>Takes the oldest unshown credit of that product, or null when none was credited.</summary>
    public ShopItem? TakeCredit(string productID)
    {
        var index = unseen.FindIndex(i => i.shopID == productID);
        if (index < 0)
            return null;
        var item = unseen[index];
        unseen.RemoveAt(index);
        return item;
    }

    /// <summary>Takes the oldest unshown credit, or null.</summary>
    public ShopItem? TakeOldestCredit() => unseen.Count == 0 ? null : TakeCredit(unseen[0].shopID);

    private void Delivered(PurchaseDelivery delivery)
    {
        var transaction = delivery.transactionID;
        if (string.IsNullOrEmpty(transaction))
        {
            Log.Error("Purchase: a delivery of " + delivery.productID + " came without a transaction id; nothing is credited.");
            return;
        }
        if (IsCredited(transaction))
        {
            Log.Info("Purchase: transaction " + transaction + " (" + delivery.productID + ") was credited before; it is only confirmed.");
            confirm(transaction);
            return;
        }
        if (ShopItems.GetItemforID(delivery.productID) is not { } item)
        {
            // Left open at the store, so a build that knows the product credits it.
            Log.Error("Purchase: the product " + delivery.productID + " of transaction " + transaction + " is not sold in this shop; nothing is credited.");
            return;
        }
        Credit(item, transaction);
        unseen.Add(item);
        Log.Info("Purchase: credited " + item.shopID + " (" + GroupedNumber.Format(item.chips) + " chips), transaction " + transaction + ".");
        confirm(transaction);
        OnCredited.Invoke(item);
    }

    private static void Credit(ShopItem item, string transaction)
    {
        var store = SettingsStore.Current;
        ProfileServices.Current.Analytics.LogPurchase(item.trackingID, item.price);
        using (store.Batch())
        {
            GlobalsAccessor.AddMoneyWithEvent(item.chips, ChipsEarnedType.Purchase);
            GlobalsAccessor.LifeTimeRevenue += item.price;
            GlobalsAccessor.FirstPurchaseDone = true;
            // An old deal approved late is credited, but the running one stays for sale.
            if (ShopItems.IsDeal(item.shopID) && item.shopID == GlobalsAccessor.LastActiveDeal)
                GlobalsAccessor.HasPurchasedLastDeal = true;
            store.SetInt(CreditedKeyPrefix + transaction, 1);
        }
    }
}
