using System.Collections;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Profile;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// Runs every hand at the table: owns the physical deck of card pictures, builds and deals the two
/// hands, waits for Play or Fold, hands the evaluated results to the settlement, credits what comes
/// back, decides whether an interstitial is due and clears the table for the next hand.
/// </summary>
public sealed class Dealer : Behaviour
{
    public const int DefaultHandsNumberToShowAd = 25;

    /// <summary>The fixed wait between the start of the player's deal and the dealer's (not scaled by the game speed).</summary>
    public const float DealerDealDelay = 0.75f;

    public required SceneObject cardTemplate;
    public required SceneObject deckHolder;

    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    /// <summary>The deck source, the tutorial, the interstitials and the special deals.</summary>
    public required DealerServices Services { get; init; }

    public List<SceneObject> playerCardPositions = [];
    public List<SceneObject> dealerCardPositions = [];

#pragma warning disable IDE1006 // the game's own name for it
    public List<CardUI> Deck = [];
#pragma warning restore IDE1006

    private bool foldPressed;
    private bool playPressed;
    private bool playChosen;
    private bool awaitingChoice;
    private bool subscribed;
    private bool handEnded;
    private BetHandlerSources? settlement;

    static Dealer() => StaticState.Register(Reset);

    public RevealEvent OnRevealPlayerHand { get; } = new();

    public RevealEvent OnRevealDealerHand { get; } = new();

    public DealEvent OnPlayerFolded { get; } = new();

    public DealEvent OnPlayerPlayed { get; } = new();

    /// <summary>What the settlement is bound to while this table is enabled: this table's events, tutorial, analytics and the chip ledger.</summary>
    public BetHandlerSources Settlement => settlement ??= new BetHandlerSources
    {
        Deal = Buttons.Deal.OnPressed,
        Fold = OnPlayerFolded,
        Play = OnPlayerPlayed,
        BetHolderPressed = Table.OnBetHolderPressed,
        ChipPressed = Table.OnChipPressed,
        PayoutHandled = Table.OnPayoutHandled,
        TakeTopChip = Table.OnTakeTopChip,
        Tutorial = Services.Tutorial,
        Analytics = Services.Analytics,
        Ledger = ChipLedger.Hands,
    };

    /// <summary>The six-card group of the current deal: the dealer's three cards, then the player's.</summary>
    public static Hand? BothHands { get; private set; }

    /// <summary>Hands settled since the last interstitial; lives for the whole process.</summary>
    public static int HandsSinceLastAd { get; set; }

    public static int HandsNumberToShowAd { get; set; } = DefaultHandsNumberToShowAd;

    public Hand? PlayerHand { get; private set; }

    public Hand? DealerHand { get; private set; }

    public bool FoldPressed => foldPressed;

    public bool PlayPressed => playPressed;

    /// <summary>All 52 pictures: the deck plus the cards of the two current hands.</summary>
    public int PictureCount
    {
        get
        {
            var count = Deck.Count;
            if (PlayerHand is not null)
                count += CountOutside(PlayerHand);
            if (DealerHand is not null)
                count += CountOutside(DealerHand);
            return count;
        }
    }

    private IDeckSource Source => Services.Deck;

    private bool TutorialActive => Services.Tutorial.TutorialIsActive;

    private bool BonusTutorialActive => Services.Tutorial.TutorialBonusIsActive;

    protected override void Awake()
    {
        Listen(Buttons.Deal.OnPressed, DealCards);
        Listen(Table.OnChipRackPressed, ClearHands);
        Listen(Buttons.X2.OnPressed, ClearHands);
        Listen(Buttons.Rebet.OnPressed, ClearHands);
        Listen(Table.OnCheckForSpecialDeal, CheckSpecialDeals);
    }

    protected override void OnEnable()
    {
        if (subscribed)
            return;
        BetHandler.AddListeners(Settlement);
        subscribed = true;
    }

    protected override void Start() => GenerateDeck();

    protected override void OnDisable()
    {
        if (!subscribed)
            return;
        BetHandler.RemoveListeners();
        subscribed = false;
    }

    /// <summary>The game is closing: the running hand is settled or its stake returned before the end.</summary>
    protected override void OnApplicationQuit() => EndHandNow();

    protected override void OnDestroy()
    {
        // Nothing should take a table away during a hand, but if something does the stake is not lost.
        EndHandNow();
        ChipLedger.TableClosed();
        UnsubscribeChoice();
        BetHandler.OnWinLose.RemoveListener(GotWinLose);
        Services.Interstitials.InterstitialClosed.RemoveListener(InterstitialClosed);
    }

    /// <summary>Makes one picture per card under the deck, in the order the deck source gives them.</summary>
    public void GenerateDeck()
    {
        if (Deck.Count > 0)
            return;
        foreach (var card in Source.Generate())
            Deck.Add(CardUI.Create(cardTemplate, card, deckHolder));
    }

