/*
 * Tries to change bets or leave the table at awkward moments of a hand and checks that the stakes,
 * the payout and the balance still add up. The first test taps in the gap between the accepted
 * Deal and the start of the deal, while the chip rack folds away. The second asks to leave at
 * different points of a hand and expects the lobby only after the one settlement. The last shows
 * that with no hand running the same request works at once.
 */
namespace Trevallo.Tests.Table;

/// <summary>
/// From an accepted Deal until the payout is handled the hand's stake is fixed: nothing the player
/// taps or presses changes a bet, and leaving waits, so the balance and the stakes always agree.
/// </summary>
[Collection("Host")]
public sealed class StakeLockTests : TableTest
{
    /// <summary>
    /// The balance after each change, so that a dip below zero is caught even if a later payout
    /// hides it.
    /// </summary>
    private readonly List<double> balances = [];

    /// <summary>
    /// Looked up on each use, since the instance is there only once a table has been opened.
    /// </summary>
    private ChipSelectionLogic Chips => ChipSelectionLogic.instance!;

    private SceneObject RackChip(double value) => Chips.chipHandStacks[value].rackChip!.SceneObject;

    private SceneObject LobbyButton => table.UiLayer.FindChild("LobbyButton")!;

    /// <summary>Tries a tap; a control that is hidden or covered takes none, which is what the lock wants.</summary>
    private void TryTap(SceneObject target)
    {
        try
        {
            host.Tap(target);
        }
        catch (InvalidOperationException)
        {
            // A refused tap still lets two frames pass, so the steps that follow come at a later
            // moment of the folding.
            host.StepFrames(2);
        }
    }

    /// <summary>
    /// The test splits these strings at ", " and matches the parts by their exact text. A part
    /// without a case in the switch is skipped silently, so a new step needs its own case.
    /// </summary>
    public static TheoryData<string> TapsWhileTheRackFolds => new()
    {
        "chip 25",
        "Ante spot",
        "Pair Plus spot, chip 25",
        "chip 25, key X",
        "chip 25, x2 button",
        "key R, key X",
    };

    [Theory]
    [MemberData(nameof(TapsWhileTheRackFolds))]
    public void Taps_between_an_accepted_deal_and_the_deal_event_change_no_bet(string taps)
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        // 220 is exactly 2 × 100 + 20, the least this deal needs; any chip added to a bet would
        // leave too little for Play.
        OpenTable(balance: 220, ante: 100, pairPlus: 20);
        GlobalsAccessor.OnMoneyChanged.AddListener(balances.Add);
        var rack = table.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
        // The rack must be open and at rest, because Deal then has to fold it first, and that
        // delay is the gap under test.
        host.RunUntil(() => ChipNavigation.isExtended && !rack.IsAnimating);

        host.Tap(table.DealButton.SceneObject);
        // The tap was accepted but the deal has not begun; the check after the loop confirms that
        // the taps still fell inside the gap.
        Assert.Equal(0, dealsStarted);
        foreach (var tap in taps.Split(", "))
        {
            switch (tap)
            {
                case "chip 25":
                    TryTap(RackChip(25));
                    break;
                case "Ante spot":
                    TryTap(table.AnteSpot.SceneObject);
                    break;
                case "Pair Plus spot":
                    TryTap(table.PairPlusSpot.SceneObject);
                    break;
                case "x2 button":
                    TryTap(table.X2Button.SceneObject);
                    break;
                case "key X":
                    host.PressKey(TableKeyboard.DoubleKey);
                    break;
                case "key R":
                    host.PressKey(TableKeyboard.RebetKey);
                    break;
            }
        }
        Assert.Equal(0, dealsStarted);
        Assert.False(table.X2Button.IsShown);
        Assert.False(table.RebetButton.IsShown);

        host.RunUntil(() => table.PlayButton.IsShown);
        Assert.Equal((100d, 20d, 0d), (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet));
        // 220 less the Ante and Pair Plus leaves 100, which the Play bet takes down to 0.
        Assert.Equal(100, GlobalsAccessor.Money);
        Assert.False(table.X2Button.IsShown);
        host.Tap(table.PlayButton.SceneObject);
        WaitForSettlement();
        WaitForNextHand();

