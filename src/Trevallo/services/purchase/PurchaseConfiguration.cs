using Trevallo.Engine.Core;

namespace Trevallo.Services.Purchase;

/// <summary>The product catalogue, a component of the package's configuration object.</summary>
public sealed class PurchaseConfiguration : Behaviour
{
    /// <summary>In configuration order.</summary>
    public ProductConfiguration[] productConfigurations = [];
}
