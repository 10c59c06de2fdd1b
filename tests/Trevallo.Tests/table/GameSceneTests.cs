/*
 * Checks the Game scene as a whole: its build index, its layout on screen, and that neither
 * reopening the table nor a missing advert service disturbs play. The layout tests compare world
 * positions and screen rectangles on an open table without dealing. The other table tests play
 * prepared hands through to settlement and look for doubled events, wrong balances or repeated log
 * lines.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class GameSceneTests : TableTest
{
    [Fact]
    public void The_Game_scene_is_registered_at_build_position_2()
    {
        GameSceneBuilder.Register();
        Assert.Equal(2, SceneLoader.GetBuildIndex("Game"));
    }

    [Fact]
    public void A_table_opened_again_deals_and_settles_each_hand_once()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(balance: 1000, ante: 10);
        // Handlers left over from the first opening would act a second time, giving a doubled deal
        // or settlement. The press counter is added afterwards because it belongs to the table now
        // open.
        OpenAgain();
        var deals = 0;
        table.DealButton.OnPressed.AddListener(() => deals++);

        DealAndWaitForChoice();
        host.Tap(table.PlayButton.SceneObject);
        WaitForSettlement();
        // Extra frames give a late second settlement time to show up before the count is checked.
        host.StepFrames(30);

        Assert.Equal(1, deals);
        Assert.Single(settlements);
        Assert.Equal(1010, GlobalsAccessor.Money);
        Assert.Equal(52, table.Dealer.PictureCount);
    }

    [Fact]
    public void The_table_reads_from_the_players_seat()
    {
        OpenTable();
        // Y grows upwards: the chain runs from the dealer at the top down to the chip rack, and
        // the X checks run from Pair Plus on the left to the 6 Card Bonus on the right.
        float Y(SceneObject o) => o.Transform.WorldPosition.Y;
        float X(SceneObject o) => o.Transform.WorldPosition.X;

        Assert.True(Y(table.DealerCharacter) > Y(table.DealerCardSlots[1]));
        Assert.True(Y(table.DealerCardSlots[1]) > Y(table.PlayerCardSlots[1]));
        Assert.True(Y(table.PlayerCardSlots[1]) > Y(table.AnteSpot.SceneObject));
        Assert.True(Y(table.AnteSpot.SceneObject) > Y(table.RackArea));
        Assert.True(X(table.PairPlusSpot.SceneObject) < X(table.AnteSpot.SceneObject));
        Assert.True(X(table.AnteSpot.SceneObject) < X(table.PlaySpot.SceneObject));
        Assert.True(X(table.PlaySpot.SceneObject) < X(table.SixCardBonusSpot.SceneObject));
        Assert.True(Y(table.BalanceArea) > Y(table.DealerCardSlots[1]));
        Assert.True(Y(table.LevelBarArea) > Y(table.DealerCardSlots[1]));

        // Every spot and button can be reached by the pointer.
        foreach (var spot in new[] { table.AnteSpot, table.PlaySpot, table.PairPlusSpot, table.SixCardBonusSpot })
            host.AimAt(spot.SceneObject);
        host.AimAt(table.DealButton.SceneObject);
    }

    [Fact]
    public void The_place_your_bets_tooltip_stays_off_the_spots_at_both_of_its_heights()
    {
        OpenTable();
        // The tooltip may be inactive at this point, so inactive objects are searched as well.
        var tooltip = table.TooltipArea.GetBehaviourInChildren<PlaceYourBetsTooltip>(includeInactive: true)!;
        foreach (var height in new[] { tooltip.endPosLower, tooltip.endPos })
        {
            // Moved straight to each end position, so the rectangle is read there without waiting
            // for an animation.
            tooltip.tooltip.Transform.AnchoredPosition = height;
            var pill = tooltip.tooltip.Transform.ScreenRect;
            foreach (var spot in new[] { table.AnteSpot, table.PlaySpot, table.PairPlusSpot, table.SixCardBonusSpot })
            {
                var circle = spot.SceneObject.Transform.ScreenRect;
                var centre = circle.Center;
                // Clamping the centre to the pill gives the pill's point nearest to the spot; the
                // two are apart if that point lies outside the radius. A centre at (0, 50) over a
                // pill from (-100, -20) to (100, 20) clamps to (0, 20), a distance of 30, which
                // clears a radius of 25.
                var nearest = System.Numerics.Vector2.Clamp(centre, pill.Min, pill.Max);
                Assert.True(System.Numerics.Vector2.Distance(nearest, centre) > circle.Width / 2,
                    $"at {height} the tooltip {pill} reaches into the {spot.type} spot {circle}");
            }
        }
    }

    [Fact]
    public void The_services_this_build_lacks_say_once_in_the_log_that_they_are_absent_and_change_nothing()
    {
        var lines = new List<string>();
        Log.AddSink((_, message) => lines.Add(message));
        // An interstitial would be due after this hand if there were adverts.
        GlobalsAccessor.PlayedSessions = 8;
        Network.ReachabilityOverride = true;
        // Starting at the limit makes an advert due from the first hand, and the second hand shows
        // that the log line is not repeated.
        Dealer.HandsSinceLastAd = Dealer.HandsNumberToShowAd;
        deck.Then("Jc 8d 3s", "Kh 9c 2d").Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(balance: 1000, ante: 10);

        for (var hand = 0; hand < 2; hand++)
        {
            DealAndWaitForChoice();
            host.Tap(table.FoldButton.SceneObject);
            WaitForNextHand();
        }

        Assert.Single(lines, line => line == AbsentService.AbsentLine("Interstitial adverts"));
        // No advert was shown: the count goes on, and the folds cost their stakes only.
        Assert.Equal(Dealer.HandsNumberToShowAd + 2, Dealer.HandsSinceLastAd);
        // Two folded Antes of 10: 1000 - 20 = 980.
        Assert.Equal(980, GlobalsAccessor.Money);
    }
}
