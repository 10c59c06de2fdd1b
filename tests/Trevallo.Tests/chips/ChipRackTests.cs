/*
 * Drives the chip rack and the betting spots of the built game scene on a headless host: taps,
 * drags and arrow presses go in, and the static bet and page state, the chip piles and the rack's
 * layout are read back. Each test creates its own ChipTable, whose constructor sets the balance
 * and bets, builds the scene and runs frames until the rack is open. Animations need frames to
 * finish, so tests call Settle or RunUntil before reading end positions, and skip that wait where
 * a change must show at once. Disposing the table also fails the test if the chip ledger reported
 * a violation.
 */
using System.Numerics;

namespace Trevallo.Tests;

/// <summary>
/// BetHandler and ChipNavigation keep bets, page and open state in statics, so these tests must not
/// run beside others that use the host; sharing one xUnit collection makes them run one after
/// another.
/// </summary>
[Collection("Host")]
public sealed class ChipRackTests
{
    [Fact]
    public void The_rack_opens_on_page_zero_with_five_chips_shown_and_the_left_arrow_dim()
    {
        using var table = new ChipTable();
        Assert.True(ChipNavigation.isExtended);
        Assert.Equal(0, ChipNavigation.index);
        // Fifteen values over three pages gives five a page: 100 is still on page 0, 500 on page 1
        // and 20,000,000 on the last page, 2.
        Assert.Equal(15, table.Logic.chipHandStacks.Count);
        Assert.Equal(3, table.Logic.Spacers.Count);
        Assert.Equal(table.Navigation.disabledColor, table.Navigation.leftArrow.Color);
        Assert.Equal(Color.White, table.Navigation.rightArrow.Color);
        Assert.Equal(0, table.Stack(100).Page);
        Assert.Equal(1, table.Stack(500).Page);
        Assert.Equal(2, table.Stack(20_000_000).Page);
        // The open layout: 600 wide at y = −320, chips 110 apart from an inset of 80.
        var view = table.Navigation.scrollView.Transform;
        Assert.Equal(ChipNavigation.OpenSize, view.SizeDelta);
        Assert.Equal(ChipNavigation.OpenPosition, view.LocalPosition);
        Assert.Equal(110f, table.Navigation.layout.Spacing);
        Assert.Equal(Color.White, table.Navigation.backgroundMask.Color);
        Assert.Equal(new Vector2(-310f, -320f), table.Navigation.leftArrow.Transform.LocalPosition);
    }

    [Fact]
    public void Chip_taps_place_chips_on_the_active_spot()
    {
        using var table = new ChipTable();
        // No spot has been tapped yet, so these two chips show that the Ante is the active spot on
        // a fresh table.
        table.TapChip(25);
        table.TapChip(5);
        table.Host.Tap(table.Context.PairPlusSpot.SceneObject);
        Assert.Equal(BetHolder.Type.PairPlus, BetHandler.ActiveBetType);
        table.TapChip(10);
        table.Settle();
        Assert.Equal(30, BetHandler.AnteBet);
        Assert.Equal(10, BetHandler.PairPlusBet);
        // Piles list their chips bottom first, in the order tapped. Each chip lies 7 above the one
        // below it, hence −30 and then −23.
        Assert.Equal([25d, 5d], table.Logic.antePile.Select(c => c.moneyValue));
        Assert.Equal([10d], table.Logic.pairPlusPile.Select(c => c.moneyValue));
        Assert.Equal(new Vector2(0, -30), table.Logic.antePile[0].Transform.LocalPosition);
        Assert.Equal(new Vector2(0, -23), table.Logic.antePile[1].Transform.LocalPosition);
        Assert.Equal(new Vector2(GameSceneBuilder.TableChipSize), table.Logic.antePile[0].Transform.LocalScale);
        // Only the bottom chip of a pile casts its shadow.
        Assert.True(table.Logic.antePile[0].shadow!.ActiveSelf);
        Assert.False(table.Logic.antePile[1].shadow!.ActiveSelf);
        Assert.Contains(AudioNames.SND_CHIP_PUT_SINGLE, table.Host.PlayedSounds);
        // The rack keeps showing one chip of every value.
        Assert.True(table.RackChip(25).ActiveSelf);
    }

    [Fact]
    public void A_tap_the_balance_cannot_cover_is_refused_with_the_not_enough_credits_popup()
    {
        using var table = new ChipTable(balance: 30);
        var popups = 0;
        // Counts popups rather than noting that one appeared, so a popup on an accepted tap would
        // fail the test too.
        table.Events.OnNotEnoughCredits.AddListener(() => popups++);
        table.TapChip(25);
        table.TapChip(5);
        table.TapChip(1);
        table.Settle();
        // 30 = staked + 5 allows the second tap exactly; the third would need 31.
        Assert.Equal(30, BetHandler.AnteBet);
        Assert.Equal(2, table.Logic.antePile.Count);
        Assert.Equal(1, popups);
    }

