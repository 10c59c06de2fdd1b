using Trevallo.Engine;

namespace Trevallo.Tests;

/// <summary>
/// The chips in a real window: bets on the spots with the rack open, the rack's second page, a dealt
/// hand, the win piles beside the bets and the table after the payout, saved as pictures to look at
/// (in TREVALLO_CHIP_WINDOW, or a temporary folder). Runs with TREVALLO_WINDOW_TESTS set, under a
/// display or <c>xvfb-run -a -s "-screen 0 1600x900x24"</c>.
/// </summary>
[Collection("Host")]
public sealed class ChipWindowCheck
{
    [DisplayFact]
    [Trait("Category", "Window")]
    public void Chips_on_the_spots_and_the_rack()
    {
        var folder = Environment.GetEnvironmentVariable("TREVALLO_CHIP_WINDOW") is { Length: > 0 } given
            ? given
            : Path.Combine(Path.GetTempPath(), "trevallo-chip-window");
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure);
        Assert.True(window is not null, failure);
        using (window)
        {
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            GlobalsAccessor.AddMoneyWithEvent(1_234_567, ChipsEarnedType.Install);
            BetHandler.AnteBet = 135;
            BetHandler.PairPlusBet = 60;
            BetHandler.SixCardBonusBet = 1_025;
            GameSpeed.Speed = 1f;
            var context = GameSceneBuilder.Build(SceneLoader.ActiveScene, TableServices.Game() with { Deck = ScriptedDeck.PlayerPairWins() });
            var logic = ChipSelectionLogic.instance!;
            var navigation = context.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
            RunUntil(window, () => navigation.ExtendProgress >= 1f && !navigation.IsAnimating && logic.sixCardBonusPile.Sum(c => c.moneyValue) == 1_025 && !Moving(logic), 60);
            RunFrames(window, 20);
            Directory.CreateDirectory(folder);
            Assert.True(window.SaveScreenshot(Path.Combine(folder, "chips-on-spots.png")));

            navigation.OnArrowPressed(1);
            RunUntil(window, () => !navigation.isMoving, 20);
            RunFrames(window, 20);
            Assert.True(window.SaveScreenshot(Path.Combine(folder, "rack-page-2.png")));

            // A win: the dealer deals win piles beside the bets.
            context.DealButton.Pressed();
            RunUntil(window, () => context.PlayButton.IsShown, 30);
            RunFrames(window, 20);
            Assert.True(window.SaveScreenshot(Path.Combine(folder, "dealt.png")));
            context.PlayButton.Pressed();
            RunUntil(window, () => logic.anteStacked && logic.playStacked && logic.pairPlusStacked && logic.sixCardBonusStacked && logic.anteWinPile.Count > 0 && !Moving(logic), 30);
            RunFrames(window, 5);
            Assert.True(window.SaveScreenshot(Path.Combine(folder, "win-piles.png")));
            RunUntil(window, () => logic.anteWinPile.Count == 0 && logic.antePile.Count > 0 && !Moving(logic), 30);
            RunFrames(window, 20);
            Assert.True(window.SaveScreenshot(Path.Combine(folder, "after-payout.png")));
        }
    }

    private static void RunFrames(WindowHost window, int frames)
    {
        for (var i = 0; i < frames; i++)
            window.RunFrame();
    }

    private static bool Moving(ChipSelectionLogic logic) =>
        logic.chipHandStacks.Values.Any(s => s.pool.PooledObjects.Any(c => c.moving));

    private static void RunUntil(WindowHost window, Func<bool> condition, double maxSeconds)
    {
        var end = Environment.TickCount64 + (long)(maxSeconds * 1000);
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < end, "The table did not get there in time.");
            window.RunFrame();
        }
    }
}
