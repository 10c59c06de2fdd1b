using System.Collections;
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Services;
using Trevallo.Services.Purchase;
using Trevallo.Util;

namespace Trevallo.Shop;

/// <summary>
/// Offers the running deal with its countdown. Loaded on demand by name and destroyed when closed.
/// Buy takes a tap only while the deal's day runs, it was not bought and the store is ready, so an
/// expired deal is never sold and a product the store has not loaded is never asked for.
/// <see cref="PurchaseCrediting"/> has credited a purchase by the time this shows it, so a deal bought
/// while the shop is open too is credited and shown once.
/// </summary>
public sealed class SpecialDealPopup : GlobalShowable<SpecialDealPopup>
{
    public const string ResourceName = "SpecialDealPopup";

    public required Text timerText;
    public required SceneObject activityIndicator;
    public required SceneObject starterIcon;
    public required SceneObject expertIcon;
    public required Text headline;
    public required Text baseChipsText;
    /// <summary>The line through the old amount, as wide as its text.</summary>
    public required SceneObject baseStrike;
    public required Text rewardChipsText;
    public required Text bonusText;
    public required Text buttonText;
    public required Button buyButton;
    public required Image buyImage;
    public required Sprite buyActiveSprite;
    public required Sprite buyInactiveSprite;
    public required Button closeButton;

    public required PurchaseCrediting Credits { get; init; }

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>The product this pop-up sells.</summary>
    public string itemID { get; private set; } = ShopItems.Starter;
#pragma warning restore IDE1006

    private int shownSeconds = -1;
    private bool closing;
    private Routine? showingPurchase;

    private static PurchaseManager Purchases => Zumo.purchase;

    public SpecialDealType Type { get; private set; }

    /// <summary>Buy takes a tap now.</summary>
    public bool CanBuy =>
        GlobalsAccessor.LastActiveDeal == itemID && SpecialDealHandler.DealIsBuyable
        && Purchases.isReady && !Purchases.isBusy && !activityIndicator.ActiveSelf;

    /// <summary>Loads the pop-up when it is not there yet, then fills and shows it for the deal.</summary>
    public static void Show(SpecialDealType type) => CheckForInstance(() => instance?.Fill(type), ResourceName);

    /// <summary>A deal pop-up is loaded and not closing.</summary>
    public static bool IsShown => instance is { IsDestroyed: false, closing: false } popup && popup.SceneObject.ActiveInHierarchy;

    public static (string Headline, string BaseChips, string RewardChips, string Bonus, string Button) TextsFor(SpecialDealType type) => type switch
    {
        SpecialDealType.Expert => ("EXPERT DEAL", "250,000<sprite=0>", "1,000,000<sprite=0>", "300% Bonus", "$24.99"),
        _ => ("STARTER DEAL", "10,000<sprite=0>", "20,000<sprite=0>", "100% Bonus", "$0.99"),
    };

    public void Fill(SpecialDealType type)
    {
        Type = type;
        itemID = SpecialDealHandler.ItemID(type);
        var texts = TextsFor(type);
        headline.Value = texts.Headline;
        baseChipsText.Value = texts.BaseChips;
        baseStrike.Transform.SizeDelta = new Vector2(baseChipsText.PreferredWidth + 16f, baseStrike.Transform.SizeDelta.Y);
        rewardChipsText.Value = texts.RewardChips;
        bonusText.Value = texts.Bonus;
        buttonText.Value = texts.Button;
        starterIcon.SetActive(type == SpecialDealType.Starter);
        expertIcon.SetActive(type == SpecialDealType.Expert);
        closing = false;
        shownSeconds = -1;
        activityIndicator.SetActive(false);
        RefreshTimer();
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        if (!Purchases.isReady && Purchases.purchaseHandler is not null && Network.InternetReachable)
        {
            // The store is reached again; Buy takes a tap once it answers.
            activityIndicator.SetActive(true);
            Purchases.RetryInit();
        }
        RefreshBuy();
    }

    public void BuyPressed()
    {
        if (!CanBuy)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        activityIndicator.SetActive(true);
        RefreshBuy();
        try
        {
            Purchases.BuyProduct(itemID);
        }
        catch (ArgumentException e)
        {
            Log.Error("Special deal: " + itemID + " cannot be bought: " + e.Message);
            activityIndicator.SetActive(false);
        }
    }

    public void ClosePressed()
    {
        if (closing)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        Close();
    }

    protected override void Awake()
    {
        var manager = Purchases;
        ListenWhileEnabled(manager.OnInitialisedEvent, HideIndicator);
        ListenWhileEnabled(manager.OnInitialisedFailedEvent, _ => HideIndicator());
        ListenWhileEnabled(manager.OnPurchaseDeferredEvent, _ => HideIndicator());
        ListenWhileEnabled(manager.OnProductPurchasedFailedEvent, _ => HideIndicator());
        ListenWhileEnabled(manager.OnProductPurchasedEvent, Purchased);
        Listen(buyButton.OnClick, BuyPressed);
        Listen(closeButton.OnClick, ClosePressed);
        BackKeyCloser.Attach(SceneObject, ClosePressed, () => !closing);
    }

    protected override void Update()
    {
        RefreshTimer();
        RefreshBuy();
    }

    private void Close()
    {
        closing = true;
        Destroy();
    }

    private void HideIndicator() => activityIndicator.SetActive(false);

    private void Purchased(PurchaseEvent purchase)
    {
        // Taken in the delivery's own call: whichever screen takes it shows it, the others show nothing.
        var credited = Credits.TakeCredit(purchase.product.id);
        StopRoutine(showingPurchase);
        showingPurchase = StartRoutine(ShowPurchase(credited));
    }

    private IEnumerator ShowPurchase(ShopItem? credited)
    {
        yield return new WaitFrames(3);
        activityIndicator.SetActive(false);
        if (credited is not null)
        {
            Audio.Play(AudioNames.SND_ADD_COINS);
            ProfileServices.Current.GotCoins.ShowGotCoinsPopup(credited.chips);
        }
        Close();
    }

    /// <summary>Formats the countdown only when its second changes, so the frames in between make no garbage.</summary>
    private void RefreshTimer()
    {
        var left = SpecialDealHandler.RemainingSecondForCurrentDeal;
        if (left == shownSeconds)
            return;
        shownSeconds = left;
        timerText.Value = ShopPopupNew.FormatRemaining(left);
    }

    private void RefreshBuy()
    {
        var can = CanBuy;
        if (buyButton.Interactable == can)
            return;
        buyButton.Interactable = can;
        buyImage.Sprite = can ? buyActiveSprite : buyInactiveSprite;
    }
}
