/*
 * Drives the pop-ups about the player's balance at a headless table: a credit received, the
 * starting balance and a bet that cannot be covered. The first two are opened by static Show calls
 * and reached through instance after a host step; closing them clears instance again. The third
 * belongs to the table and is shown and hidden in place. Analytics and shop are test doubles
 * passed in as services, so the tests can read what reached them.
 */
namespace Trevallo.Tests.Presentation;

[Collection("Host")]
public sealed class BalancePopupTests : IDisposable
{
    private readonly RecordingAnalytics analytics = new();
    private readonly ArrivingShop shop = new();
    private readonly PresentationTable table;

    /// <summary>
    /// Field initializers run before the constructor body, so both doubles exist when the table
    /// takes them. A balance of 15 covers an ante of 10 but not the 20 a double would need.
    /// </summary>
    public BalancePopupTests() => table = new(balance: 15, services: game => game with { Analytics = analytics, Shop = shop });

    public void Dispose() => table.Dispose();

    [Fact]
    public void Got_coins_shows_the_last_credit_grouped_in_yellow_and_closing_raises_closed_once()
    {
        Assert.False(GotCoinsPopup.IsActive);
        var closed = 0;
        GotCoinsPopup.OnClosed.AddListener(() => closed++);

        GotCoinsPopup.Show(3_835_020);
        table.Host.Step();
        Assert.True(GotCoinsPopup.IsActive);
        var popup = GotCoinsPopup.instance!;
        Assert.Equal("You just received\n<color=yellow>3,835,020</color><sprite=0>", popup.coinText.Value);

        // A second credit while the pop-up is open reuses it and replaces the amount: 1,500 is
        // shown, not the sum of 3,836,520.
        GotCoinsPopup.Show(1_500);
        table.Host.Step();
        Assert.Same(popup, GotCoinsPopup.instance);
        Assert.Equal("You just received\n<color=yellow>1,500</color><sprite=0>", popup.coinText.Value);

        table.Host.ClearPlayedSounds();
        table.Host.Tap(popup.collectButton.SceneObject);
        Assert.Equal(1, closed);
        Assert.Equal([AudioNames.SND_BUTTON1], table.Host.PlayedSounds);
        Assert.False(GotCoinsPopup.IsActive);
        Assert.Null(GotCoinsPopup.instance);
    }

    [Fact]
    public void The_back_key_closes_the_got_coins_pop_up_and_the_next_credit_loads_it_again()
    {
        GotCoinsPopup.Show(30);
        table.Host.Step();
        var first = GotCoinsPopup.instance!;
        table.Host.PressBack();
        // Closing destroys this pop-up instead of hiding it, so a reference must not be kept
        // across a close; the next Show produces a new instance.
        Assert.True(first.IsDestroyed);
        Assert.False(GotCoinsPopup.IsActive);

        GotCoinsPopup.Show(50);
        table.Host.Step();
        Assert.NotSame(first, GotCoinsPopup.instance);
        Assert.True(GotCoinsPopup.IsActive);
    }

    [Theory]
    [InlineData(true, 4_000, "GET STARTED", "Let's get your balance up to a respectable <color=yellow>4,000</color><sprite=0>")]
    [InlineData(false, 4_000, "WELL DONE", "Now that you know how to play,\nlet's get your balance up to a respectable <color=yellow>4,000</color><sprite=0>")]
    [InlineData(true, 12_500, "GET STARTED", "Let's get your balance up to a respectable <color=yellow>12,500</color><sprite=0>")]
    public void Starting_balance_greets_with_the_title_data_balance(bool skipped, int startingBalance, string headline, string text)
    {
        // A row equal to the default leaves the title data untouched, so the pop-up is also
        // checked with a balance that nobody has set.
        if (startingBalance != PlayFabTitleData.DefaultStartingBalance)
            PlayFabTitleData.StartingBalance = startingBalance;
        var closed = 0;
        StartingBalancePopup.OnClosed.AddListener(() => closed++);
        table.Host.ClearPlayedSounds();

        StartingBalancePopup.Show(skipped);
        table.Host.Step();
        var popup = StartingBalancePopup.instance!;
        Assert.Equal(headline, popup.headline.Value);
        Assert.Equal(text, popup.coinText.Value);
        Assert.Equal([AudioNames.SND_ADD_COINS], table.Host.PlayedSounds);

        table.Host.Tap(popup.closeButton.SceneObject);
        Assert.Equal(1, closed);
        Assert.Null(StartingBalancePopup.instance);
    }

    [Fact]
    public void A_double_the_balance_cannot_cover_is_refused_with_the_not_enough_credits_pop_up()
    {
        // Taken before anything is logged and compared after the tap, so the test relies on Events
        // being the live list.
        var logged = analytics.Events;
        var popup = table.FindObject("NotEnoughCreditsPopup").GetBehaviour<NotEnoughCreditsPopup>()!;
        table.PlaceBet(BetHolder.Type.Ante, 10);
        table.Host.RunUntil(() => table.Context.X2Button.SceneObject.ActiveInHierarchy);
        table.Host.ClearPlayedSounds();

        table.Host.Tap(table.Context.X2Button.SceneObject);
        Assert.True(popup.IsShown);
        // The refused double must leave the ante at 10 and not raise it in part.
        Assert.Equal(10, BetHandler.AnteBet);
        Assert.Contains(AudioNames.SND_NO_COINS, table.Host.PlayedSounds);
        Assert.Equal([NotEnoughCreditsPopup.ShownEventName], logged);
        // The shop starts out unavailable, so the button leading to it stays hidden.
        Assert.False(popup.getMoreCoinsButton.SceneObject.ActiveSelf);

        table.Host.Tap(popup.closeButton.SceneObject);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void Get_more_chips_hides_the_pop_up_and_opens_the_shop()
    {
        // Must be set before Show, so that the button to the shop can be tapped.
        shop.IsAvailable = true;
        var popup = table.FindObject("NotEnoughCreditsPopup").GetBehaviour<NotEnoughCreditsPopup>()!;
        popup.Show();
        table.Host.Step();
        table.Host.ClearPlayedSounds();

        table.Host.Tap(popup.getMoreCoinsButton.SceneObject);
        Assert.False(popup.IsShown);
        Assert.Equal(1, shop.Opened);
        Assert.Equal([AudioNames.SND_BUTTON1], table.Host.PlayedSounds);

        // The same object is shown again after the shop was opened, and the back key must close it
        // as the buttons do.
        popup.Show();
        table.Host.PressBack();
        Assert.False(popup.IsShown);
    }

    /// <summary>A shop the test makes available.</summary>
    private sealed class ArrivingShop : IShop
    {
        /// <summary>
        /// False until a test sets it, so a test that leaves it alone runs without a shop to offer.
        /// </summary>
        public bool IsAvailable { get; set; }

        public int Opened { get; private set; }

        public void OpenShop() => Opened++;
    }
}
