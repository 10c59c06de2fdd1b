using Trevallo.Engine.Core;

namespace Trevallo.Chips;

/// <summary>
/// Where the chip mover reaches the parts of the table built beside it: the level bar and the
/// level-up pop-up, the dealer character, the player's combination label and the consent pop-up.
/// Each is set by its part when it starts; unset means that part is absent and the call is skipped.
/// </summary>
public static class ChipHooks
{
    static ChipHooks() => StaticState.Register(Reset);

    /// <summary>The level bar's refresh, at the end of every payout.</summary>
    public static Action? RefreshLevelBar { get; set; }

    /// <summary>The level-up pop-up's check for a pending reward, when the table opens.</summary>
    public static Action? CheckForLevelUp { get; set; }

    /// <summary>The dealer character walks in, when the table opens.</summary>
    public static Action? DealerEnter { get; set; }

    /// <summary>The dealer character's reaction to a huge win (a side bet and the Ante Bonus, or the 6 Card Bonus).</summary>
    public static Action? DealerHugeWin { get; set; }

    /// <summary>The dealer character's reaction to a side win.</summary>
    public static Action? DealerBigWin { get; set; }

    /// <summary>The dealer character's reaction to a plain win.</summary>
    public static Action? DealerWin { get; set; }

    /// <summary>After every hand: 2 after a win, 1 after a fold, 0 after a loss or a tie.</summary>
    public static Action<int>? DealerAfterGame { get; set; }

    /// <summary>Hides the player's combination label before the next bets.</summary>
    public static Action? HideCombinationLabel { get; set; }

    /// <summary>Whether the player is in the EU and no consent state is saved yet.</summary>
    public static Func<bool>? ConsentMissing { get; set; }

    public static Action? ShowConsentPopup { get; set; }

    private static void Reset()
    {
        RefreshLevelBar = null;
        CheckForLevelUp = null;
        DealerEnter = null;
        DealerHugeWin = null;
        DealerBigWin = null;
        DealerWin = null;
        DealerAfterGame = null;
        HideCombinationLabel = null;
        ConsentMissing = null;
        ShowConsentPopup = null;
    }
}