    public void DealCards()
    {
        // A deal accepted and then ended before the rack had folded is not dealt.
        if (BetHandler.DealCancelled)
            return;
        if (Deck.Count == 0 && PlayerHand is null)
            GenerateDeck();
        GlobalsAccessor.PlayedHands += 1;

        foldPressed = false;
        playPressed = false;
        playChosen = false;
        handEnded = false;
        ReturnToDeck(PlayerHand);
        ReturnToDeck(DealerHand);
        foreach (var card in Deck)
            card.HighlightCard(false);

        if (!TutorialActive)
            Shuffle();

        List<CardUI> dealerCards, playerCards;
        if (BonusTutorialActive)
        {
            var (player, dealer) = Services.Tutorial.BonusTutorialCards;
            dealerCards = TakeMatching(dealer);
            playerCards = TakeMatching(player);
        }
        else
        {
            dealerCards = TakeTop(3);
            playerCards = TakeTop(3);
        }
        DealerHand = new Hand(deckHolder, dealerCardPositions, dealerCards);
        PlayerHand = new Hand(deckHolder, playerCardPositions, playerCards);
        var both = new List<CardUI>(6);
        both.AddRange(dealerCards);
        both.AddRange(playerCards);
        BothHands = new Hand(both);

        var playerHand = PlayerHand;
        var dealerHand = DealerHand;
        playerHand.Deal(null);
        StartRoutine(DealDealerAfter(dealerHand, playerHand));

        UnsubscribeChoice();
        Buttons.Fold.OnPressed.AddListener(FoldWasPressed);
        Buttons.Play.OnPressed.AddListener(PlayWasPressed);
        Buttons.Play.OnPressedPreparation.AddListener(PlayWasChosen);
        awaitingChoice = true;
    }

    /// <summary>
    /// Ends the running hand at once, for a table that will not go on (the game ends, the table is
    /// left for good): a hand whose Play or Fold was chosen is settled and paid now, without its
    /// animations; a hand still waiting for the choice (or not yet dealt) gets its stake back.
    /// </summary>
    public void EndHandNow()
    {
        if (!BetHandler.HandInProgress && !ChipLedger.HandOpen)
            return;
        handEnded = true;
        if (!ChipLedger.HandOpen)
        {
            // Accepted but not yet dealt (the rack still folding): nothing was taken, and the deal
            // that follows is not made. The choice flags still tell of the last hand.
            UnsubscribeChoice();
            BetHandler.CancelAcceptedDeal();
            BetHandler.PayoutHandled();
            return;
        }
        if (!ChipLedger.HandSettled && (playPressed || foldPressed || playChosen)
            && PlayerHand is { } playerHand && DealerHand is { } dealerHand && BothHands is { } both)
        {
            var play = playPressed || (playChosen && !foldPressed);
            UnsubscribeChoice();
            BetHandler.OnWinLose.RemoveListener(GotWinLose);
            BetHandler.OnWinLose.AddListener(GotWinLose);
            if (play)
                BetHandler.OnPlay(playerHand.CombinationData, dealerHand.CombinationData, both.CombinationData);
            else
                BetHandler.OnFold(playerHand.CombinationData, dealerHand.CombinationData, both.CombinationData);
        }
        else if (!ChipLedger.HandSettled)
        {
            UnsubscribeChoice();
            ChipLedger.ReturnStake();
        }
        BetHandler.PayoutHandled();
    }

    /// <summary>Slides the player's cards back to the deck, then the dealer's.</summary>
    public void ClearHands()
    {
        if (PlayerHand is not { } player)
            return;
        var dealer = DealerHand;
        player.Clear(() => dealer?.Clear());
    }

    public void CheckSpecialDeals()
    {
        var deals = Services.SpecialDeals;
        if (deals.StarterDealAvailable)
            deals.StartStarterDeal();
        else if (deals.ExpertDealAvailable)
            deals.StartExpertDeal();
    }

    private IEnumerator DealDealerAfter(Hand dealerHand, Hand playerHand)
    {
        yield return WaitForSeconds.Of(DealerDealDelay);
        if (!ReferenceEquals(dealerHand, DealerHand))
            yield break;
        dealerHand.Deal(() => RevealPlayerHand(playerHand));
    }

    private void RevealPlayerHand(Hand playerHand)
    {
        if (IsDestroyed || handEnded || !ReferenceEquals(playerHand, PlayerHand))
            return;
        playerHand.Flip(true, () =>
        {
            if (IsDestroyed || handEnded || !ReferenceEquals(playerHand, PlayerHand))
                return;
            var result = playerHand.CombinationData;
            OnRevealPlayerHand.Invoke(result);
            var store = SettingsStore.Current;
            if (store.GetInt(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, 0) != 1 && result.isBadHand)
                Services.Tutorial.ShowBadHandTutorial();
            else if (store.GetInt(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED, 0) != 1 && EarnsAnteBonus(result.type))
                Services.Tutorial.ShowAnteBonusTutorial(result.name);
            else if (BonusTutorialActive && Services.Tutorial.CurrentStep == 19)
                Buttons.Fold.SetState.Invoke(false);
        });
    }

    /// <summary>Play was tapped: from now on a fold no longer counts, even before the Play bet has arrived.</summary>
    private void PlayWasChosen()
    {
        if (awaitingChoice)
            playChosen = true;
    }

    private void PlayWasPressed() => Choose(play: true);

