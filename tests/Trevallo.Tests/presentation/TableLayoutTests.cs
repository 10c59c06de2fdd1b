/*
 * Checks where things lie on the table and when they show, by playing real hands through
 * PresentationTable and comparing screen rectangles from ScreenLayout. A typical test builds its
 * own table, listens for the payout before the hand starts, plays the hand, lets the running
 * animations end and then measures. The order matters: PlayHand returns at the settlement, while
 * the payout event and the rebet come later. AssertClear, Amounts and Total read the spots and the
 * total for several tests. The tests share the "Host" collection, so they do not run in parallel
 * with each other over the game's static state.
 */
using System.Numerics;

namespace Trevallo.Tests.Presentation;

/// <summary>
/// Things on the table that used to crowd each other: the place-your-bets pill after a hand, the
/// Ante and Play results of large bets, the spots after a rebet, the dealer's bubble while dealing,
/// and the not-enough-chips pop-up beside the level-up pop-up.
/// </summary>
[Collection("Host")]
public sealed class TableLayoutTests
{
    /// <summary>
    /// Runs once for each window shape. The pill is checked both on its way up and at rest, since a
    /// clear end position alone would not rule out a crossing on the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void After_a_hand_the_low_place_your_bets_pill_lies_clear_of_the_cards_the_spot_amounts_and_the_rack_button(int width, int height)
    {
        using var table = new PresentationTable();
        table.Host.ScreenSize = new Vector2(width, height);
        var tooltip = table.FindObject("PlaceYourBetsTooltip").GetBehaviour<PlaceYourBetsTooltip>()!;
        var paid = false;
        // Hooked up before the hand so that the payout cannot be missed while PlayHand is still
        // stepping frames.
        table.Context.Events.OnPayoutHandled.AddListener(() => paid = true);
        table.PlayHand("Kc Qd 4s", "Ac 9d 3h", pairPlus: 5);
        table.Host.RunUntil(() => paid);
        // Proves the cards are still lying in their slots, so that staying clear of the slots
        // means staying clear of cards.
        Assert.All(table.Context.PlayerCardSlots, slot => Assert.True(slot.GetBehaviourInChildren<CardUI>() is not null));

        // Rising into its low place, it never crosses the cards or the spots' amounts where it can be seen.
        var end = table.Host.Elapsed + tooltip.AnimationTime + 0.1;
        // Covers the whole rise plus a tenth of a second, one frame at a time.
        while (table.Host.Elapsed < end)
        {
            table.Host.Step();
            // Below this opacity the pill is as good as unseen, so its position does not count
            // yet.
            if (tooltip.opacityGroup.Alpha > 0.05f)
                AssertClear(table, ScreenLayout.Rect(tooltip.tooltip));
        }

        Assert.True(tooltip.IsActive && tooltip.IsLow);
        Assert.Equal(1f, tooltip.opacityGroup.Alpha);
        var pill = ScreenLayout.Rect(tooltip.tooltip);
        AssertClear(table, pill);
        Assert.False(ScreenLayout.Overlap(pill, ScreenLayout.Rect(table.Navigation.openButton!)));
        Assert.True(pill.Min.Y >= 0 && pill.Max.Y <= height, "the pill is on screen");
    }

