/*
 * Checks how bets are placed, staked, settled and reported. The first tests call Settlement
 * directly with evaluated hands; the later ones drive BetHandler through the event sources that
 * TestSettlement.Bind returns. A deal takes the ante and side bets from the balance, a play takes
 * a further stake equal to the ante, and the result is announced through OnWinLose for someone
 * else to credit. Binding must therefore come before any event is raised, and HostState clears the
 * static bets, money and listeners between tests.
 */
namespace Trevallo.Tests.Rules;

[Collection("Host")]
public class SettlementTests : HostState
{
    /// <summary>
    /// Amounts paid include the returned stake, except the ante bonus, which has none. A losing
    /// flush with 5 on Pair Plus gets 5 × 4 + 5 = 25, and losing trips still earn an ante bonus of
    /// 10 × 4 = 40. A jack-high dealer does not qualify, so the ante pays 20 and the play bet just
    /// comes back as 10. In the last row the six cards make a full house, fours over nines, paying
    /// 5 × 20 + 5 = 105 although the hand itself loses.
    /// </summary>
    public static IEnumerable<object[]> PlayedHands => new object[][]
    {
        // player, dealer, Ante, Pair Plus, 6 Card Bonus → outcome, ante, anteBonus, play, pairPlus, sixCardBonus
        ["Kc 9d 4h", "Js 8c 3d", 10, 0, 0, WinLoseType.DealerNotQualified, 20, 0, 10, 0, 0],
        ["9c Td Jh", "7s 7c 3d", 10, 0, 0, WinLoseType.PlayerWin, 20, 10, 20, 0, 0],
        ["Qc Qd Qh", "5s 6s 7s", 10, 0, 0, WinLoseType.DealerWin, 0, 40, 0, 0, 0],
        ["2h 7h Jh", "5s 6c 7d", 10, 5, 0, WinLoseType.DealerWin, 0, 0, 0, 25, 0],
        ["Kc 9d 2h", "Ks Tc 3d", 10, 0, 0, WinLoseType.DealerWin, 0, 0, 0, 0, 0],
        ["5c 5d 9h", "5h 5s 9c", 10, 0, 0, WinLoseType.Tie, 10, 0, 10, 0, 0],
        ["Ah 2h 3h", "2c 3c 4c", 10, 0, 0, WinLoseType.DealerWin, 0, 50, 0, 0, 0],
        ["2c 3c 4c", "Ah 2h 3h", 10, 0, 0, WinLoseType.PlayerWin, 20, 50, 20, 0, 0],
        ["Ah 2h 3h", "As 2s 3s", 10, 0, 0, WinLoseType.Tie, 10, 50, 10, 0, 0],
        ["Qs Ks As", "Ah 2h 3h", 10, 0, 0, WinLoseType.PlayerWin, 20, 50, 20, 0, 0],
        ["Ac 2d 3h", "2c 3d 4h", 10, 0, 0, WinLoseType.DealerWin, 0, 10, 0, 0, 0],
        ["Ac 2d 3h", "As 2c 3d", 10, 0, 0, WinLoseType.Tie, 10, 10, 10, 0, 0],
        ["Qc 6d 4h", "Qd 6h 4s", 10, 0, 0, WinLoseType.Tie, 10, 0, 10, 0, 0],
        ["Qc 6d 4h", "Qd 6h 3s", 10, 0, 0, WinLoseType.PlayerWin, 20, 0, 20, 0, 0],
        ["9c 9d 2h", "9h 9s 3c", 10, 5, 0, WinLoseType.DealerWin, 0, 0, 0, 10, 0],
        ["2c 2d Ah", "Ks Kc 3d", 10, 0, 0, WinLoseType.DealerWin, 0, 0, 0, 0, 0],
        ["Kc Qd Ah", "Js Tc 9d", 10, 0, 0, WinLoseType.PlayerWin, 20, 10, 20, 0, 0],
        ["Ac 7d 2h", "Qs 5c 3d", 10, 0, 0, WinLoseType.PlayerWin, 20, 0, 20, 0, 0],
        ["2h 7h Jh", "Qs 5c 3d", 10, 5, 5, WinLoseType.PlayerWin, 20, 0, 20, 25, 0],
        ["4h 9s 2c", "4c 4d 9h", 10, 0, 5, WinLoseType.DealerWin, 0, 0, 0, 0, 105],
    };

