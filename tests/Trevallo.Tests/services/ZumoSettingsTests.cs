/*
 * Checks how the package's products and platform strings are read from the settings files, and
 * what is kept when they are faulty. Load writes a shipped file and, if given, a data file into
 * the test's directories and returns the Zumo part of the loaded configuration. Three levels are
 * covered: a valid list replaces the earlier one whole, a faulty entry is dropped alone, and an
 * unusable list leaves the earlier one in force. The directories and the captured log come from
 * ConfigFileTests.
 */
using Trevallo.Tests.Shell;

namespace Trevallo.Tests.Services;

/// <summary>The package's entries of the settings file, read through the game's configuration as the game reads them.</summary>
[Collection("Host")]
public sealed class ZumoSettingsTests() : ConfigFileTests("zumo")
{
    /// <summary>
    /// Without dataJson no data file is written, so the result comes from the built-in values and
    /// the shipped text alone.
    /// </summary>
    private ZumoSettings Load(string shippedJson, string? dataJson = null)
    {
        File.WriteAllText(Path.Combine(shipped, GameConfig.FileName), shippedJson);
        if (dataJson is not null)
            File.WriteAllText(Path.Combine(data, GameConfig.FileName), dataJson);
        return GameConfig.Load(shipped, data).Zumo;
    }

    [Fact]
    public void The_shipped_file_sells_the_shops_eight_consumables_and_names_the_store_page()
    {
        // Reads the real file from the program's own directory and not a text written by Load. The
        // data directory is still the test's, so no local settings interfere.
        var zumo = GameConfig.Load(AppContext.BaseDirectory, data).Zumo;

        Assert.Equal(ZumoSettings.DefaultProductIds, zumo.Products.Select(p => p.id));
        // For the shipped products the Google Play id is the same text as the product id.
        Assert.All(zumo.Products, p => Assert.Equal((ProductConfiguration.ProductType.Consumable, p.id), (p.productType, p.GooglePlayID)));
        var link = Assert.Single(zumo.PlatformStrings);
        Assert.Equal("storeURL", link.id);
        Assert.All(new[] { link.stringIOS, link.stringAndroid, link.stringFireOS }, url => Assert.StartsWith("https://", url, StringComparison.Ordinal));
        // An empty log means that the shipped file loads without any message, not merely without
        // errors.
        Assert.Empty(log);
        // The built-in values, kept when the file cannot be used, are the same catalogue.
        Assert.Equal(zumo.Products.Select(p => (p.id, p.GooglePlayID, p.AppleAppStoreID)), new ZumoSettings().Products.Select(p => (p.id, p.GooglePlayID, p.AppleAppStoreID)));
    }

    [Fact]
    public void The_data_directorys_file_replaces_a_whole_list()
    {
        var zumo = Load(
            """{ "products": [ { "id": "pack1", "GooglePlayID": "g1" }, { "id": "pack2" } ] }""",
            """{ "products": [ { "id": "vip", "GooglePlayID": "g.vip", "AppleAppStoreID": "a.vip", "AmazonStoreID": "z.vip", "productType": "NonConsumable" } ] }""");

        // The data file's single product stands alone: pack1 and pack2 are not merged in. Neither
        // file mentions platform strings, so the built-in storeURL remains.
        var vip = Assert.Single(zumo.Products);
        Assert.Equal(("vip", "g.vip", "a.vip", "z.vip", ProductConfiguration.ProductType.NonConsumable), (vip.id, vip.GooglePlayID, vip.AppleAppStoreID, vip.AmazonStoreID, vip.productType));
        Assert.Equal("storeURL", Assert.Single(zumo.PlatformStrings).id);
        Assert.Empty(log);
    }

