/*
 * Checks what the table tells the player about a hand: result words, hand names, the running
 * total, the dealer's reactions and the betting tooltip. The test framework makes a new instance
 * for each test case, so each starts from a freshly loaded table and disposes it afterwards. Hands
 * are played through PresentationTable, and the clock is then advanced just past a fade or count
 * before the end state is read. Some tests raise BetHandler or TutorialHandler events directly to
 * reach a state without playing a hand. Those events are static, which is why the class belongs to
 * the "Host" collection.
 */
namespace Trevallo.Tests.Presentation;

[Collection("Host")]
public sealed class TableResultTests : IDisposable
{
    private readonly PresentationTable table = new();

    public void Dispose() => table.Dispose();

    private WinLoseLabel PlayerResult => table.Context.PlayerWinLoseLabelArea.GetBehaviour<WinLoseLabel>()!;

    private WinLoseLabel DealerResult => table.Context.DealerWinLoseLabelArea.GetBehaviour<WinLoseLabel>()!;

    private CombinationLabel PlayerName => table.Context.PlayerCombinationLabelArea.GetBehaviour<CombinationLabel>()!;

    private CombinationLabel DealerName => table.Context.DealerCombinationLabelArea.GetBehaviour<CombinationLabel>()!;

    private Text TotalText => table.Context.TotalBetArea.GetBehaviour<TotalBetAndWin>()!.value;