    [Theory]
    [MemberData(nameof(PlayedHands))]
    public void A_played_hand_settles_every_bet(
        string player, string dealer, double ante, double pairPlus, double sixCardBonus,
        WinLoseType outcome, double anteBack, double anteBonus, double playBack, double pairPlusBack, double sixCardBack)
    {
        var (p, d, both) = Evaluate(player, dealer);

        // The ante is passed twice because the play bet has to match it, which is also why the
        // total wager below counts it twice.
        var result = Settlement.SettlePlay(p, d, both, ante, ante, pairPlus, sixCardBonus);

        Assert.Equal(outcome, result.type);
        Assert.Equal((anteBack, anteBonus, playBack, pairPlusBack, sixCardBack),
            (result.ante, result.anteBonus, result.play, result.pairPlus, result.sixCardBonus));
        Assert.Equal(anteBack + anteBonus + playBack + pairPlusBack + sixCardBack, result.total);
        Assert.Equal(2 * ante + pairPlus + sixCardBonus, result.totalWager);
        // The first type is the player's three-card hand, the second the combined six cards; the
        // dealer's own type is not reported.
        Assert.Equal(p.type, result.combinationType);
        Assert.Equal(both.type, result.scCombinationType);
    }

    /// <summary>
    /// The first row folds a flush with 5 on Pair Plus and gets nothing, where playing it would
    /// have paid 25 on that bet. In the second, the full house across all six cards still pays 105,
    /// since that bet does not depend on playing on.
    /// </summary>
    [Theory]
    [InlineData("2h 7h Jh", "Ks Kc 3d", 10, 5, 0, 0)]
    [InlineData("4h 9s 2c", "4c 4d 9h", 10, 0, 5, 105)]
    [InlineData("Qc Qd Qh", "5s 6s 7s", 10, 5, 0, 0)]
    public void A_folded_hand_loses_ante_and_pair_plus_and_is_paid_only_the_six_card_bonus(
        string player, string dealer, double ante, double pairPlus, double sixCardBonus, double total)
    {
        var (p, _, both) = Evaluate(player, dealer);

        var result = Settlement.SettleFold(p, both, ante, pairPlus, sixCardBonus);

        Assert.Equal(WinLoseType.PlayerFold, result.type);
        Assert.Equal((0d, 0d, 0d, 0d), (result.ante, result.anteBonus, result.play, result.pairPlus));
        Assert.Equal(total, result.sixCardBonus);
        Assert.Equal(total, result.total);
        // No play stake is counted, so the ante appears once here and not twice as in a played
        // hand.
        Assert.Equal(ante + pairPlus + sixCardBonus, result.totalWager);
    }

    [Fact]
    public void A_hand_played_through_the_events_leaves_the_balance_ten_higher_when_the_dealer_does_not_qualify()
    {
        var analytics = new RecordingAnalytics();
        var sources = TestSettlement.Bind(new FakeTutorial(), analytics);
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.None);
        BetHandler.AnteBet = 10;
        var results = new List<WinLoseData>();
        // Listen before the hand is dealt, so that the announced result is caught.
        BetHandler.OnWinLose.AddListener(results.Add);
        var (player, dealer, both) = Evaluate("Kc 9d 4h", "Js 8c 3d");

        sources.Deal.Invoke();
        Assert.Equal(990, GlobalsAccessor.Money);
        sources.Play.Invoke(player, dealer, both);
        // The play event has settled the hand by now, but only the stake has moved: 990 - 10. The
        // winnings are not credited by the settlement.
        Assert.Equal(980, GlobalsAccessor.Money);
        // What the deal controller does with the result.
        GlobalsAccessor.AddMoneyWithEvent(results.Single().total, ChipsEarnedType.Gameplay);

