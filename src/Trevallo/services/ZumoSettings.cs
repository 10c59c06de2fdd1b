/*
 * Holds the product and platform text lists, starting from built-in defaults and replacing either
 * one when TryApply meets its entry in the settings file. TryApply picks the entry by name and
 * hands it to ReadList, which checks the list and calls ReadProduct or ReadPlatformString for each
 * item. The readers report a problem as text instead of throwing, and ReadList logs it and decides
 * what is kept. ZumoSceneBuilder copies both arrays when it builds the scene, so entries must be
 * applied before that.
 */
using System.Text.Json;
using Trevallo.Engine.Core;
using Trevallo.Services.Platformstring;
using Trevallo.Services.Purchase;

namespace Trevallo.Services;

/// <summary>
/// The package's part of the game's settings file: the store catalogue ("products") and the
/// per-platform texts ("platformStrings"). An entry that is not a list keeps the values it would
/// replace; an item of it that is broken, or repeats an id, is left out; each is logged as an error.
/// </summary>
public sealed class ZumoSettings
{
    public const string ProductsEntry = "products";
    public const string PlatformStringsEntry = "platformStrings";

    /// <summary>The catalogue the game ships with: the shop's eight consumable packs and deals.</summary>
    public static IReadOnlyList<string> DefaultProductIds { get; } = ["pack1", "pack2", "pack3", "pack4", "pack5", "pack6", "starter", "expert"];

    public ProductConfiguration[] Products { get; private set; } = [.. DefaultProductIds.Select(DefaultProduct)];

    /// <summary>
    /// A list from the file replaces this one whole and is not merged with it, so a file that gives
    /// "platformStrings" must repeat "storeURL" to keep it.
    /// </summary>
    public PlatformStringData[] PlatformStrings { get; private set; } =
    [
        new PlatformStringData
        {
            id = "storeURL",
            stringIOS = "https://apps.apple.com/app/trevallo",
            stringAndroid = "https://play.google.com/store/apps/details?id=com.trevallo.casino",
            stringFireOS = "https://www.amazon.com/gp/mas/dl/android?p=com.trevallo.casino",
        },
    ];