    /// <summary>
    /// The player's straight flush beats a king-high dealer, so both the Ante and the Play spot
    /// show a stake followed by a win, which makes for long texts. The balance of 20,000 covers an
    /// ante of 5,000 and the equal Play stake.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(5_000)]
    public void Large_Ante_and_Play_results_fit_their_own_pills_with_felt_between_the_two(double ante)
    {
        using var table = new PresentationTable(balance: 20_000);
        table.PlayHand("Kc Qd 4s", "9h Th Jh", ante: ante);
        // Lets the amounts finish counting, so the final texts are the ones measured.
        table.Host.Advance(BetHolder.CountTime + 0.1);

        var anteText = table.Context.AnteSpot.value;
        var playText = table.Context.PlaySpot.value;
        // The text is the stake, directly followed by the win in its colour tag.
        Assert.StartsWith(CurrencyFormatter.Format(ante, true) + "<color=#1CFD37>", anteText.Value);
        Assert.StartsWith(CurrencyFormatter.Format(ante, true) + "<color=#1CFD37>", playText.Value);
        foreach (var text in new[] { anteText, playText })
        {
            // Allows half a unit of rounding between the measured text and its box.
            Assert.True(text.Layout.Width <= text.Transform.SizeDelta.X + 0.5f, $"\"{text.Value}\" fits its pill ({text.Layout.Width} in {text.Transform.SizeDelta.X} at {text.ResolvedFontSize})");
            Assert.True(text.Transform.SizeDelta.X < text.SceneObject.Parent!.Transform.SizeDelta.X, "the text keeps off the pill's rounded ends");
        }
        var antePill = ScreenLayout.Rect(anteText.SceneObject.Parent!);
        var playPill = ScreenLayout.Rect(playText.SceneObject.Parent!);
        var scale = table.Context.Canvas.ScaleFactor;
        // Screen rectangles are scaled, so the minimum gap of 12 canvas units is scaled too: at a
        // factor of 0.5 it would be 6.
        Assert.True(playPill.Min.X - antePill.Max.X >= 12f * scale, $"felt between the Ante {antePill} and Play {playPill} amounts");
        Assert.False(ScreenLayout.Overlap(antePill, ScreenLayout.Rect(table.Context.PairPlusSpot.value.SceneObject.Parent!)));
        Assert.False(ScreenLayout.Overlap(playPill, ScreenLayout.Rect(table.Context.SixCardBonusSpot.value.SceneObject.Parent!)));
    }

    /// <summary>
    /// The ace-high hand wins, so the spots first carry results. The rebet then has to replace them
    /// with plain stakes.
    /// </summary>
    [Fact]
    public void An_automatic_rebet_shows_the_bets_it_put_down_instead_of_the_last_results()
    {
        using var table = new PresentationTable();
        GlobalsAccessor.AutoRebetOn = true;
        var paid = false;
        table.Context.Events.OnPayoutHandled.AddListener(() => paid = true);
        table.PlayHand("Kc Qd 4s", "Ac 9d 3h", ante: 10, pairPlus: 5);
        table.Host.Advance(BetHolder.CountTime + 0.1);
        // Confirms that a result was on show first; without this the plain amounts below would
        // prove nothing.
        Assert.Contains("<color=", table.Context.AnteSpot.value.Value);
        table.Host.RunUntil(() => paid);
        table.Host.Step();

        // The Play spot returns to $0 because a rebet repeats the Ante and Pair Plus stakes and
        // not the Play stake, which gives a total of 10 + 5 = 15.
        Assert.Equal(["$10", "$0", "$5", "$0"], Amounts(table));
        Assert.Equal("$15", Total(table));
    }

    /// <summary>
    /// The money is chosen to run short: 30 less the Ante of 10, Pair Plus of 5 and Play of 10
    /// leaves 5. Nine high loses to the pair of kings, so nothing comes back, and a rebet of 15
    /// cannot be paid.
    /// </summary>
    [Fact]
    public void A_refused_rebet_clears_every_spot_and_the_total()
    {
        using var table = new PresentationTable(balance: 30);
        GlobalsAccessor.AutoRebetOn = true;
        var paid = false;
        table.Context.Events.OnPayoutHandled.AddListener(() => paid = true);
        table.PlayHand("Kc Kd 4s", "2h 7c 9d", ante: 10, pairPlus: 5);
        Assert.Equal(5, GlobalsAccessor.Money);
        table.Host.RunUntil(() => paid);
        table.Host.Step();

        Assert.Equal(["$0", "$0", "$0", "$0"], Amounts(table));
        Assert.Equal("$0", Total(table));
        Assert.True(table.FindObject("NotEnoughCreditsPopup").GetBehaviour<NotEnoughCreditsPopup>()!.IsShown);
    }