        // Dealer Jack high does not qualify: Ante 2 × 100, Play 100 back; Pair Plus lost.
        var result = Assert.Single(settlements);
        Assert.Equal(220, result.totalWager);
        Assert.Equal(300, result.total);
        Assert.Equal(220 - 220 + 300, GlobalsAccessor.Money);
        Assert.All(balances, b => Assert.True(b >= 0, $"the balance went to {b}"));
        // The chip selection keeps its own copy of the Ante, which must not have drifted from the
        // real bet.
        Assert.Equal(100, Chips.localAnteBet);
    }

    public static TheoryData<string, string, string, bool, double, double> LeavingDuringAHand => new()
    {
        // how, when, dealer's cards, player's cards, played, 6 Card Bonus stake, total paid
        { "Escape", "dealer's turn", "Jc 8d 3s Kh 9c 2d", true, 0, 30 },
        { "lobby button", "dealer's turn", "Jc 8d 3s Kh 9c 2d", true, 0, 30 },
        { "Escape", "after Fold", "5c 5d 9s 9h 9c 2d", false, 5, 105 },
        { "lobby button", "after Fold", "5c 5d 9s 9h 9c 2d", false, 5, 105 },
        { "Escape", "before the choice", "5c 5d 9s 9h 9c 2d", false, 5, 105 },
        { "lobby button", "rack folding", "Jc 8d 3s Kh 9c 2d", true, 0, 30 },
    };

    [Theory]
    [MemberData(nameof(LeavingDuringAHand))]
    public void Leaving_during_a_hand_waits_until_its_payout_is_handled(string how, string when, string cards, bool play, double sixCardBonus, double total)
    {
        var split = cards.Split(' ');
        // The first three cards are the dealer's and the other three the player's.
        deck.Then(string.Join(' ', split[..3]), string.Join(' ', split[3..]));
        // The lobby scene has to be registered before the table can be left for it.
        LobbySceneBuilder.Register();
        OpenTable(balance: 1000, ante: 10, sixCardBonus: sixCardBonus);

        void Leave()
        {
            if (how == "Escape")
                host.PressBack();
            else
                host.Tap(LobbyButton);
        }

        if (when == "rack folding")
        {
            host.Tap(table.DealButton.SceneObject);
            Leave();
            host.RunUntil(() => table.PlayButton.IsShown);
        }
        else
        {
            DealAndWaitForChoice();
            if (when == "before the choice")
            {
                // The request comes before Play or Fold is tapped. A second of frames later the
                // game is still open, and the request is not repeated below, so it must be
                // remembered until the payout.
                Leave();
                host.StepFrames(60);
                Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
                Assert.True(table.FoldButton.IsShown);
            }
        }
        host.Tap((play ? table.PlayButton : (Behaviour)table.FoldButton).SceneObject);
        if (when is "dealer's turn" or "after Fold")
        {
            // Stops at the first dealer card that turns or at the settlement, whichever comes
            // first, so the request to leave falls before the next hand.
            host.RunUntil(() => Dealer.DealerHand!.cards.Any(c => c.IsTurning) || settlements.Count > 0);
            Leave();
        }

        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
        var result = Assert.Single(settlements);
        Assert.Equal(total, result.total);
        // A fold with the 5 chip bonus stakes 15 and gets 105 back, so the balance ends at 1000 -
        // 15 + 105 = 1090.
        var staked = 10 + sixCardBonus + (play ? 10 : 0);
        Assert.Equal(1000 - staked + total, GlobalsAccessor.Money);
    }

    [Fact]
    public void Between_hands_leaving_is_at_once()
    {
        LobbySceneBuilder.Register();
        OpenTable(balance: 1000, ante: 10);
        host.PressBack();
        // The limit of 10 frames is the point of the test: a wait for a hand would run past it.
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby, maxFrames: 10);
        Assert.Equal(1000, GlobalsAccessor.Money);
    }
}
