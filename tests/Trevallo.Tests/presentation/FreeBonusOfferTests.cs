/*
 * Loads the table scene with saved bonus state already in place and checks when
 * CollectFreeCoinsPopup opens. The state goes in through beforeLoad because the table makes its
 * own offer on loading. Each test then drives the host by frames, seconds or taps and reads two
 * objects: the pop-up found by Offer, and the FreeBonusCheckup found by Checkup, whose
 * hasSeenPopup and IsQueued tell an offer already made from one still waiting.
 */
using Trevallo.Tests.Shop;

namespace Trevallo.Tests.Presentation;

/// <summary>The table's own offer of the free bonus: when it comes, what it waits for, and where it leads.</summary>
[Collection("Host")]
public sealed class FreeBonusOfferTests
{
    /// <summary>
    /// The pop-up is looked up with inactive objects included, so it is found while hidden, which
    /// is the state several tests start from.
    /// </summary>
    private static CollectFreeCoinsPopup Offer(PresentationTable table) =>
        table.Context.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;

    private static FreeBonusCheckup Checkup(PresentationTable table) =>
        table.Context.CanvasObject.GetBehaviourInChildren<FreeBonusCheckup>()!;

    [Fact]
    public void A_ready_bonus_is_offered_once_per_table_load_and_not_again_after_a_payout()
    {
        using var table = new PresentationTable(beforeLoad: FreeBonus.Reset);
        var offer = Offer(table);
        Assert.True(offer.IsShown);
        Assert.Equal("Get your FREE <color=yellow>1,000</color><sprite=0>", offer.infoText.Value);
        table.Host.PressBack();
        table.Host.Step();
        Assert.False(offer.IsShown);

        table.PlayHand("Kc Qd 4s", "2c 7d 9h", play: false);
        // The bonus is still unclaimed here, so the hand's payout could bring the offer back; 240
        // frames give it time to do so before the check.
        table.Host.StepFrames(240);
        Assert.False(offer.IsShown);
        Assert.True(Checkup(table).hasSeenPopup);

        // The next load of the table offers it again.
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        // Loading builds a new pop-up, so it has to be fetched from the current scene; the old
        // reference would still describe the earlier table.
        var again = GameSceneBuilder.Current!.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        Assert.NotSame(offer, again);
        table.Host.RunUntil(() => again.IsShown);
    }

    [Fact]
    public void A_bonus_that_becomes_ready_during_a_hand_is_offered_after_its_payout_and_not_over_the_hand()
    {
        // The last collection is placed two seconds short of the full wait, so the bonus is not
        // ready at load. The three seconds advanced after the deal take it one second past the
        // wait, in the middle of the hand.
        using var table = new PresentationTable(beforeLoad: () =>
            SettingsStore.Current.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, ValueText.Write(VelTime.Now.AddSeconds(-FreeBonus.secondsToWait + 2))));
        var offer = Offer(table);
        Assert.False(offer.IsShown);

        table.Deal("Kc Qd 4s", "2c 7d 9h");
        table.Host.Advance(3);
        Assert.True(FreeBonus.IsClaimable);
        Assert.False(offer.IsShown);
        // A check made while the hand runs waits for it instead of covering its choice.
        Checkup(table).CheckBonus();
        table.Host.StepFrames(10);
        Assert.True(Checkup(table).IsQueued);
        Assert.False(offer.IsShown);
        table.Finish(play: false);
        table.Host.RunUntil(() => offer.IsShown);
    }

    [Fact]
    public void The_tutorial_keeps_a_ready_bonus_from_being_offered()
    {
        using var table = new ChipTable(tutorial: new PracticeTutorial());
        Assert.True(FreeBonus.IsClaimable);
        // Nothing is expected to happen, so the test gives the offer 60 frames to appear.
        // hasSeenPopup must stay false as well, showing that the tutorial holds the offer back
        // without using it up.
        table.Host.StepFrames(60);
        var offer = table.Context.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        Assert.False(offer.IsShown);
        Assert.False(table.Context.CanvasObject.GetBehaviourInChildren<FreeBonusCheckup>()!.hasSeenPopup);
    }

    [Fact]
    public void The_offer_waits_behind_a_level_reward_and_its_got_coins_and_opens_when_both_are_closed()
    {
        // With 800 XP the player is past the 750 that level 2 needs, and no reward is recorded as
        // paid, so the level reward and the bonus are both due at load.
        using var table = new PresentationTable(beforeLoad: () =>
        {
            FreeBonus.Reset();
            SettingsStore.Current.SetString(PlayerPrefKeys.CURRENT_LEVEL, "2");
            SettingsStore.Current.SetString(PlayerPrefKeys.XP, "800");
        });
        var offer = Offer(table);
        var levelUp = table.Context.PopupLayer.GetBehaviourInChildren<LevelUpPopup>()!;
        table.Host.RunUntil(() => levelUp.IsShown);
        table.Host.StepFrames(10);
        Assert.False(offer.IsShown);
        Assert.True(Checkup(table).IsQueued);

        table.Host.Tap(levelUp.claimButton.SceneObject);
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        table.Host.StepFrames(10);
        Assert.False(offer.IsShown);

        // Claiming only swaps the level reward for the got-coins pop-up, so the queue may move on
        // only after this second one closes.
        GotCoinsPopup.instance!.ClosePressed();
        table.Host.RunUntil(() => offer.IsShown);
        Assert.False(Checkup(table).IsQueued);
    }

    [Fact]
    public void Collect_leads_to_the_shop_without_paying_and_close_only_hides_it()
    {
        using var table = new PresentationTable(beforeLoad: () =>
        {
            FreeBonus.Reset();
            PlayFabTitleData.TwoHourBonus = 2_500;
        });
        var offer = Offer(table);
        Assert.Equal("Get your FREE <color=yellow>2,500</color><sprite=0>", offer.infoText.Value);
        // The balance is kept to show that collecting here only opens the shop and adds no coins.
        var money = GlobalsAccessor.Money;

        table.Host.ClearPlayedSounds();
        table.Host.Tap(offer.collectButton.SceneObject);
        Assert.False(offer.IsShown);
        Assert.True(ShopGame.Shop.IsShown);
        Assert.Equal([AudioNames.SND_BUTTON1, AudioNames.SND_BUTTON1], table.Host.PlayedSounds);
        Assert.Equal(money, GlobalsAccessor.Money);
        Assert.Equal("COLLECT\n2,500<sprite=0>", ShopGame.Shop.collectBonusText.Value);

        // The shop is closed before the second half, so finding it hidden at the end proves that
        // the close button did not open it.
        ShopGame.Shop.CloseButtonPressed();
        offer.Show();
        table.Host.ClearPlayedSounds();
        table.Host.Tap(offer.closeButton.SceneObject);
        Assert.False(offer.IsShown);
        Assert.False(ShopGame.Shop.IsShown);
        Assert.Equal([AudioNames.SND_BUTTON1], table.Host.PlayedSounds);
    }
}
