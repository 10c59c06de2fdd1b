using Trevallo.Engine;

namespace Trevallo.Tests;

/// <summary>
/// The real "Game" scene on a headless host, with a balance and optional saved bets, stepped until
/// the rack has opened.
/// </summary>
internal sealed class ChipTable : IDisposable
{
    public ChipTable(double balance = 10_000, double ante = 0, double pairPlus = 0, double sixCardBonus = 0, bool autoRebet = true, float speed = 1f)
    {
        Host = new HeadlessHost();
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
        GlobalsAccessor.AutoRebetOn = autoRebet;
        GameSpeed.Speed = speed;
        Context = GameSceneBuilder.Build(SceneLoader.ActiveScene);
        Logic = ChipSelectionLogic.instance!;
        Navigation = Context.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
        Host.RunUntil(() => Navigation.ExtendProgress >= 1f && !Navigation.IsAnimating);
        Host.StepFrames(30);
    }

    public HeadlessHost Host { get; }

    public GameSceneContext Context { get; }

    public ChipSelectionLogic Logic { get; }

    public ChipNavigation Navigation { get; }

    public ChipStackHolder Stack(double value) => Logic.chipHandStacks[value];

    public SceneObject RackChip(double value) => Stack(value).rackChip!.SceneObject;

    /// <summary>Taps the rack chip of a value, paging the rack to it first.</summary>
    public void TapChip(double value)
    {
        var page = Stack(value).Page;
        while (ChipNavigation.index != page)
        {
            Host.Tap((ChipNavigation.index < page ? Navigation.rightArrow : Navigation.leftArrow).SceneObject);
            Host.RunUntil(() => !Navigation.isMoving);
        }
        Host.Tap(RackChip(value));
    }

    /// <summary>Waits until no chip moves.</summary>
    public void Settle() => Host.RunUntil(() => !AnyChipMoving());

    public bool AnyChipMoving()
    {
        foreach (var stack in Logic.chipHandStacks.Values)
        {
            foreach (var chip in stack.pool.PooledObjects)
            {
                if (chip.moving)
                    return true;
            }
        }
        return false;
    }

    public static double Sum(IReadOnlyList<ChipGameModule> pile) => pile.Sum(c => c.moneyValue);

    public void Dispose() => Host.Dispose();
}
