namespace Trevallo.Shop;

/// <summary>Everything the shop sells, in the order of its buttons; the purchase catalogue carries the same ids.</summary>
public static class ShopItems
{
    public const string Starter = "starter";
    public const string Expert = "expert";

    public static IReadOnlyList<ShopItem> All { get; } =
    [
        new("pack1", 25_000, 1.99),
        new("pack2", 100_000, 4.99),
        new("pack3", 250_000, 9.99),
        new("pack4", 600_000, 19.99),
        new("pack5", 2_000_000, 49.99),
        new("pack6", 7_500_000, 99.99),
        new(Starter, 20_000, 0.99),
        new(Expert, 1_000_000, 24.99),
    ];

    /// <summary>The item with that id (exact), or null.</summary>
    public static ShopItem? GetItemforID(string? id)
    {
        foreach (var item in All)
        {
            if (string.Equals(item.shopID, id, StringComparison.Ordinal))
                return item;
        }
        return null;
    }

    /// <summary>The two special deals, sold in the shop too while one runs.</summary>
    public static bool IsDeal(string id) => id is Starter or Expert;
}