    [Fact]
    public void A_twelve_chip_pile_is_drawn_ten_chips_high()
    {
        using var table = new ChipTable();
        // Twelve placed chips and the one the rack keeps showing make thirteen, the least pool
        // size accepted at the end.
        for (var i = 0; i < 12; i++)
            table.TapChip(1);
        table.Settle();
        Assert.Equal(12, BetHandler.AnteBet);
        var heights = table.Logic.antePile.Select(c => c.Transform.LocalPosition.Y).ToArray();
        // Index 9 is the tenth chip: −30 + 7 × 9 = 33. The eleventh and twelfth lie at that same
        // height, so a pile stops growing on screen while its bet goes on counting.
        Assert.Equal(-30f + 7f * 9f, heights[9]);
        Assert.Equal(heights[9], heights[10]);
        Assert.Equal(heights[9], heights[11]);
        // The pool grew beyond its eleven chips rather than refuse.
        Assert.True(table.Stack(1).pool.amount >= 13);
    }

    [Fact]
    public void Tapping_the_active_spot_takes_its_top_chip_home()
    {
        using var table = new ChipTable();
        table.TapChip(100);
        table.TapChip(25);
        table.Settle();
        // Taken before the tap, because the tap removes the chip from the pile at once and it
        // could no longer be found there.
        var top = table.Logic.antePile[^1];
        table.Host.Tap(table.Context.AnteSpot.SceneObject);
        // Read before Settle on purpose: the bet, the pile and the chip's state change with the
        // tap itself, while the chip's way home is still to be run.
        Assert.Equal(100, BetHandler.AnteBet);
        Assert.Single(table.Logic.antePile);
        Assert.Equal(ChipSelectionLogic.StackState.Hand, top.state);
        table.Settle();
        // Home in its hand stack, hidden, free for the next tap.
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.Same(table.Stack(25).SceneObject, top.SceneObject.Parent);
        Assert.Same(top, table.Stack(25).pool.GetPooledObject());

        // The second tap takes the 100 chip, leaving 0. The third meets an empty spot and must
        // leave the bet at 0 and the pile empty.
        table.Host.Tap(table.Context.AnteSpot.SceneObject);
        table.Settle();
        table.Host.Tap(table.Context.AnteSpot.SceneObject);
        Assert.Equal(0, BetHandler.AnteBet);
        Assert.Empty(table.Logic.antePile);
    }

    [Fact]
    public void A_chip_lying_on_a_spot_selects_that_spot()
    {
        // The saved bet of 10 becomes a pile while the Ante is still the active spot, so the press
        // below has a spot to change to.
        using var table = new ChipTable(pairPlus: 10);
        table.Settle();
        var chip = table.Logic.pairPlusPile[0];
        chip.Pressed();
        Assert.Equal(BetHolder.Type.PairPlus, BetHandler.ActiveBetType);
        // The press only selects: the 10 stays staked, unlike a tap on a spot that is already
        // active, which takes its top chip back.
        Assert.Equal(10, BetHandler.PairPlusBet);
    }

    [Fact]
    public void Arrows_page_the_rack_and_a_dim_arrow_keeps_the_page()
    {
        // The balance has to cover the 20,000,000 chip tapped at the end.
        using var table = new ChipTable(balance: 30_000_000);
        var nav = table.Navigation;
        table.Host.Tap(nav.leftArrow.SceneObject);
        Assert.Equal(0, ChipNavigation.index);
        // An arrow press during a page move is dropped, so each move has to end before the next
        // tap counts.
        table.Host.RunUntil(() => !nav.isMoving);
        table.Host.Tap(nav.rightArrow.SceneObject);
        table.Host.RunUntil(() => !nav.isMoving);
        table.Host.StepFrames(10);
        Assert.Equal(1, ChipNavigation.index);
        // One page is 660 wide, six times the chip spacing of 110, and the viewport moves left by
        // that much per page: −660 on page 1, −1320 on page 2.
        Assert.Equal(-660f, nav.viewport.Transform.LocalPosition.X, 3);
        Assert.Equal(Color.White, nav.leftArrow.Color);
        table.Host.Tap(nav.rightArrow.SceneObject);
        table.Host.RunUntil(() => !nav.isMoving);
        table.Host.StepFrames(10);
        Assert.Equal(2, ChipNavigation.index);
        Assert.Equal(nav.disabledColor, nav.rightArrow.Color);
        table.Host.Tap(nav.rightArrow.SceneObject);
        table.Host.RunUntil(() => !nav.isMoving);
        Assert.Equal(2, ChipNavigation.index);
        Assert.Equal(-1320f, nav.viewport.Transform.LocalPosition.X, 3);
        // The chips of the page shown are the ones under the pointer.
        table.Host.Tap(table.RackChip(20_000_000));
        Assert.Equal(20_000_000, BetHandler.AnteBet);
    }

