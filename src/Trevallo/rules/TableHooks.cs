using Trevallo.Engine.Core;
using Trevallo.Table;

namespace Trevallo.Rules;

/// <summary>
/// Where the table rules meet the parts of the game built around them: the tutorial, the chip
/// piles on the spots, the controls whose events drive the settlement, and analytics. Each is
/// filled in by the part that owns it when it starts; unset means that part is not present.
/// </summary>
public static class TableHooks
{
    static TableHooks() => StaticState.Register(Reset);

    /// <summary>The tutorial's state; null when no tutorial exists (none is then active).</summary>
    public static ITutorialState? Tutorial { get; set; }

    /// <summary>
    /// Takes the top chip of a spot's pile back to the rack and returns its value (0 when the pile
    /// is empty). Set by the table's chip component.
    /// </summary>
    public static Func<BetHolder.Type, double>? TakeTopChip { get; set; }

    /// <summary>The events the settlement subscribes to in <see cref="BetHandler.AddListeners"/>.</summary>
    public static BetHandlerSources? Sources { get; set; }

    /// <summary>
    /// Reports a hand to analytics at the play or fold: Ante, Play (0 on a fold), Pair Plus and
    /// 6 Card Bonus stakes. Set by analytics.
    /// </summary>
    public static Action<double, double, double, double>? LogHandsPlayed { get; set; }

    /// <summary>True while the scripted first-run tutorial plays on its practice balance.</summary>
    public static bool FirstRunTutorialActive =>
        Tutorial is { TutorialIsActive: true, TutorialBonusIsActive: false };

    private static void Reset()
    {
        Tutorial = null;
        TakeTopChip = null;
        Sources = null;
        LogHandsPlayed = null;
    }
}
