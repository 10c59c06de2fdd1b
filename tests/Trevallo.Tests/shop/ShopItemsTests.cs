/*
 * Pins down the shop's catalogue and the countdown text with plain static calls, so no host or
 * scene is needed: product values, lookup by id, order, and the formatting of remaining seconds.
 */
namespace Trevallo.Tests.Shop;

public sealed class ShopItemsTests
{
    [Theory]
    [InlineData("pack1", 25_000, 1.99)]
    [InlineData("pack2", 100_000, 4.99)]
    [InlineData("pack3", 250_000, 9.99)]
    [InlineData("pack4", 600_000, 19.99)]
    [InlineData("pack5", 2_000_000, 49.99)]
    [InlineData("pack6", 7_500_000, 99.99)]
    [InlineData("starter", 20_000, 0.99)]
    [InlineData("expert", 1_000_000, 24.99)]
    public void Every_product_of_the_catalogue_is_an_item_with_its_chips_price_and_tracking_id(string id, double chips, double price)
    {
        var item = ShopItems.GetItemforID(id)!;
        Assert.Equal((id, chips, price, "chip_" + id), (item.shopID, item.chips, item.price, item.trackingID));
        Assert.Contains(id, ZumoSettings.DefaultProductIds);
    }

    /// <summary>
    /// The lookup is exact: case and a leading space count, and null gives no item instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("PACK1")]
    [InlineData("pack7")]
    [InlineData(" pack1")]
    public void An_id_the_shop_does_not_sell_finds_no_item(string? id) => Assert.Null(ShopItems.GetItemforID(id));

    [Fact]
    public void The_items_keep_the_order_of_the_shop() =>
        Assert.Equal(ZumoSettings.DefaultProductIds, ShopItems.All.Select(i => i.shopID));

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.99 reads as 59 seconds. Hours do not roll over
    /// into days (360,000 / 3,600 = 100), and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(59.99, "0:00:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360_000, "100:00:00")]
    [InlineData(-5, "0:00:00")]
    public void A_remaining_time_reads_as_hours_then_two_digit_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, ShopPopupNew.FormatRemaining(seconds));
}