    /// <summary>Reads one entry of the settings file if it is the package's; false when it is not.</summary>
    public bool TryApply(string path, JsonProperty entry)
    {
        // Names match exactly, case included. True means only that the entry belongs here: it is
        // returned even when ReadList refused the value and kept the old list.
        switch (entry.Name)
        {
            case ProductsEntry:
                Products = ReadList(path, entry, Products, ReadProduct, p => p.id);
                return true;
            case PlatformStringsEntry:
                PlatformStrings = ReadList(path, entry, PlatformStrings, ReadPlatformString, s => s.id);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// For "pack1" the Apple and Amazon ids become "com.trevallo.casino.pack1", while the Google id
    /// stays "pack1".
    /// </summary>
    private static ProductConfiguration DefaultProduct(string id) => new()
    {
        id = id,
        AppleAppStoreID = "com.trevallo.casino." + id,
        GooglePlayID = id,
        AmazonStoreID = "com.trevallo.casino." + id,
        productType = ProductConfiguration.ProductType.Consumable,
    };

    private static T[] ReadList<T>(string path, JsonProperty entry, T[] previous, Func<JsonElement, (T? Item, string? Problem)> read, Func<T, string> id)
        where T : class
    {
        if (entry.Value.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Configuration: \"{entry.Name}\" in {path} is not a list; the {previous.Length} entries it would replace are kept.");
            return previous;
        }
        var items = new List<T>();
        var broken = 0;
        var index = 0;
        foreach (var element in entry.Value.EnumerateArray())
        {
            // Counted before any check, so the logged position starts at 1 and includes the items
            // left out.
            index++;
            var (item, problem) = element.ValueKind == JsonValueKind.Object ? read(element) : (null, "it is not an object");
            // Compares only with items already accepted, so the first usable one wins: a broken
            // "pack1" does not block a later good one.
            if (item is not null && items.Exists(i => id(i) == id(item)))
                problem = $"its id \"{id(item)}\" is given before";
            if (problem is not null)
            {
                broken++;
                Log.Error($"Configuration: entry {index} of \"{entry.Name}\" in {path} is left out: {problem}.");
                continue;
            }
            items.Add(item!);
        }
        // The broken count tells an empty list from a ruined one: [] passes and clears the list,
        // while [5] has one broken item and keeps the previous values.
        if (items.Count == 0 && broken > 0)
        {
            Log.Error($"Configuration: no entry of \"{entry.Name}\" in {path} is usable; the {previous.Length} entries it would replace are kept.");
            return previous;
        }
        return [.. items];
    }

    /// <summary>
    /// Returns either a product or a problem, never both; ReadList relies on this when it adds the
    /// item. One bad field drops the whole product, and a field that is absent keeps the value a
    /// new ProductConfiguration has.
    /// </summary>
    private static (ProductConfiguration?, string?) ReadProduct(JsonElement element)
    {
        if (Text(element, "id") is not { Length: > 0 } id)
            return (null, "it has no \"id\" text");
        var product = new ProductConfiguration { id = id };
        foreach (var field in element.EnumerateObject())
        {
            switch (field.Name)
            {
                case "id":
                    break;
                case "AppleAppStoreID" or "GooglePlayID" or "AmazonStoreID":
                    if (field.Value.ValueKind != JsonValueKind.String)
                        return (null, $"\"{field.Name}\" of \"{id}\" is not a text");
                    var storeId = field.Value.GetString()!;
                    if (field.Name == "AppleAppStoreID")
                        product.AppleAppStoreID = storeId;
                    else if (field.Name == "GooglePlayID")
                        product.GooglePlayID = storeId;
                    else
                        product.AmazonStoreID = storeId;
                    break;
                case "productType":
                    // Enum.TryParse also accepts numbers, so "0" could pass as a defined value;
                    // the int.TryParse test rejects such text, and IsDefined rejects combinations
                    // that match no member.
                    if (field.Value.ValueKind != JsonValueKind.String
                        || !Enum.TryParse<ProductConfiguration.ProductType>(field.Value.GetString(), ignoreCase: false, out var type)
                        || !Enum.IsDefined(type) || int.TryParse(field.Value.GetString(), out _))
                        return (null, $"\"productType\" of \"{id}\" is not Consumable, NonConsumable or Subscription");
                    product.productType = type;
                    break;
                default:
                    // Unknown names are refused rather than skipped, so a misspelt field shows up
                    // in the log instead of leaving a store id silently unset.
                    return (null, $"\"{field.Name}\" of \"{id}\" is unknown");
            }
        }
        return (product, null);
    }

    /// <summary>
    /// Follows the same either-or contract as ReadProduct.
    /// </summary>
    private static (PlatformStringData?, string?) ReadPlatformString(JsonElement element)
    {
        if (Text(element, "id") is not { Length: > 0 } id)
            return (null, "it has no \"id\" text");
        var data = new PlatformStringData { id = id };
        foreach (var field in element.EnumerateObject())
        {
            if (field.Name == "id")
                continue;
            if (field.Name is not ("stringIOS" or "stringAndroid" or "stringFireOS"))
                return (null, $"\"{field.Name}\" of \"{id}\" is unknown");
            if (field.Value.ValueKind != JsonValueKind.String)
                return (null, $"\"{field.Name}\" of \"{id}\" is not a text");
            var text = field.Value.GetString()!;
            if (field.Name == "stringIOS")
                data.stringIOS = text;
            else if (field.Name == "stringAndroid")
                data.stringAndroid = text;
            else
                data.stringFireOS = text;
        }
        return (data, null);
    }

    /// <summary>
    /// A missing property and one that is not a string both give null, which callers treat like an
    /// empty id. The element must be an object, as TryGetProperty throws otherwise; ReadList checks
    /// that before calling a reader.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