    [Fact]
    public void Two_quick_arrow_taps_during_one_page_move_change_the_page_once()
    {
        using var table = new ChipTable();
        var nav = table.Navigation;
        nav.OnArrowPressed(1);
        table.Host.Step();
        // Arrives while the first move still runs. Page 2 exists, so a press that was queued or
        // added up would end there instead of on page 1.
        nav.OnArrowPressed(1);
        table.Host.RunUntil(() => !nav.isMoving);
        Assert.Equal(1, ChipNavigation.index);
    }

    /// <summary>
    /// Drags to the left of 15, 40 and 400 all turn one page, so the length does not multiply the
    /// move. The drag to the right by 60 starts on page 0, which has no page before it, and stays
    /// there.
    /// </summary>
    [Theory]
    [InlineData(-40f, 1)]
    [InlineData(-400f, 1)]
    [InlineData(-15f, 1)]
    [InlineData(60f, 0)]
    public void A_swipe_of_any_length_moves_exactly_one_page(float drag, int expectedPage)
    {
        using var table = new ChipTable();
        table.Host.Drag(table.RackChip(10), new Vector2(drag, 0f), 6);
        table.Host.RunUntil(() => !table.Navigation.isMoving);
        Assert.Equal(expectedPage, ChipNavigation.index);
        // The page offset is held by the viewport alone; the content inside it must be back at 0
        // after the move, or the chips would sit beside their page.
        Assert.Equal(0f, table.Navigation.content.Transform.LocalPosition.X);
        Assert.Equal(expectedPage * -660f, table.Navigation.viewport.Transform.LocalPosition.X, 3);
        // A swipe is not a tap.
        Assert.Equal(0, BetHandler.AnteBet);
    }

    [Fact]
    public void Deal_folds_the_open_rack_first_and_the_deal_starts_when_it_has_folded()
    {
        using var table = new ChipTable(speed: 1f);
        table.TapChip(25);
        table.Settle();
        // Minus one means not dealt yet; the listener replaces it with the host's time, which
        // RunUntil waits for and which is then measured against start.
        var dealt = -1.0;
        var hidden = false;
        table.Context.DealButton.OnPressed.AddListener(() => dealt = table.Host.Elapsed);
        table.Navigation.OnHide.AddListener(() => hidden = true);
        var start = table.Host.Elapsed;
        table.Host.Tap(table.Context.DealButton.SceneObject);
        // Both flags change with the tap, before the fold has been played; code that reads
        // isExtended sees a closed rack while it is still moving.
        Assert.False(ChipNavigation.isExtended);
        Assert.True(table.Navigation.isBlocked);
        table.Host.RunUntil(() => dealt >= 0);
        Assert.True(hidden);
        // Arrows fade out over 0.2 s, then the rack folds over 0.5 s (at Normal speed).
        Assert.InRange(dealt - start, 0.7, 0.8);
        Assert.Equal(ChipNavigation.FoldedPosition, table.Navigation.scrollView.Transform.LocalPosition);
        Assert.False(table.Navigation.leftArrow.SceneObject.ActiveSelf);
        Assert.True(ChipGameModule.betSet);
        // While the hand runs, a spot tap does not open the rack and placed chips ignore taps.
        table.Navigation.OnButtonPressed();
        // The rack stays folded after the spot's handler has run, and the press on the placed chip
        // below leaves the 25 staked.
        Assert.False(ChipNavigation.isExtended);
        table.Logic.antePile[0].Pressed();
        Assert.Equal(25, BetHandler.AnteBet);
    }

    [Fact]
    public void Deal_with_the_rack_already_closed_starts_at_once()
    {
        using var table = new ChipTable();
        table.TapChip(25);
        table.Settle();
        // Closes the rack through the layer behind it, which does not deal, so the Deal tap below
        // finds nothing left to fold.
        table.Host.Tap(table.Navigation.returnLayer);
        table.Host.RunUntil(() => !table.Navigation.IsAnimating);
        Assert.False(ChipNavigation.isExtended);
        Assert.True(table.Navigation.openButton!.ActiveSelf);
        var dealt = false;
        table.Context.DealButton.OnPressed.AddListener(() => dealt = true);
        table.Host.Tap(table.Context.DealButton.SceneObject);
        // Checked with no RunUntil after the tap: with the rack closed there is no fold to wait
        // for.
        Assert.True(dealt);
    }