    private void FoldWasPressed()
    {
        if (playChosen)
            return;
        Choose(play: false);
    }

    private void Choose(bool play)
    {
        if (!awaitingChoice || DealerHand is not { } dealerHand || PlayerHand is not { } playerHand)
            return;
        UnsubscribeChoice();
        if (play)
            playPressed = true;
        else
            foldPressed = true;
        var both = BothHands!;
        dealerHand.Flip(true, () =>
        {
            // A hand ended at once (the table is being left) was settled already.
            if (IsDestroyed || handEnded || !ReferenceEquals(dealerHand, DealerHand))
                return;
            OnRevealDealerHand.Invoke(dealerHand.CombinationData);
            BetHandler.OnWinLose.AddListener(GotWinLose);
            if (play)
                OnPlayerPlayed.Invoke(playerHand.CombinationData, dealerHand.CombinationData, both.CombinationData);
            else
                OnPlayerFolded.Invoke(playerHand.CombinationData, dealerHand.CombinationData, both.CombinationData);
        });
    }

    private void GotWinLose(WinLoseData data)
    {
        BetHandler.OnWinLose.RemoveListener(GotWinLose);
        // To the practice balance when the hand was dealt in the first-run tutorial.
        ChipLedger.PayOut(data);
        TryToShowInterstitialAd();
    }

    /// <summary>
    /// Counts every settled hand; once enough have passed and the player is one adverts are shown to,
    /// an interstitial plays with the music muted.
    /// </summary>
    private void TryToShowInterstitialAd()
    {
        var ads = Services.Interstitials;
        if (!TutorialActive
            && Network.InternetReachable
            && ads.IsInterstitialReady
            && GlobalsAccessor.PlayedSessions >= 8
            && !GlobalsAccessor.FirstPurchaseDone
            && HandsSinceLastAd >= HandsNumberToShowAd)
        {
            HandsSinceLastAd = 0;
            if (GlobalsAccessor.MusicOn)
                Audio.SetCategoryVolume(Audio.MusicCategory, 0f);
            ads.InterstitialClosed.AddListener(InterstitialClosed);
            ads.ShowInterstitial();
            return;
        }
        HandsSinceLastAd += 1;
    }

    private void InterstitialClosed()
    {
        if (GlobalsAccessor.MusicOn)
            Audio.SetCategoryVolume(Audio.MusicCategory, 1f);
        Services.Interstitials.InterstitialClosed.RemoveListener(InterstitialClosed);
    }

    private void UnsubscribeChoice()
    {
        awaitingChoice = false;
        Buttons.Fold.OnPressed.RemoveListener(FoldWasPressed);
        Buttons.Play.OnPressed.RemoveListener(PlayWasPressed);
        Buttons.Play.OnPressedPreparation.RemoveListener(PlayWasChosen);
    }

    private void ReturnToDeck(Hand? hand)
    {
        if (hand is null)
            return;
        foreach (var card in hand.CleanUp())
        {
            if (!Deck.Contains(card))
                Deck.Add(card);
        }
    }

    /// <summary>Takes the deck source's order only when it is the same 52 pictures in a new order.</summary>
    private void Shuffle()
    {
        var shuffled = Source.Shuffle(Deck);
        if (shuffled.Count == Deck.Count && new HashSet<CardUI>(shuffled).SetEquals(Deck))
        {
            Deck = shuffled;
            return;
        }
        Log.Error($"The deck source's shuffle returned {shuffled.Count} pictures that are not the deck's {Deck.Count}; the deck keeps its order.");
    }

    private List<CardUI> TakeTop(int count)
    {
        var taken = Deck.GetRange(0, count);
        Deck.RemoveRange(0, count);
        return taken;
    }

    /// <summary>For each scripted card, the first picture of the same rank and suit (identifiers are not compared).</summary>
    private List<CardUI> TakeMatching(List<Card> wanted)
    {
        var taken = new List<CardUI>(wanted.Count);
        foreach (var card in wanted)
        {
            var index = Deck.FindIndex(ui => ui.CardData.Type == card.Type && ui.CardData.Suit == card.Suit);
            if (index < 0)
                continue;
            taken.Add(Deck[index]);
            Deck.RemoveAt(index);
        }
        if (taken.Count < 3)
        {
            // A script that names a card twice or leaves one out still deals a whole hand.
            Log.Error($"The scripted hand names {wanted.Count} cards of which {taken.Count} are in the deck; the rest come from the top.");
            taken.AddRange(TakeTop(3 - taken.Count));
        }
        return taken;
    }

    private int CountOutside(Hand hand)
    {
        var count = 0;
        foreach (var card in hand.cards)
        {
            if (!Deck.Contains(card))
                count++;
        }
        return count;
    }

    private static bool EarnsAnteBonus(CardCombination.Type type) => type is CardCombination.Type.LowStraight
        or CardCombination.Type.Straight or CardCombination.Type.ThreeOfAKind or CardCombination.Type.StraightFlush;

    private static void Reset()
    {
        BothHands = null;
        HandsSinceLastAd = 0;
        HandsNumberToShowAd = DefaultHandsNumberToShowAd;
    }
}