    /// <summary>
    /// Each row pairs one faulty entry with a usable pack2 and names part of the expected error.
    /// The productType "1" is refused although .NET's enum parsing would accept numeric text. In
    /// the last row both entries are well formed, and the earlier one wins.
    /// </summary>
    [Theory]
    [InlineData("""[ 1, { "id": "pack2" } ]""", "entry 1 of \"products\"", "pack2")]
    [InlineData("""[ { "GooglePlayID": "g" }, { "id": "pack2" } ]""", "has no \"id\" text", "pack2")]
    [InlineData("""[ { "id": "" }, { "id": "pack2" } ]""", "has no \"id\" text", "pack2")]
    [InlineData("""[ { "id": "pack1", "productType": "Gift" }, { "id": "pack2" } ]""", "\"productType\" of \"pack1\" is not", "pack2")]
    [InlineData("""[ { "id": "pack1", "productType": "1" }, { "id": "pack2" } ]""", "\"productType\" of \"pack1\" is not", "pack2")]
    [InlineData("""[ { "id": "pack1", "productType": 1 }, { "id": "pack2" } ]""", "\"productType\" of \"pack1\" is not", "pack2")]
    [InlineData("""[ { "id": "pack1", "GooglePlayID": 7 }, { "id": "pack2" } ]""", "\"GooglePlayID\" of \"pack1\" is not a text", "pack2")]
    [InlineData("""[ { "id": "pack1", "price": 1.99 }, { "id": "pack2" } ]""", "\"price\" of \"pack1\" is unknown", "pack2")]
    [InlineData("""[ { "id": "pack2" }, { "id": "pack2", "productType": "NonConsumable" } ]""", "its id \"pack2\" is given before", "pack2")]
    public void A_broken_product_is_left_out_with_an_error(string products, string problem, string kept)
    {
        // With two dollar signs only the doubled braces are filled in; single braces stay as JSON.
        var zumo = Load($$"""{ "products": {{products}} }""");

        var product = Assert.Single(zumo.Products);
        // Checking the type matters for the repeated id: the later entry is NonConsumable, so
        // Consumable proves that the first one was kept.
        Assert.Equal((kept, ProductConfiguration.ProductType.Consumable), (product.id, product.productType));
        // One fault must give exactly one error, so a second message about the same entry fails
        // the test.
        var error = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows are not lists at all. The third is a list in which no entry is usable,
    /// and it is treated the same way, so the shop is not left empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "products": { "id": "pack1" } }""", "is not a list")]
    [InlineData("""{ "products": "pack1" }""", "is not a list")]
    [InlineData("""{ "products": [ { "id": 1 }, null ] }""", "no entry of \"products\"")]
    public void An_unusable_catalogue_keeps_the_one_before_it(string content, string problem)
    {
        var zumo = Load(content);

        Assert.Equal(ZumoSettings.DefaultProductIds, zumo.Products.Select(p => p.id));
        // Searches for the message and does not require a single error, because the rejected
        // entries may be reported as well.
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first row the earlier text "a" wins. In the other two the faulty first entry does not
    /// claim its id, so the second entry with the same id is accepted and gives "b". Dropping
    /// repeats here matters because a repeated id would stop the package's start.
    /// </summary>
    [Theory]
    [InlineData("""[ { "id": "storeURL", "stringAndroid": "a" }, { "id": "storeURL", "stringAndroid": "b" } ]""", "its id \"storeURL\" is given before", "a")]
    [InlineData("""[ { "id": "storeURL", "stringAndroid": false }, { "id": "storeURL", "stringAndroid": "b" } ]""", "\"stringAndroid\" of \"storeURL\" is not a text", "b")]
    [InlineData("""[ { "id": "storeURL", "stringWindows": "w" }, { "id": "storeURL", "stringAndroid": "b" } ]""", "\"stringWindows\" of \"storeURL\" is unknown", "b")]
    public void A_broken_or_repeated_platform_string_is_left_out_so_the_package_still_starts(string strings, string problem, string kept)
    {
        var zumo = Load($$"""{ "platformStrings": {{strings}} }""");

        Assert.Equal(kept, Assert.Single(zumo.PlatformStrings).stringAndroid);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains(problem, StringComparison.Ordinal));
    }
}