    /// <summary>
    /// Both bubbles must be open at the same time, so the test waits for the dealer's invitation
    /// before it taps the cloud mark.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void The_open_cloud_bubble_and_the_dealers_speech_bubble_leave_each_other_clear(int width, int height)
    {
        using var table = new PresentationTable();
        table.Host.ScreenSize = new Vector2(width, height);
        table.Host.RunUntil(() => table.Context.SpeechText.Value == DealerAnimation.PlaceYourBetsText && table.Context.SpeechBubble.ActiveInHierarchy);
        var mark = table.Context.CanvasObject.GetBehaviourInChildren<CloudStatusMark>()!;
        table.Host.Tap(mark.icon.SceneObject);
        Assert.True(mark.IsBubbleOpen);

        var cloud = ScreenLayout.Rect(mark.bubble);
        var speech = ScreenLayout.Rect(table.Context.SpeechBubble);
        Assert.False(ScreenLayout.Overlap(cloud, speech), $"the cloud bubble {cloud} and the speech bubble {speech} overlap");
        // Moved off the speech bubble, it must not land on the rest of the top bar.
        Assert.False(ScreenLayout.Overlap(cloud, ScreenLayout.Rect(table.Context.BalanceArea)), "the cloud bubble covers the balance");
        Assert.False(ScreenLayout.Overlap(cloud, ScreenLayout.Rect(table.Context.UiLayer.FindChild("ShopButton")!)), "the cloud bubble covers the shop button");
        // All four edges are checked, since moving clear of the other elements could push the
        // bubble out of the window.
        Assert.True(cloud.X >= 0 && cloud.X + cloud.Width <= width && cloud.Y >= 0 && cloud.Y + cloud.Height <= height, $"the cloud bubble {cloud} is on screen");
    }

    /// <summary>
    /// A first hand is played so that the second deal starts with the invitation still in the
    /// bubble. The rebet puts the stake down again, so the second deal needs no chip taps.
    /// </summary>
    [Fact]
    public void From_an_accepted_deal_to_the_players_cards_the_bubble_is_away()
    {
        using var table = new PresentationTable();
        GlobalsAccessor.AutoRebetOn = true;
        var bubble = table.Context.SpeechBubble;
        var speech = table.Context.SpeechText;
        table.PlayHand("Kc Qd 4s", "Ac 9d 3h");
        table.Host.RunUntil(() => speech.Value == DealerAnimation.PlaceYourBetsText && table.Context.DealButton.IsShown);
        // Scripted before the second tap on Deal; the first hand has used up its own cards.
        table.Deck.Then("Kc Qd 4s", "Ac 9d 3h");
        table.Host.RunUntil(() => table.Context.DealButton.button.IsInteractable());
        table.Host.Tap(table.Context.DealButton.SceneObject);

        var frames = 0;
        var away = 0;
        // The condition doubles as a probe that checks the bubble each time it is evaluated, until
        // Play appears. A hidden bubble is counted, and a visible one may say nothing but the
        // play-or-fold question, so an invitation that lingers fails at once.
        table.Host.RunUntil(() =>
        {
            frames++;
            if (!bubble.ActiveInHierarchy)
                away++;
            else
                Assert.True(speech.Value == DealerAnimation.PlayOrFoldText, $"the bubble says \"{speech.Value}\" at frame {frames} of the deal");
            return table.Context.PlayButton.IsShown;
        });
        // Asks for more than 30 checks with the bubble away, so that a brief flicker does not
        // pass.
        Assert.True(away > 30, "the bubble is away while the cards are dealt");
        Assert.True(bubble.ActiveInHierarchy);
        Assert.Equal(DealerAnimation.PlayOrFoldText, speech.Value);
    }

