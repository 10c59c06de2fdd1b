/*
 * Three kinds of product; each ProductDefinition carries one as its type.
 */
namespace Trevallo.Kits.Store;

public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}
