/*
 * Plays one winning hand in a real window and compares saved pictures pixel by pixel within a
 * screen rectangle. WindowDriver steps the frames, and each picture is taken only after the game's
 * own state says the table has come to rest. The pictures build on one another: the second rack
 * page is compared with the first, the win piles with the dealt table, and the paid table with the
 * win piles.
 */
using Trevallo.Tests.Table;

namespace Trevallo.Tests;

/// <summary>
/// The chips in a real window: bets on the spots with the rack open, the rack's second page, a dealt
/// hand, the win piles beside the bets and the table after the payout, each checked in the picture
/// (kept where TREVALLO_TEST_PICTURES says, for a person to look at).
/// </summary>
[Collection("Host")]
public sealed class ChipWindowCheck
{
    [DisplayFact]
    [Trait("Category", "Window")]
    public void Chips_on_the_spots_and_the_rack()
    {
        using var pictures = TestPictures.For("chip-window");
        // No ChipTable prepares this scene, so the statics are cleared here, and settings are kept
        // in memory, before the window opens.
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure);
        Assert.True(window is not null, failure);
        using (window)
        {
            var driver = new WindowDriver(window);
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            GlobalsAccessor.AddMoneyWithEvent(1_234_567, ChipsEarnedType.Install);
            // Bets are set before the scene is built, so the piles come from saved bets and no
            // chip has to be tapped.
            BetHandler.AnteBet = 135;
            BetHandler.PairPlusBet = 60;
            BetHandler.SixCardBonusBet = 1_025;
            GameSpeed.Speed = 1f;
            var context = GameSceneBuilder.Build(SceneLoader.ActiveScene, TableServices.Game() with { Deck = ScriptedDeck.PlayerPairWins() });
            var logic = ChipSelectionLogic.instance!;
            var navigation = context.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
            // The sum of 1,025 is needed beside the check for movement: before the chips set out
            // nothing moves either, and the wait would end on empty spots.
            driver.RunUntil(() => navigation.ExtendProgress >= 1f && !navigation.IsAnimating && logic.sixCardBonusPile.Sum(c => c.moneyValue) == 1_025 && !Moving(logic), 3600);
            driver.Step(20);
            var onSpots = PngPixels.Read(driver.Save(pictures.PathOf("chips-on-spots.png")));
            var rack = context.RackArea.Transform.ScreenRect;

            navigation.OnArrowPressed(1);
            driver.RunUntil(() => !navigation.isMoving, 1200);
            driver.Step(20);
            var page2 = PngPixels.Read(driver.Save(pictures.PathOf("rack-page-2.png")));
            var turned = onSpots.Differing(page2, rack);
            // A tenth of the rack's area must change, which a few stray pixels cannot reach.
            Assert.True(turned > rack.Width * rack.Height / 10, $"the rack shows other chips on its second page ({turned} pixels changed in {rack})");

            // A win: the dealer deals win piles beside the bets.
            context.DealButton.Pressed();
            driver.RunUntil(() => context.PlayButton.IsShown, 1800);
            driver.Step(20);
            var dealt = PngPixels.Read(driver.Save(pictures.PathOf("dealt.png")));
            context.PlayButton.Pressed();
            driver.RunUntil(() => logic.anteStacked && logic.playStacked && logic.pairPlusStacked && logic.sixCardBonusStacked && logic.anteWinPile.Count > 0 && !Moving(logic), 1800);
            driver.Step(5);
            var winPiles = PngPixels.Read(driver.Save(pictures.PathOf("win-piles.png")));
            // The top win chip's rectangle is taken while the pile exists. The last comparison
            // uses it again, after the pile is empty.
            var winChip = logic.anteWinPile[^1].Transform.ScreenRect;
            var won = dealt.Differing(winPiles, winChip);
            Assert.True(won > winChip.Width * winChip.Height / 3, $"the Ante's win pile is drawn beside the bet ({won} pixels changed in {winChip})");
            driver.RunUntil(() => logic.anteWinPile.Count == 0 && logic.antePile.Count > 0 && !Moving(logic), 1800);
            driver.Step(20);
            var paid = PngPixels.Read(driver.Save(pictures.PathOf("after-payout.png")));
            var gone = winPiles.Differing(paid, winChip);
            Assert.True(gone > winChip.Width * winChip.Height / 3, $"the win pile is gone from beside the bet after the payout ({gone} pixels changed in {winChip})");
        }
    }

    /// <summary>
    /// Looks through each value's whole pool, so chips on the spots and on their way home count as
    /// well as those in the rack.
    /// </summary>
    private static bool Moving(ChipSelectionLogic logic) =>
        logic.chipHandStacks.Values.Any(s => s.pool.PooledObjects.Any(c => c.moving));
}
