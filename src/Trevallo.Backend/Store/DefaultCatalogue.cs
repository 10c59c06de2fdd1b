/*
 * Builds a fixed list of consumables on sale, which StoreCommand hands to SeedCatalogueAsync
 * before it runs a command. Pack fills in what the entries share, so a line here gives just id,
 * texts and cents.
 */
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Store;

/// <summary>The catalogue a new database starts with: the shop's six chip packs and its two deals.</summary>
internal static class DefaultCatalogue
{
    public static readonly IReadOnlyList<CatalogueEntry> Products =
    [
        Pack("pack1", "25,000 Chips", "A stack of 25,000 chips.", 199),
        Pack("pack2", "100,000 Chips", "A stack of 100,000 chips.", 499),
        Pack("pack3", "250,000 Chips", "A stack of 250,000 chips.", 999),
        Pack("pack4", "600,000 Chips", "A stack of 600,000 chips.", 1999),
        Pack("pack5", "2,000,000 Chips", "A chest of 2,000,000 chips.", 4999),
        Pack("pack6", "7,500,000 Chips", "A vault of 7,500,000 chips.", 9999),
        Pack("starter", "Starter Deal", "20,000 chips for new players.", 99),
        Pack("expert", "Expert Deal", "1,000,000 chips for high rollers.", 2499),
    ];

    /// <summary>
    /// The price text is derived from the cents, so the two cannot disagree: 199 gives "$1.99".
    /// </summary>
    private static CatalogueEntry Pack(string id, string title, string description, long cents) =>
        new(id, ProductKinds.Consumable, title, description, cents, Prices.Currency, Prices.Text(cents), Available: true);
}
