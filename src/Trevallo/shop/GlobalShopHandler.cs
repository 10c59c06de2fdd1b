using Trevallo.Util;

namespace Trevallo.Shop;

/// <summary>The shop's one object that outlives scene changes, which the purchase catalogue refers to; a second copy removes itself.</summary>
public sealed class GlobalShopHandler : KeptAcrossScenes<GlobalShopHandler>;