    /// <summary>
    /// A null label means that no words may be visible on that side. In the second row the player's
    /// seven high is the weaker hand, yet it wins because a jack-high dealer does not qualify. The
    /// tie has equal ranks in different suits, and the fold leaves both sides without words.
    /// </summary>
    public static TheoryData<string, string, bool, WinLoseType, string?, string?> Outcomes => new()
    {
        // dealer, player, play, outcome, player label, dealer label
        { "Kc Qd 4s", "Ac 9d 3h", true, WinLoseType.PlayerWin, "<color=#1CFD37> WINNER</color>", null },
        { "Jc 9d 4s", "2c 7d 3h", true, WinLoseType.DealerNotQualified, "<color=#1CFD37> WINNER</color>", "<color=#26C2F6> NOT QUALIFIED</color>" },
        { "Ac 9d 4s", "Kc Qd 3h", true, WinLoseType.DealerWin, null, "<color=#1CFD37> WINNER</color>" },
        { "Kc Qd 4s", "Kh Qs 4d", true, WinLoseType.Tie, "<color=#26C2F6> TIE</color>", "<color=#26C2F6> TIE</color>" },
        { "Ac 9d 4s", "Kc Qd 3h", false, WinLoseType.PlayerFold, null, null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_shows_its_result_words_and_fades_them_in(string dealer, string player, bool play, WinLoseType outcome, string? playerText, string? dealerText)
    {
        var data = table.PlayHand(dealer, player, play);
        Assert.Equal(outcome, data.type);
        // A full second lets the fade finish, as AssertLabel expects complete opacity.
        table.Host.Advance(1.0);

        AssertLabel(PlayerResult, playerText);
        AssertLabel(DealerResult, dealerText);
    }

    /// <summary>
    /// The two names follow the reveals: the player's comes with the deal, and the dealer's must
    /// stay hidden until the choice is made.
    /// </summary>
    [Fact]
    public void Combination_names_appear_at_each_reveal_and_fade_out_on_the_next_deal()
    {
        table.Deal("Kc Qd 4s", "Ah Kh Qh");
        table.Host.Advance(0.5);
        Assert.Equal("Straight Flush", PlayerName.text.Value);
        Assert.Equal(1f, PlayerName.opacityGroup.Alpha);
        Assert.False(DealerName.IsVisible);

        table.Finish(play: true);
        table.Host.Advance(0.5);
        Assert.Equal("King High", DealerName.text.Value);
        Assert.Equal(1f, DealerName.opacityGroup.Alpha);

        table.Host.RunUntil(() => table.Context.DealButton.IsShown);
        table.Deck.Then("2c 3d 5s", "7h 8h 9c");
        // Taps the button directly instead of calling Deal, which would run on until the Play
        // button shows; the fade has to be checked before the new hand's name can appear.
        table.Host.Tap(table.Context.DealButton.SceneObject);
        // The fade time is multiplied by the game speed, and the extra 0.05 seconds takes the
        // clock past its end.
        table.Host.Advance(FadingLabel.FadeTime * GameSpeed.Speed + 0.05);
        Assert.False(PlayerName.IsVisible);
        Assert.False(DealerName.IsVisible);
        Assert.False(PlayerResult.IsVisible);
    }

    /// <summary>
    /// Raises two results a few frames apart. The words must change at once, while the opacity goes
    /// on from where it was and neither drops back nor jumps to full.
    /// </summary>
    [Fact]
    public void A_second_result_while_a_label_fades_in_restarts_its_fade()
    {
        var label = PlayerResult;
        BetHandler.OnWinLose.Invoke(Result(WinLoseType.PlayerWin));
        table.Host.Step();
        table.Host.Step();
        var partly = label.opacityGroup.Alpha;
        // Makes sure the second result really lands in mid-fade.
        Assert.InRange(partly, 0.01f, 0.99f);

        BetHandler.OnWinLose.Invoke(Result(WinLoseType.Tie));
        Assert.Equal("<color=#26C2F6> TIE</color>", label.text.Value);
        table.Host.Step();
        // The value reached before is the lower bound, so a fall back to zero would fail here.
        Assert.InRange(label.opacityGroup.Alpha, partly, 0.99f);
        table.Host.Advance(FadingLabel.FadeTime * GameSpeed.Speed + 0.05);
        Assert.Equal(1f, label.opacityGroup.Alpha);
    }

    [Fact]
    public void A_fold_counts_the_total_down_to_nothing_in_the_lose_colour_and_the_dealer_invites_bets_a_second_later()
    {
        // Switched off because a rebet would write new stakes over the total being checked.
        GlobalsAccessor.AutoRebetOn = false;
        // The bet placed here stays on the table, so PlayHand finds its default ante of 10 already
        // in place and adds no chips.
        Assert.Equal("$10", TotalAfterBets(10));
        var data = table.PlayHand("Ac 9d 4s", "Kc Qd 3h", play: false);
        Assert.Equal(0, data.total);
        table.Host.Advance(TotalBetAndWin.CountTime + 0.05);
        Assert.Equal("$10<color=#FC3B1B> <sprite=0 tint> $0</color>", TotalText.Value);
        Assert.False(PlayerResult.IsVisible);
        Assert.False(DealerResult.IsVisible);

        var speech = table.Context.SpeechText;
        table.Host.RunUntil(() => speech.Value == DealerAnimation.PlaceYourBetsText, maxFrames: 600);
    }

    /// <summary>
    /// The stakes are 10 Ante, 10 Play and 5 Pair Plus, hence the $25. Ante and Play each return
    /// 20, and Pair Plus loses on a hand without a pair, hence the $40.
    /// </summary>
    [Fact]
    public void A_played_win_counts_from_the_play_stake_up_to_what_came_back()
    {
        GlobalsAccessor.AutoRebetOn = false;
        var data = table.PlayHand("Kc Qd 4s", "Ac 9d 3h", pairPlus: 5);
        Assert.Equal(40, data.total);
        table.Host.Advance(TotalBetAndWin.CountTime + 0.05);
        Assert.Equal("$25<color=#1CFD37> <sprite=0 tint> $40</color>", TotalText.Value);
    }

    /// <summary>
    /// The rows vary one thing at a time. With the same cards, a Pair Plus bet of 5 lifts the
    /// straight from a big win to a huge one, and a dealer who does not qualify brings it back to
    /// big. In the last row the two hands hold four kings between them, which the Six Card Bonus
    /// stake turns into a huge win.
    /// </summary>
    public static TheoryData<string, string, double, double, string, int, string> Reactions => new()
    {
        // dealer, player, pair plus, six card bonus, event, mouth, speech
        { "Kc Qd 4s", "Ac 9d 3h", 0, 0, nameof(DealerAnimation.OnWin), 0, DealerAnimation.WonText },
        { "Kc Qd 4s", "9c Td Jh", 0, 0, nameof(DealerAnimation.OnBigWin), 1, DealerAnimation.WonText },
        { "Kc Qd 4s", "9c Td Jh", 5, 0, nameof(DealerAnimation.OnHugeWin), 2, DealerAnimation.WonText },
        { "Jc 9d 4s", "9c Td Jh", 5, 0, nameof(DealerAnimation.OnBigWin), 1, DealerAnimation.WonText },
        { "Kc Kd 4s", "Kh Ks 5h", 0, 5, nameof(DealerAnimation.OnHugeWin), 2, DealerAnimation.WonText },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void The_dealer_reacts_to_a_win_by_its_size_then_invites_bets_four_seconds_later(
        string dealer, string player, double pairPlus, double sixCardBonus, string expectedEvent, int mouth, string speech)
    {
        // Collects the names of all three events, so the comparison below also fails if a second
        // reaction is raised along with the expected one.
        var raised = new List<string>();
        var reactions = table.Context.DealerAnimation;
        reactions.OnWin.AddListener(() => raised.Add(nameof(DealerAnimation.OnWin)));
        reactions.OnBigWin.AddListener(() => raised.Add(nameof(DealerAnimation.OnBigWin)));
        reactions.OnHugeWin.AddListener(() => raised.Add(nameof(DealerAnimation.OnHugeWin)));
        var character = table.Context.DealerCharacter.GetBehaviour<CharacterController>()!;

        table.PlayHand(dealer, player, pairPlus: pairPlus, sixCardBonus: sixCardBonus);
        table.Host.RunUntil(() => raised.Count > 0);
        Assert.Equal([expectedEvent], raised);
        Assert.Equal(CharacterController.AnimState.ThumbsUp, character.animState);
        Assert.Equal((CharacterController.MouthState)mouth, character.mouthState);
        Assert.Equal(speech, table.Context.SpeechText.Value);
        // Poses 0 and 4 together make up the thumbs-up, and the other three must be off.
        Assert.True(character.IsPoseShown(0) && character.IsPoseShown(4));
        Assert.False(character.IsPoseShown(1) || character.IsPoseShown(2) || character.IsPoseShown(3));
        // Mouth pictures are numbered one below the mouth value: 1 shows picture 0, 2 shows
        // picture 1, and 0 shows neither of them.
        Assert.Equal(mouth == 1, character.IsMouthShown(0));
        Assert.Equal(mouth == 2, character.IsMouthShown(1));

        // The two advances bracket the change: at 3.9 seconds the winning words still stand, and
        // at 4.1 the invitation has replaced them.
        table.Host.Advance(3.9);
        Assert.Equal(DealerAnimation.WonText, table.Context.SpeechText.Value);
        table.Host.Advance(0.2);
        Assert.Equal(DealerAnimation.PlaceYourBetsText, table.Context.SpeechText.Value);
        Assert.Equal(CharacterController.AnimState.Deal, character.animState);
        Assert.Equal(CharacterController.MouthState.Neutral, character.mouthState);
    }

    /// <summary>
    /// Reads the opening state before dealing, so the question and the idle pose are shown to be
    /// results of the deal.
    /// </summary>
    [Fact]
    public void The_dealer_asks_for_a_choice_once_the_players_cards_are_up()
    {
        var character = table.Context.DealerCharacter.GetBehaviour<CharacterController>()!;
        Assert.Equal(DealerAnimation.PlaceYourBetsText, table.Context.SpeechText.Value);
        Assert.Equal(CharacterController.AnimState.Deal, character.animState);
        table.Deal("Kc Qd 4s", "Ac 9d 3h");
        Assert.Equal(DealerAnimation.PlayOrFoldText, table.Context.SpeechText.Value);
        Assert.Equal(CharacterController.AnimState.Idle, character.animState);
        Assert.True(character.IsPoseShown(0) && character.IsPoseShown(1));
    }

    /// <summary>
    /// Follows one tooltip through its whole cycle, and each stage depends on the one before: the
    /// low place needs a finished hand, and the shake needs the ante taken back to 0.
    /// </summary>
    [Fact]
    public void The_tooltip_leaves_on_a_deal_comes_back_low_after_the_payout_and_shakes_without_a_bet()
    {
        var tooltip = table.FindObject("PlaceYourBetsTooltip").GetBehaviour<PlaceYourBetsTooltip>()!;
        table.Host.Advance(tooltip.AnimationTime + 0.05);
        Assert.True(tooltip.IsActive);
        Assert.Equal(tooltip.endPos, tooltip.tooltip.Transform.AnchoredPosition);
        Assert.Equal(1f, tooltip.opacityGroup.Alpha);

        table.Deal("Kc Qd 4s", "Ac 9d 3h");
        Assert.False(tooltip.IsActive);
        Assert.False(tooltip.tooltip.ActiveSelf);

        table.Finish(play: true);
        table.Host.RunUntil(() => tooltip.IsActive && tooltip.IsLow);
        Assert.Equal(tooltip.endPosLower, tooltip.tooltip.Transform.AnchoredPosition);

        // Opening the rack to take the bet back lifts the tooltip to its full place.
        table.PlaceBet(BetHolder.Type.Ante, 0);
        table.Host.Advance(tooltip.AnimationTime + 0.05);
        Assert.False(tooltip.IsLow);
        Assert.Equal(tooltip.endPos, tooltip.tooltip.Transform.AnchoredPosition);

        // With no ante down, this tap is refused and shakes the tooltip instead of dealing.
        table.Host.Tap(table.Context.DealButton.SceneObject);
        // Sampled a quarter of the way through, while the tooltip is displaced; the shake moves it
        // sideways, so its height must not change.
        table.Host.Advance(tooltip.duration * 0.25);
        var shaken = tooltip.tooltip.Transform.AnchoredPosition;
        Assert.Equal(tooltip.endPos.Y, shaken.Y);
        Assert.NotEqual(0f, shaken.X);
    }

    /// <summary>
    /// Step 3 stands for a step that leaves the rack alone. Finishing the tutorial adds one press
    /// in each case, so step 0 counts 1 and then 2, and step 3 counts 0 and then 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(3, 0)]
    public void Tutorial_steps_0_and_7_open_the_rack(int step, int presses)
    {
        var pressed = 0;
        table.Context.Events.OnChipRackPressed.AddListener(() => pressed++);
        TutorialHandler.OnTutorialStepCompleted.Invoke(step);
        Assert.Equal(presses, pressed);
        TutorialHandler.OnTutorialFinished.Invoke();
        Assert.Equal(presses + 1, pressed);
    }

    /// <summary>
    /// Places the ante as a side effect and leaves it on the table for the hand that follows.
    /// </summary>
    private string TotalAfterBets(double ante)
    {
        table.PlaceBet(BetHolder.Type.Ante, ante);
        return TotalText.Value;
    }

    /// <summary>
    /// Makes a settlement in which nothing but the type varies, for tests that raise the event
    /// without playing a hand.
    /// </summary>
    private static WinLoseData Result(WinLoseType type) =>
        new(0, 0, 0, 0, 0, 10, type, CardCombination.Type.AceHigh, CardCombination.Type.AceHigh);

    /// <summary>
    /// A null expectation checks visibility alone, so text left in a hidden label does not matter.
    /// Otherwise the fade must have ended, because full opacity is required.
    /// </summary>
    private static void AssertLabel(WinLoseLabel label, string? expected)
    {
        if (expected is null)
        {
            Assert.False(label.IsVisible);
            return;
        }
        Assert.Equal(expected, label.text.Value);
        Assert.Equal(1f, label.opacityGroup.Alpha);
    }
}