    [Fact]
    public void A_tap_outside_closes_the_rack_without_dealing_and_a_spot_tap_opens_it_again()
    {
        using var table = new ChipTable();
        var dealt = false;
        var outside = 0;
        var pressed = 0;
        table.Context.DealButton.OnPressed.AddListener(() => dealt = true);
        table.Navigation.OnReturnLayerPressedEvent.AddListener(() => outside++);
        table.Events.OnChipRackPressed.AddListener(() => pressed++);
        table.Host.Tap(table.Navigation.returnLayer);
        table.Host.RunUntil(() => !table.Navigation.IsAnimating);
        Assert.False(dealt);
        Assert.Equal(1, outside);
        Assert.Equal(0f, table.Navigation.ExtendProgress);
        Assert.False(table.Navigation.returnLayer.ActiveSelf);

        table.Host.Tap(table.Context.SixCardBonusSpot.SceneObject);
        // isExtended turns true with the tap; the wait below is for the opening animation, which
        // must end before a rack chip is tapped.
        Assert.True(ChipNavigation.isExtended);
        Assert.Equal(1, pressed);
        Assert.Equal(BetHolder.Type.SixCardBonus, BetHandler.ActiveBetType);
        table.Host.RunUntil(() => table.Navigation.ExtendProgress >= 1f && !table.Navigation.IsAnimating);
        // Once the rack is open its open button is hidden, so the tap goes to the 5 chip, and the
        // stake lands on the spot whose tap opened the rack.
        table.Host.Tap(table.Navigation.openButton!.ActiveSelf ? table.Navigation.openButton : table.RackChip(5));
        Assert.Equal(5, BetHandler.SixCardBonusBet);
    }

    [Fact]
    public void The_rack_open_button_opens_the_folded_rack()
    {
        using var table = new ChipTable();
        table.Host.Tap(table.Navigation.returnLayer);
        table.Host.RunUntil(() => !table.Navigation.IsAnimating);
        table.Host.Tap(table.Navigation.openButton!);
        Assert.True(ChipNavigation.isExtended);
        Assert.False(table.Navigation.openButton!.ActiveSelf);
    }
    [Fact]
    public void In_a_window_taller_than_the_table_the_folded_rack_chips_neither_show_nor_take_a_click()
    {
        using var table = new ChipTable();
        // A window this tall leaves room below the table, so the folded rack's place is on screen
        // instead of cut off by the window's edge.
        table.Host.ScreenSize = new Vector2(1000f, 1000f);
        table.Host.Tap(table.Navigation.returnLayer);
        table.Host.RunUntil(() => !table.Navigation.IsAnimating);
        table.Host.Step();
        var chip = table.RackChip(25);
        var at = chip.Transform.ScreenCenter;
        var caption = table.Navigation.openButton!.Transform.ScreenRect;
        // Guards the premise: screen Y grows downwards, and the chip must lie below the button yet
        // inside the window. Otherwise the checks that follow would pass merely because the chip
        // was off screen.
        Assert.True(at.Y > caption.Max.Y && at.Y < 1000f, $"the folded chip lies on screen below the rack's open button ({at})");
        Assert.Equal(0f, OpacityGroup.EffectiveAlpha(chip));
        var hit = UiRaycast.HitTest(at)?.SceneObject;
        // Walks up through the parents because the hit may be a part of the chip and not the chip
        // object itself.
        for (var node = hit; node is not null; node = node.Parent)
            Assert.NotSame(chip, node);

        // Sent to a position, press and release a frame apart, so that the hit test decides what
        // receives the click.
        UiInput.QueuePointer(PointerEventKind.Down, at);
        table.Host.Step();
        UiInput.QueuePointer(PointerEventKind.Up, at);
        table.Host.StepFrames(5);
        Assert.Equal(0, BetHandler.AnteBet);
        Assert.False(ChipNavigation.isExtended);

        // The same chip shows and takes a bet once the rack is open, which proves that the refusal
        // came from the folded state and not from a dead chip.
        table.Host.Tap(table.Navigation.openButton!);
        table.Host.RunUntil(() => table.Navigation.ExtendProgress >= 1f && !table.Navigation.IsAnimating);
        Assert.Equal(1f, OpacityGroup.EffectiveAlpha(chip));
        table.Host.Tap(chip);
        Assert.Equal(25, BetHandler.AnteBet);
    }
}
