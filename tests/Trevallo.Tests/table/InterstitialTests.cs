/*
 * Checks when a settled hand brings up an interstitial advert and when it only raises the counter.
 * A fake advert service goes into services before the table opens; it counts the adverts shown and
 * leaves closing to the test. PlayHand runs one prepared hand to its settlement, and the tests
 * then compare the counter with the number shown.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class InterstitialTests : TableTest
{
    private readonly FakeInterstitials ads = new();

    public InterstitialTests()
    {
        services = services with { Interstitials = ads };
        // Enough sessions for adverts; the "few sessions" case lowers this to 7.
        GlobalsAccessor.PlayedSessions = 8;
    }

    private void PlayHand(bool fold, Action? beforeChoice = null, bool waitForNextHand = true)
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        DealAndWaitForChoice();
        beforeChoice?.Invoke();
        host.Tap(fold ? table.FoldButton.SceneObject : table.PlayButton.SceneObject);
        // Waits for one settlement more than there are now, so the helper can be called several
        // times in a test.
        WaitForSettlement(settlements.Count + 1);
        if (waitForNextHand)
            WaitForNextHand();
    }

    [Fact]
    public void The_counter_counts_every_settled_hand_and_an_advert_comes_after_twenty_five()
    {
        OpenTable();
        Dealer.HandsSinceLastAd = 24;

        PlayHand(fold: true);
        // A fold that pays nothing still counts: 24 becomes 25 without an advert. The next settled
        // hand shows it and sets the counter back to 0.
        Assert.Equal(0, settlements[^1].total);
        Assert.Equal(25, Dealer.HandsSinceLastAd);
        Assert.Equal(0, ads.Shown);

        PlayHand(fold: false);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(0, Dealer.HandsSinceLastAd);
        Assert.Equal(0f, Audio.GetCategoryVolume(Audio.MusicCategory));

        ads.Close();
        Assert.Equal(1f, Audio.GetCategoryVolume(Audio.MusicCategory));
        // The listener must be gone after closing, or it would pile up with each advert.
        Assert.Equal(0, ads.InterstitialClosed.ListenerCount);
    }

    public static TheoryData<string> Blockers => new() { "not ready", "offline", "few sessions", "purchased", "tutorial" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Without_every_condition_the_hand_only_counts(string blocker)
    {
        OpenTable();
        // Well past the limit of 25, so the blocker alone holds the advert back and the count goes
        // on to 31.
        Dealer.HandsSinceLastAd = 30;
        switch (blocker)
        {
            case "not ready":
                ads.Ready = false;
                break;
            case "offline":
                Network.ReachabilityOverride = false;
                break;
            case "few sessions":
                GlobalsAccessor.PlayedSessions = 7;
                break;
            case "purchased":
                GlobalsAccessor.FirstPurchaseDone = true;
                break;
        }
        // A tutorial that starts during the hand: the settlement still only counts.
        var tutorial = blocker == "tutorial";
        // The tutorial starts after the deal and before the fold, so it is active only when the
        // hand settles.
        PlayHand(fold: true, () =>
        {
            if (tutorial)
                (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBalance) = (true, 1000);
        }, waitForNextHand: !tutorial);
        Assert.Equal(0, ads.Shown);
        Assert.Equal(31, Dealer.HandsSinceLastAd);
    }

    private sealed class FakeInterstitials : IInterstitials
    {
        public bool Ready { get; set; } = true;

        public int Shown { get; private set; }

        public bool IsInterstitialReady => Ready;

        public GameEvent InterstitialClosed { get; } = new();

        /// <summary>
        /// Only counts; the advert stays open until the test calls Close, which leaves time to
        /// check the muted music.
        /// </summary>
        public void ShowInterstitial() => Shown++;

        public void Close() => InterstitialClosed.Invoke();
    }
}
