/*
 * Checks how long a three-card hand takes to deal, flip and clear, where its cards end up, which
 * cards a combination lights, and how the game speed scales and is stored. The hand tests open a
 * table first, then build a Hand on its deck holder and player slots from pictures in Dealer.Deck.
 * An animation reports its end through a callback, and the host is stepped until that callback has
 * run; Finish wraps this pattern. The speed tests work on GameSpeed and the settings store without
 * a table.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class CardTimingTests : TableTest
{
    /// <summary>
    /// Completion is only noticed on a frame, so one-millisecond frames keep the measured times
    /// within the 0.0015 s allowed above the expected value.
    /// </summary>
    public CardTimingTests() => host.FrameDelta = 0.001;

    /// <summary>
    /// Fast takes 0.6 and SuperFast 0.3 of the Normal time: a deal of 1.15 s becomes 1.15 × 0.3 =
    /// 0.345 s, a clear of 0.54 s becomes 0.324 s. The tutorial row keeps the full 1.15 s despite
    /// SuperFast.
    /// </summary>
    public static TheoryData<GameSpeed.SpeedType, bool, string, double> Runs => new()
    {
        { GameSpeed.SpeedType.Normal, false, "deal", 1.15 },
        { GameSpeed.SpeedType.SuperFast, false, "deal", 0.345 },
        { GameSpeed.SpeedType.SuperFast, true, "deal", 1.15 },
        { GameSpeed.SpeedType.Fast, false, "flip", 0.48 },
        { GameSpeed.SpeedType.Normal, false, "flip", 0.8 },
        { GameSpeed.SpeedType.Fast, false, "clear", 0.324 },
        { GameSpeed.SpeedType.Normal, false, "clear", 0.54 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_three_card_hand_runs_its_completion_after_the_scaled_times(GameSpeed.SpeedType speed, bool tutorial, string run, double seconds)
    {
        OpenTable(speed: speed);
        if (tutorial)
            tutorialStandIn.TutorialIsActive = true;
        var hand = new Hand(table.DeckHolder, [.. table.PlayerCardSlots], Dealer.Deck.GetRange(0, 3));
        // A clear needs cards lying in the slots, so the hand is dealt first, before the clock is
        // read, and that deal is not counted.
        if (run == "clear")
            Finish(hand.Deal);

        var started = Time.ElapsedTime;
        // Null means not completed yet, which keeps a completion after zero seconds
        // distinguishable from none.
        double? done = null;
        Action complete = () => done = Time.ElapsedTime - started;
        switch (run)
        {
            case "deal":
                hand.Deal(complete);
                break;
            case "flip":
                hand.Flip(true, complete);
                break;
            default:
                hand.Clear(complete);
                break;
        }
        host.RunUntil(() => done is not null);

        Assert.InRange(done!.Value, seconds - 1e-6, seconds + 0.0015);
    }

    [Fact]
    public void A_deal_leaves_the_cards_in_their_slots_and_a_clear_brings_them_back_face_down()
    {
        OpenTable(speed: GameSpeed.SpeedType.SuperFast);
        var cards = Dealer.Deck.GetRange(0, 3);
        var hand = new Hand(table.DeckHolder, [.. table.PlayerCardSlots], cards);
        Finish(hand.Deal);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(table.PlayerCardSlots[i], cards[i].SceneObject.Parent);
            Assert.Equal(table.PlayerCardSlots[i].Transform.WorldPosition, cards[i].Transform.WorldPosition);
        }
        // The cards must be face up before the clear; otherwise the face-down check at the end
        // would hold even if the clear turned nothing.
        Finish(done => hand.Flip(true, done));
        Assert.All(cards, c => Assert.True(c.IsFaceShown));

        Finish(done => hand.Clear(done));
        host.Step();
        Assert.All(cards, c =>
        {
            Assert.Same(table.DeckHolder, c.SceneObject.Parent);
            Assert.False(c.IsFaceShown);
            Assert.Equal(table.DeckHolder.Transform.WorldPosition, c.Transform.WorldPosition);
        });
    }

    [Fact]
    public void Clearing_an_empty_hand_completes_at_once_and_an_empty_glow_list_lights_nothing()
    {
        OpenTable();
        var empty = new Hand(table.DeckHolder, [.. table.PlayerCardSlots], Dealer.Deck.GetRange(0, 3));
        // The hand is built with three cards and emptied afterwards, so the clear has nothing to
        // animate.
        empty.cards.Clear();
        var cleared = false;
        empty.Clear(() => cleared = true);
        // No frame is stepped since the call, so the callback must have run inside Clear itself.
        Assert.True(cleared);

        // Ace high among six cards makes no bonus combination.
        var noBonus = Pictures("2c 5d 9h Js Kc Ad");
        var six = new Hand(noBonus);
        Assert.Empty(six.glowList);
        six.HighlightOn();
        Assert.All(noBonus, c => Assert.False(c.IsHighlighted));
    }

    [Fact]
    public void A_six_card_combination_lights_exactly_its_marked_cards()
    {
        OpenTable();
        var pictures = Pictures("9c 9d 9h 5s 5c 2d");
        var six = new Hand(pictures);
        // Three nines and two fives use five of the six cards, which leaves the Two of Diamonds as
        // the one that must stay dark.
        Assert.Equal(CardCombination.Type.SCFullHouse, six.CombinationData.type);
        six.HighlightOn();
        Assert.Equal(5, pictures.Count(c => c.IsHighlighted));
        Assert.False(pictures.Single(c => c.CardData.Type == CardType.Two).IsHighlighted);
    }

    [Theory]
    [InlineData(GameSpeed.SpeedType.SuperFast, false, 0.2f, 0.06f)]
    [InlineData(GameSpeed.SpeedType.SuperFast, true, 0.2f, 0.2f)]
    [InlineData(GameSpeed.SpeedType.Fast, false, 1f, 0.6f)]
    public void Animation_times_follow_the_speed_except_in_a_tutorial(GameSpeed.SpeedType speed, bool tutorial, float seconds, float expected)
    {
        GameSpeed.CurrentSpeedType = speed;
        // GetAnimationTime has to see the tutorial flag although no table is open. With it off,
        // 0.2 s at SuperFast gives 0.2 × 0.3 = 0.06 s; with it on, 0.2 s stays as it is.
        new FakeTutorial { TutorialIsActive = tutorial }.BindWithoutTable();
        Assert.Equal(expected, GameSpeed.GetAnimationTime(seconds), 5);
    }

    [Theory]
    [InlineData(0.45f, GameSpeed.SpeedType.Fast)]
    [InlineData(1.2f, GameSpeed.SpeedType.Normal)]
    [InlineData(0.3f, GameSpeed.SpeedType.SuperFast)]
    [InlineData(0.6f, GameSpeed.SpeedType.Fast)]
    public void A_stored_speed_reads_as_its_speed_type(float stored, GameSpeed.SpeedType type)
    {
        // Writing the raw number bypasses the property's setter, so the getter must also place
        // values that equal no scale, such as 0.45 and 1.2.
        SettingsStore.Current.SetFloat(GameSpeed.SpeedKey, stored);
        Assert.Equal(type, GameSpeed.CurrentSpeedType);
    }

    [Fact]
    public void The_speed_defaults_to_fast_and_every_write_is_stored_and_announced()
    {
        Assert.Equal(GameSpeed.SpeedType.Fast, GameSpeed.CurrentSpeedType);
        var changes = 0;
        GameSpeed.OnSpeedChange.AddListener(() => changes++);
        GameSpeed.CurrentSpeedType = GameSpeed.SpeedType.SuperFast;
        // The fallback of 0 differs from the expected 0.3, so a value that was not stored fails
        // here.
        Assert.Equal(0.3f, SettingsStore.Current.GetFloat(GameSpeed.SpeedKey, 0f));
        Assert.Equal(1, changes);
    }

    private void Finish(Action<Action> run)
    {
        var done = false;
        run(() => done = true);
        host.RunUntil(() => done);
    }

    /// <summary>
    /// Finds the table's own picture for each card in the text and keeps the text's order. It needs
    /// an open table, and First throws if a card is not in the deck, for example because it has
    /// been dealt.
    /// </summary>
    private List<CardUI> Pictures(string cards)
    {
        var pictures = new List<CardUI>();
        foreach (var card in TestCards.Hand(cards))
            pictures.Add(Dealer.Deck.First(ui => ui.CardData.Type == card.Type && ui.CardData.Suit == card.Suit));
        return pictures;
    }
}
