using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// At a table whose bets move as text (no chip mover), raises what the chip mover raises around a
/// payout: the dealer's greeting, the player's combination label hidden when the previous bets are offered again, when the table opens, the dealer's reaction and the level-bar
/// refresh once a settled hand's payout is handled, and the level-up check at the start.
/// </summary>
internal sealed class PresentationPayoutRelay : Behaviour
{
    private WinLoseData? settled;

    protected override void Awake()
    {
        BetHandler.OnWinLose.AddListener(Settled);
        TableSeams.PayoutHandled.AddListener(PayoutHandled);
        TableSeams.PrepareRebet.AddListener(PrepareRebet);
    }

    protected override void Start()
    {
        DealerAnimation.OnEnter.Invoke();
        LevelUpPopup.OnCheckForLevelUp.Invoke();
    }

    protected override void OnDestroy()
    {
        BetHandler.OnWinLose.RemoveListener(Settled);
        TableSeams.PayoutHandled.RemoveListener(PayoutHandled);
        TableSeams.PrepareRebet.RemoveListener(PrepareRebet);
    }

    private static void PrepareRebet() => ChipHooks.HideCombinationLabel?.Invoke();

    private void Settled(WinLoseData data) => settled = data;

    private void PayoutHandled()
    {
        if (settled is { } data)
        {
            settled = null;
            DealerAnimation.RaiseResult(data);
        }
        LevelBar.OnRefreshBar.Invoke();
    }
}
