/*
 * Defines the product kinds as text and recognises them by exact, case-sensitive match.
 */
namespace Trevallo.Backend.Store;

internal static class ProductKinds
{
    public const string Consumable = "consumable";
    public const string NonConsumable = "nonconsumable";
    public const string Subscription = "subscription";

    public static bool IsKnown(string kind) => kind is Consumable or NonConsumable or Subscription;
}
