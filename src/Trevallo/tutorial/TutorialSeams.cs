using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// What the tutorial hears from the chip rack and the chip mover, and the pop-up it asks the
/// presentation for. The chip part raises the three events next to its own; the presentation sets
/// <see cref="ShowStartingBalancePopup"/>.
/// </summary>
public static class TutorialSeams
{
    static TutorialSeams() => StaticState.Register(Reset);

    /// <summary>The chip rack is fully open (raised with the rack's own shown event).</summary>
    public static GameEvent ChipRackShown { get; } = new();

    /// <summary>The chip mover has stacked a hand's wins and losses (raised with its wins-stacked event).</summary>
    public static GameEvent WinsStacked { get; } = new();

    /// <summary>The rack refused a chip the practice balance cannot cover.</summary>
    public static GameEvent TutorialNotEnoughChips { get; } = new();

    /// <summary>Shows the starting-balance pop-up; true when the tutorial was skipped.</summary>
    public static Action<bool>? ShowStartingBalancePopup { get; set; }

    private static void Reset()
    {
        ChipRackShown.RemoveAllListeners();
        WinsStacked.RemoveAllListeners();
        TutorialNotEnoughChips.RemoveAllListeners();
        ShowStartingBalancePopup = null;
    }
}
