using Trevallo.Shop;

namespace Trevallo.Shell;

/// <summary>The debug menu's reset of both deals: the starter can be offered again, by its rules or by the menu's switch.</summary>
public sealed class SpecialDealsReset : IDebugAction
{
    public bool IsAvailable => true;

    public void Run() => SpecialDealHandler.Reset();
}