        var result = Assert.Single(results);
        Assert.Equal((WinLoseType.DealerNotQualified, 20d, 10d, 30d), (result.type, result.ante, result.play, result.total));
        // 1000 - 10 - 10 + 30: the ante won 10 and the play bet was merely returned.
        Assert.Equal(1010, GlobalsAccessor.Money);
        Assert.Equal(10, BetHandler.PlayBet);
        // The values are ante, play, Pair Plus and 6 Card Bonus, in that order.
        Assert.Equal([(10d, 10d, 0d, 0d)], analytics.HandsPlayed);
        // Experience matches the amount wagered, ante plus play, and not the amount won.
        Assert.Equal(20, LevelData.XP);
    }

    [Fact]
    public void A_fold_reports_a_play_bet_of_zero_and_takes_no_play_stake()
    {
        var analytics = new RecordingAnalytics();
        var sources = TestSettlement.Bind(new FakeTutorial(), analytics);
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.None);
        BetHandler.AnteBet = 10;
        BetHandler.PairPlusBet = 5;
        var (player, dealer, both) = Evaluate("2h 7h Jh", "Ks Kc 3d");

        sources.Deal.Invoke();
        sources.Fold.Invoke(player, dealer, both);

        // The ante of 10 and Pair Plus of 5 were taken at the deal, and the fold itself takes
        // nothing more.
        Assert.Equal(985, GlobalsAccessor.Money);
        Assert.Equal([(10d, 0d, 5d, 0d)], analytics.HandsPlayed);
    }

    /// <summary>
    /// Three stakes of 10 leave one balance: ante and 6 Card Bonus at the deal, then the play bet.
    /// Nothing credits the result here, so just the stakes show. TutorialIsActive is true in both
    /// rows, so it is the bonus flag that sends the stakes to real money.
    /// </summary>
    [Theory]
    [InlineData(false, 970, 100)]
    [InlineData(true, 1000, 70)]
    public void The_first_run_tutorial_stakes_its_practice_balance_and_the_bonus_tutorial_the_real_one(bool firstRun, double money, double practice)
    {
        var tutorial = new FakeTutorial { TutorialIsActive = true, TutorialBonusIsActive = !firstRun, TutorialBalance = 100 };
        var sources = TestSettlement.Bind(tutorial);
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.None);
        BetHandler.AnteBet = 10;
        BetHandler.SixCardBonusBet = 10;
        var (player, dealer, both) = Evaluate("Kc 9d 4h", "Js 8c 3d");

        sources.Deal.Invoke();
        sources.Play.Invoke(player, dealer, both);

        Assert.Equal(money, GlobalsAccessor.Money);
        Assert.Equal(practice, tutorial.TutorialBalance);
        // Practice chips earn no experience; real ones earn the 30 staked.
        Assert.Equal(firstRun ? 0 : 30, LevelData.XP);
    }

    [Fact]
    public void Removed_listeners_no_longer_settle()
    {
        var sources = TestSettlement.Bind(new FakeTutorial());
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.None);
        BetHandler.AnteBet = 10;
        // The sources stay alive after this, so the deal below is still raised but no longer
        // reaches the handler.
        BetHandler.RemoveListeners();

        sources.Deal.Invoke();

        Assert.Equal(1000, GlobalsAccessor.Money);
    }

    /// <summary>
    /// The ante counts twice so that the player can still afford the play bet after the deal: 2 ×
    /// 100 + 20 = 220. A balance of exactly that amount is enough.
    /// </summary>
    [Theory]
    [InlineData(219, false)]
    [InlineData(220, true)]
    [InlineData(221, true)]
    public void CanDeal_needs_twice_the_ante_plus_the_side_bets(double balance, bool canDeal)
    {
        // An unbound handler refuses to deal whatever the balance, so without this the two true
        // rows would fail.
        TestSettlement.Bind(new FakeTutorial());
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.None);
        BetHandler.AnteBet = 100;
        BetHandler.PairPlusBet = 20;

        Assert.Equal(220, BetHandler.CurrentDealCosts);
        Assert.Equal(canDeal, BetHandler.CanDeal);
    }

    /// <summary>
    /// Bind is deliberately not called. The three calls to CanDeal, OnDeal and OnPlay must log
    /// three errors between them while leaving the money and the ledger untouched.
    /// </summary>
    [Fact]
    public void A_settlement_bound_to_no_table_moves_no_chip_and_says_so()
    {
        var errors = new List<string>();
        Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        });
        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.None);
        BetHandler.AnteBet = 10;
        var (player, dealer, both) = Evaluate("Kc 9d 4h", "Js 8c 3d");

        Assert.False(BetHandler.CanDeal);
        BetHandler.OnDeal();
        BetHandler.OnPlay(player, dealer, both);

        Assert.Equal(1000, GlobalsAccessor.Money);
        Assert.False(ChipLedger.HandOpen);
        Assert.Equal(0, ChipLedger.Violations);
        Assert.Equal(3, errors.Count(e => e.Contains("no table", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(PlayerPrefKeys.ANTE_BET)]
    [InlineData(PlayerPrefKeys.PAIR_PLUS_BET)]
    [InlineData(PlayerPrefKeys.SIX_CARD_BONUS)]
    public void A_stored_bet_that_does_not_parse_reads_as_zero_and_is_rewritten(string key)
    {
        var changes = new List<double>();
        Changed(key).AddListener(changes.Add);
        // This goes straight to the store, past the bet property, so the handler first meets the
        // bad text when the bet is read.
        Store.SetString(key, "abc");

        // Reading is what repairs the value: it returns 0, stores "0" and raises the change event
        // once, so a plain read can notify listeners.
        Assert.Equal(0, Read(key));
        Assert.Equal("0", Store.GetString(key));
        Assert.Equal([0d], changes);
    }

    [Fact]
    public void Bets_are_stored_as_invariant_text_and_announced()
    {
        var changes = new List<double>();
        BetHandler.OnPairPlusBetChanged.AddListener(changes.Add);

        // A fractional amount shows that the decimal point stays a point whatever the culture; a
        // comma could not be read back reliably.
        BetHandler.PairPlusBet = 12.5;

        Assert.Equal("12.5", Store.GetString(PlayerPrefKeys.PAIR_PLUS_BET));
        Assert.Equal(12.5, BetHandler.PairPlusBet);
        Assert.Equal([12.5], changes);
        Assert.Equal(0, BetHandler.AnteBet);
    }

    /// <summary>
    /// The play bet has no chips of its own to place, so a press while it is active changes none of
    /// the three stored bets.
    /// </summary>
    [Theory]
    [InlineData(BetHolder.Type.Ante, 25, 0, 0)]
    [InlineData(BetHolder.Type.PairPlus, 0, 25, 0)]
    [InlineData(BetHolder.Type.SixCardBonus, 0, 0, 25)]
    [InlineData(BetHolder.Type.Play, 0, 0, 0)]
    public void A_chip_press_adds_to_the_active_spot_only(BetHolder.Type active, double ante, double pairPlus, double six)
    {
        BetHandler.ActiveBetType = active;

        BetHandler.OnChipPressed(25);

        Assert.Equal((ante, pairPlus, six), (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet));
    }

    [Fact]
    public void A_first_spot_tap_selects_it_and_a_second_takes_its_top_chip_back()
    {
        var taken = new List<BetHolder.Type>();
        // The handler does not know which chip lies on top. It raises this event with the spot's
        // type, and the listener decides the amount and calls TakeBack, here with 5.
        var takeTopChip = new BetHolderEvent();
        takeTopChip.AddListener(type =>
        {
            taken.Add(type);
            BetHandler.TakeBack(type, 5);
        });
        TestSettlement.Bind(new FakeTutorial(), takeTopChip: takeTopChip);
        BetHandler.PairPlusBet = 30;

        BetHandler.OnBetHolderPressed(BetHolder.Type.PairPlus);
        Assert.Equal(BetHolder.Type.PairPlus, BetHandler.ActiveBetType);
        Assert.Equal(30, BetHandler.PairPlusBet);

        BetHandler.OnBetHolderPressed(BetHolder.Type.PairPlus);
        Assert.Equal(25, BetHandler.PairPlusBet);
        Assert.Equal([BetHolder.Type.PairPlus], taken);

        // Nothing to take back from an empty spot.
        BetHandler.OnBetHolderPressed(BetHolder.Type.Ante);
        // The first tap moved the selection to the ante and this one would take a chip back, but
        // with a bet of 0 the event is not raised.
        BetHandler.OnBetHolderPressed(BetHolder.Type.Ante);
        Assert.Single(taken);
    }

    /// <summary>
    /// Dealer cards are numbered 0 to 2 and player cards 3 to 5. Cards compare by identifier alone,
    /// so overlapping numbers would make different cards equal in the combined six. The tuple comes
    /// back player first, although the dealer's cards lead the six.
    /// </summary>
    private static (CardCombinationData Player, CardCombinationData Dealer, CardCombinationData Both) Evaluate(string player, string dealer)
    {
        var dealerCards = TestCards.Hand(dealer, 0);
        var playerCards = TestCards.Hand(player, 3);
        var both = CardCombination.CheckSix([.. dealerCards, .. playerCards]);
        return (CardCombination.Check(playerCards), CardCombination.Check(dealerCards), both);
    }

    /// <summary>
    /// Any key other than the first two falls through to the 6 Card Bonus, so a new bet key needs
    /// its own arm both here and in Read.
    /// </summary>
    private static DoubleEvent Changed(string key) => key switch
    {
        PlayerPrefKeys.ANTE_BET => BetHandler.OnAnteBetChanged,
        PlayerPrefKeys.PAIR_PLUS_BET => BetHandler.OnPairPlusBetChanged,
        _ => BetHandler.OnSixCardBonusBetChanged,
    };

    private static double Read(string key) => key switch
    {
        PlayerPrefKeys.ANTE_BET => BetHandler.AnteBet,
        PlayerPrefKeys.PAIR_PLUS_BET => BetHandler.PairPlusBet,
        _ => BetHandler.SixCardBonusBet,
    };
}
