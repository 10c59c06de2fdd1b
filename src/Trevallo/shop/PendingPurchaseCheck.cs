using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Profile;
using Trevallo.Services;
using Trevallo.Services.Purchase;

namespace Trevallo.Shop;

/// <summary>
/// Shows the purchases no screen showed: those the store delivered while none was asked for (a
/// replay at start-up, an approval that came later) and those whose screen had closed. They were
/// credited on delivery; this gives each its sound and got-coins pop-up, one after another. It
/// runs before its first frame, when the app regains focus or resumes, when a pending purchase is
/// recorded, and again each time its pop-up closes. One instance outlives scene changes.
/// </summary>
public sealed class PendingPurchaseCheck : Behaviour
{
    public const string CheckLine = "Purchase: CheckForPendingPurchase";

    private readonly Action again;
    private Action? onPending;
    private bool waitingForClose;
    private bool checkAgain;
    private bool sawPopup;

    static PendingPurchaseCheck() => StaticState.Register(() => instance = null);

    public PendingPurchaseCheck() => again = Closed;

#pragma warning disable IDE1006 // the game's own name for it
    public static PendingPurchaseCheck? instance { get; private set; }
#pragma warning restore IDE1006

    public required PurchaseCrediting Credits { get; init; }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false })
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        onPending = CheckForPendingPurchase;
        PurchaseManager.OnReceivedPendingPurchase.AddListener(onPending);
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
            CheckForPendingPurchase();
    }

    protected override void OnDestroy()
    {
        if (onPending is not null)
            PurchaseManager.OnReceivedPendingPurchase.RemoveListener(onPending);
        CoinCreditPopup<GotCoinsPopup>.OnClosed.RemoveListener(again);
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            CheckForPendingPurchase();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            CheckForPendingPurchase();
    }

    protected override void Update()
    {
        // A pop-up that went with its scene without closing (one still loading is not there yet).
        if (waitingForClose && GotCoinsPopup.instance is not null)
            sawPopup = true;
        if (waitingForClose && sawPopup && GotCoinsPopup.instance is null)
        {
            CoinCreditPopup<GotCoinsPopup>.OnClosed.RemoveListener(again);
            waitingForClose = false;
            checkAgain = true;
        }
        // Once the closed pop-up is gone, so the next credit gets a pop-up of its own; or a credit whose screen closed before it was shown.
        if (!waitingForClose && (checkAgain || Credits.HasUnseenCredit) && GotCoinsPopup.instance is null && Resources.IsRegistered(GotCoinsPopup.ResourceName))
        {
            checkAgain = false;
            CheckForPendingPurchase();
        }
    }

    public void CheckForPendingPurchase()
    {
        if (!ReferenceEquals(instance, this) || waitingForClose)
            return;
        Log.Info(CheckLine);
        // Another credit's pop-up is up, or this scene cannot show one yet: after it closes, or next frame.
        if (GotCoinsPopup.instance is not null)
        {
            WaitForClose();
            return;
        }
        if (!Resources.IsRegistered(GotCoinsPopup.ResourceName))
            return;
        var manager = Zumo.purchase;
        ShopItem? item = null;
        while (item is null && manager.IsPurchasePending())
        {
            var id = manager.GetPendingPurchase();
            // A delivery credited before (a replay after a kill) or a product not sold here has nothing to show.
            item = Credits.TakeCredit(id);
        }
        item ??= Credits.TakeOldestCredit();
        if (item is null)
            return;
        Audio.Play(AudioNames.SND_ADD_COINS);
        WaitForClose();
        ProfileServices.Current.GotCoins.ShowGotCoinsPopup(item.chips);
    }

    private void WaitForClose()
    {
        if (waitingForClose)
            return;
        waitingForClose = true;
        sawPopup = GotCoinsPopup.instance is not null;
        CoinCreditPopup<GotCoinsPopup>.OnClosed.AddListener(again);
    }

    private void Closed()
    {
        CoinCreditPopup<GotCoinsPopup>.OnClosed.RemoveListener(again);
        waitingForClose = false;
        checkAgain = true;
    }
}
