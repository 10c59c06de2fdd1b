using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// Confirms a credit of chips. Loaded on demand, it lives until closed and is destroyed then, so
/// the next credit loads it again; listeners that must wait until the player has seen a credit
/// add themselves once to <c>OnClosed</c>.
/// </summary>
public sealed class GotCoinsPopup : CoinCreditPopup<GotCoinsPopup>
{
    public required IHaptics Haptics { get; init; }

    public const string ResourceName = "GotCoinsPopup";

    /// <summary>A got-coins pop-up is loaded and visible.</summary>
    public static bool IsActive => instance is { IsDestroyed: false } popup && popup.SceneObject.ActiveInHierarchy && !popup.Closing;

    /// <summary>"You just received" and the amount in yellow with the chip icon.</summary>
    public static string CoinMarkup(double coins) =>
        "You just received\n<color=yellow>" + GroupedNumber.Format(coins) + "</color><sprite=0>";

    public static void Show(double coins) => CheckForInstance(() => instance?.Fill(coins), ResourceName);

    public void Fill(double coins)
    {
        Open();
        Haptics.Success();
        coinText.Value = CoinMarkup(coins);
    }
}
