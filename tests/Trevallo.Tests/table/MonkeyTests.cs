namespace Trevallo.Tests.Table;

/// <summary>
/// Random play on the headless host finds no chip created or lost, and a payout that breaks the
/// rules is reported: the checker is not one that always says yes.
/// </summary>
[Collection("Host")]
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, GameSpeed.SpeedType.Normal)]
    [InlineData(3, GameSpeed.SpeedType.SuperFast)]
    public void Random_play_keeps_every_chip(int seed, GameSpeed.SpeedType? speed)
    {
        var output = new StringWriter();
        var result = GameMonkey.Run(25, seed, speed, output);

        Assert.True(result.Violations == 0, output.ToString());
        Assert.Equal(25, result.Hands);
        Assert.True(result.Frames > 25 * 100);
        Assert.Equal(seed, result.Seed);
    }

    public static TheoryData<string> BrokenPayouts => new()
    {
        "paid twice",
        "one chip short",
        "settled on other cards",
    };

    [Theory]
    [MemberData(nameof(BrokenPayouts))]
    public void A_broken_payout_is_reported(string fault)
    {
        using var host = new HeadlessHost();
        var applied = 0;
        // Wrong on purpose, the way a second crediting path or a mistaken paytable would be.
        BetHandler.OnWinLose.AddListener(data =>
        {
            applied++;
            switch (fault)
            {
                case "paid twice" when data.total > 0:
                    GlobalsAccessor.AddMoneyWithEvent(data.total, ChipsEarnedType.Gameplay);
                    break;
                case "paid twice":
                    applied--;
                    break;
                case "one chip short":
                    GlobalsAccessor.RemoveMoneyWithEvent(1, ChipsSpentType.Gameplay);
                    break;
                case "settled on other cards":
                    GameSceneBuilder.Current!.Dealer.PlayerHand!.cards.Reverse();
                    (GameSceneBuilder.Current.Dealer.PlayerHand.cards[0].CardData, GameSceneBuilder.Current.Dealer.DealerHand!.cards[0].CardData) =
                        (GameSceneBuilder.Current.Dealer.DealerHand.cards[0].CardData, GameSceneBuilder.Current.Dealer.PlayerHand.cards[0].CardData);
                    break;
            }
        });
        var output = new StringWriter();
        // Random play is not the same to the frame from run to run, so enough hands that one pays out.
        var result = GameMonkey.Play(host, 40, 7, GameSpeed.SpeedType.SuperFast, output);

        Assert.True(applied > 0, "no hand gave the fault a chance");
        Assert.True(result.Violations > 0, output.ToString());
        Assert.Contains("Violation 1 ", output.ToString(), StringComparison.Ordinal);
    }
}