    /// <summary>
    /// Two pop-ups compete here: the refusal has to queue behind the level reward and open by
    /// itself once that is claimed.
    /// </summary>
    [Fact]
    public void A_refusal_while_a_level_reward_is_offered_waits_and_opens_after_the_claim()
    {
        using var table = new PresentationTable(balance: 1_000);
        var levelUp = table.FindObject("LevelUpPopup").GetBehaviour<LevelUpPopup>()!;
        var refusal = table.FindObject("NotEnoughCreditsPopup").GetBehaviour<NotEnoughCreditsPopup>()!;
        // The XP is set first, then the level is worked out from it, and the last call makes the
        // pop-up look for a reward to offer.
        LevelData.XP = 800;
        LevelData.CheckForLevelUp();
        LevelUpPopup.OnCheckForLevelUp.Invoke();
        Assert.True(levelUp.IsShown);

        table.Context.Events.OnNotEnoughCredits.Invoke();
        table.Host.StepFrames(5);
        Assert.False(refusal.IsShown);
        // Queued as well as hidden, which tells a postponed refusal from one that was dropped.
        Assert.True(refusal.IsQueued);

        table.Host.Tap(levelUp.claimButton.SceneObject);
        table.Host.RunUntil(() => refusal.IsShown);
        Assert.False(levelUp.IsShown);
        Assert.Contains(AudioNames.SND_NO_COINS, table.Host.PlayedSounds);

        // With no reward owed it opens at once.
        refusal.Hide();
        table.Context.Events.OnNotEnoughCredits.Invoke();
        Assert.True(refusal.IsShown);
    }

    /// <summary>
    /// Two checks work together: the text must fit its own box, and that box must not overlap the
    /// close button. Text spilling out of its box would escape the second check.
    /// </summary>
    [Fact]
    public void The_not_enough_chips_title_keeps_clear_of_the_close_button()
    {
        using var table = new PresentationTable();
        var popup = table.FindObject("NotEnoughCreditsPopup").GetBehaviour<NotEnoughCreditsPopup>()!;
        popup.Show();
        table.Host.Step();
        var title = popup.panel.FindChild("Window/Title")!.GetBehaviour<Text>()!;
        Assert.True(title.Layout.Width <= title.Transform.SizeDelta.X + 0.5f);
        Assert.False(ScreenLayout.Overlap(ScreenLayout.Rect(title.SceneObject), ScreenLayout.Rect(popup.closeButton.SceneObject)));
    }

    /// <summary>
    /// Compares the pill with the player's card slots and with the amount pill of each of the four
    /// spots, which is the parent of the value text. Touching edges pass, because Overlap asks for
    /// shared area.
    /// </summary>
    private static void AssertClear(PresentationTable table, UiRect pill)
    {
        foreach (var card in table.Context.PlayerCardSlots)
            Assert.False(ScreenLayout.Overlap(pill, ScreenLayout.Rect(card)), $"the pill {pill} covers a card {ScreenLayout.Rect(card)}");
        foreach (var spot in new[] { table.Context.AnteSpot, table.Context.PlaySpot, table.Context.PairPlusSpot, table.Context.SixCardBonusSpot })
            Assert.False(ScreenLayout.Overlap(pill, ScreenLayout.Rect(spot.value.SceneObject.Parent!)), $"the pill {pill} covers the {spot.type} amount");
    }

    /// <summary>
    /// The order is Ante, Play, Pair Plus, Six Card Bonus, and the expected arrays in the tests
    /// depend on it.
    /// </summary>
    private static string[] Amounts(PresentationTable table) =>
        [table.Context.AnteSpot.value.Value, table.Context.PlaySpot.value.Value, table.Context.PairPlusSpot.value.Value, table.Context.SixCardBonusSpot.value.Value];

    private static string Total(PresentationTable table) => table.FindObject("TotalBetArea").GetBehaviourInChildren<TotalBetAndWin>()!.value.Value;
}
