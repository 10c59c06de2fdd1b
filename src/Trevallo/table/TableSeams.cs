using System.Globalization;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// Where the table meets the parts of the game around it: the chip rack and chip mover, the
/// tutorial, the pop-ups, adverts and special deals. The events are raised by the part that owns
/// the happening (or by the table's own text-only bet flow when no chip piles are drawn); the
/// other members are filled in by their part when it starts, and unset means that part is absent.
/// </summary>
public static class TableSeams
{
    static TableSeams() => StaticState.Register(Reset);

    /// <summary>The chip rack's own open button was used (the rack's press event).</summary>
    public static GameEvent ChipRackPressed { get; } = new();

    /// <summary>A rack chip is about to be placed; raised before every <see cref="ChipPressed"/>.</summary>
    public static GameEvent ChipPressedRebet { get; } = new();

    /// <summary>A rack chip was placed, with its value.</summary>
    public static DoubleEvent ChipPressed { get; } = new();

    /// <summary>A settled hand's chips have all gone home.</summary>
    public static GameEvent PayoutHandled { get; } = new();

    /// <summary>After a payout, the special deals may be offered.</summary>
    public static GameEvent CheckForSpecialDeal { get; } = new();

    /// <summary>After a payout, rebet or the offer of the previous bets follows.</summary>
    public static GameEvent TriggerRebetControl { get; } = new();

    /// <summary>The previous hand's bets are offered for rebet (manual rebet).</summary>
    public static GameEvent PrepareRebet { get; } = new();

    /// <summary>A rebet has put the previous bets on the spots again, or was refused and cleared them.</summary>
    public static GameEvent RebetDone { get; } = new();

    /// <summary>The table must show empty bets after the first-run tutorial.</summary>
    public static GameEvent CleanTableAfterTutorial { get; } = new();

    /// <summary>Cancels the chip mover's pending "clear the bets on the first chip" action.</summary>
    public static Action? CancelClearOnFirstChip { get; set; }

    public static Action? ShowNotEnoughCreditsPopup { get; set; }

    /// <summary>A light haptic tap (a spot became the active one); the haptic feedback controller sets it.</summary>
    public static Action? LightHapticTap { get; set; }

    /// <summary>The tutorial's current step (0 when there is no tutorial).</summary>
    public static Func<int>? TutorialCurrentStep { get; set; }

    public static Action? ShowBadHandTutorial { get; set; }

    /// <summary>Carries the name of the combination that earns the Ante Bonus.</summary>
    public static Action<string>? ShowAnteBonusTutorial { get; set; }

    /// <summary>The tutorial note asks for a Pair Plus bet (a deal refused at step 10).</summary>
    public static Action? RequestPairPlusBet { get; set; }

    /// <summary>The tutorial note asks for a 6 Card Bonus bet (a deal refused in the 6 Card Bonus tutorial).</summary>
    public static Action? RequestSixCardBonusBet { get; set; }

    /// <summary>The scripted player's and dealer's cards of the 6 Card Bonus tutorial.</summary>
    public static Func<(List<Card> Player, List<Card> Dealer)>? BonusTutorialCards { get; set; }

    public static IInterstitials? Interstitials { get; set; }

    public static ISpecialDeals? SpecialDeals { get; set; }

    /// <summary>Where the table's cards come from; unset means the game's deck.</summary>
    public static IDeckSource? Deck { get; set; }

    /// <summary>
    /// The short form of an amount on the spots and the total display; unset, the amount is shown
    /// whole with thousands separators.
    /// </summary>
    public static Func<double, string>? FormatShort { get; set; }

    public static int CurrentTutorialStep => TutorialCurrentStep?.Invoke() ?? 0;

    public static string Format(double amount) =>
        FormatShort?.Invoke(amount)
        ?? (amount < 0 ? "-$" : "$") + Math.Abs(amount).ToString("#,0", CultureInfo.InvariantCulture);

    private static void Reset()
    {
        ChipRackPressed.RemoveAllListeners();
        ChipPressedRebet.RemoveAllListeners();
        ChipPressed.RemoveAllListeners();
        PayoutHandled.RemoveAllListeners();
        CheckForSpecialDeal.RemoveAllListeners();
        TriggerRebetControl.RemoveAllListeners();
        PrepareRebet.RemoveAllListeners();
        RebetDone.RemoveAllListeners();
        CleanTableAfterTutorial.RemoveAllListeners();
        CancelClearOnFirstChip = null;
        ShowNotEnoughCreditsPopup = null;
        LightHapticTap = null;
        TutorialCurrentStep = null;
        ShowBadHandTutorial = null;
        ShowAnteBonusTutorial = null;
        RequestPairPlusBet = null;
        RequestSixCardBonusBet = null;
        BonusTutorialCards = null;
        Interstitials = null;
        SpecialDeals = null;
        Deck = null;
        FormatShort = null;
    }
}
