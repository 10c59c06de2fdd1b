using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>What the pop-ups loaded on demand are doing, whatever their type.</summary>
public static class OnDemandPopups
{
    static OnDemandPopups() => StaticState.Register(() => Loading = 0);

    /// <summary>Loads started and not yet ended.</summary>
    internal static int Loading { get; set; }

    /// <summary>
    /// A pop-up has been asked for and is being loaded: it shows within a frame or so, so a pop-up
    /// that must not lie under or over it waits.
    /// </summary>
    public static bool AnyLoading => Loading > 0;
}
