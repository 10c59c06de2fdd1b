using Trevallo.Engine.Events;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// The happenings of one table that its parts raise and others react to. The scene builder makes
/// one per table and hands it to every part; each event says which part raises it.
/// </summary>
public sealed class TableEvents
{
    /// <summary>The chip rack's own open button was used (raised by the rack).</summary>
    public GameEvent OnChipRackPressed { get; } = new();

    /// <summary>A rack chip is about to be placed; raised by the rack before every <see cref="OnChipPressed"/>.</summary>
    public GameEvent OnChipPressedRebet { get; } = new();

    /// <summary>A rack chip was placed, with its value (raised by the rack).</summary>
    public DoubleEvent OnChipPressed { get; } = new();

    /// <summary>A bet spot was pressed, with its kind (raised by the spots, and by a chip on a spot or the tutorial selecting one).</summary>
    public BetHolderEvent OnBetHolderPressed { get; } = new();

    /// <summary>The table's first spot selection when it opens (raised by the Ante spot).</summary>
    public GameEvent OnInitialBetHolderPress { get; } = new();

    /// <summary>The active spot shows its glow again (raised by the rack when it opens).</summary>
    public GameEvent OnActivateActivityMask { get; } = new();

    /// <summary>A settled hand's chips have all gone home (raised by the chip mover).</summary>
    public GameEvent OnPayoutHandled { get; } = new();

    /// <summary>After a payout the special deals may be offered (raised by the chip mover).</summary>
    public GameEvent OnCheckForSpecialDeal { get; } = new();

    /// <summary>After a payout, rebet or the offer of the previous bets follows (raised by the chip mover and the 6 Card Bonus lesson).</summary>
    public GameEvent OnTriggerRebetControl { get; } = new();

    /// <summary>The previous hand's bets are offered for rebet (raised by the chip mover).</summary>
    public GameEvent OnPrepareRebet { get; } = new();

    /// <summary>A rebet put the previous bets on the spots again, or was refused and cleared them (raised by the chip mover).</summary>
    public GameEvent OnRebetDone { get; } = new();

    /// <summary>Rebet or double was tapped: the chip mover drops its pending "clear the bets on the first chip".</summary>
    public GameEvent OnCancelClearOnFirstChip { get; } = new();

    /// <summary>
    /// A tap on the active spot takes its top chip back: the chip mover returns the chip to the
    /// rack and lowers the bet by its value (nothing happens when the spot has no pile).
    /// </summary>
    public BetHolderEvent OnTakeTopChip { get; } = new();

    /// <summary>The practice balance cannot cover a rack chip during the scripted tutorial (raised by the chip).</summary>
    public GameEvent OnTutorialNotEnoughChips { get; } = new();

    /// <summary>The bets asked for are more than the balance: the table's not-enough-credits pop-up shows.</summary>
    public GameEvent OnNotEnoughCredits { get; } = new();

    /// <summary>The player's combination label hides before the next bets (raised by the chip mover).</summary>
    public GameEvent OnHideCombinationLabel { get; } = new();
}
