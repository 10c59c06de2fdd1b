namespace Trevallo.Shop;

/// <summary>The two one-off chip offers.</summary>
public enum SpecialDealType
{
    Starter = 0,
    Expert = 1,
}
