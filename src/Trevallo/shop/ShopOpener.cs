using Trevallo.Profile;

namespace Trevallo.Shop;

/// <summary>The shop as the pop-ups that lead to it reach it: the shop of the scene it is bound to.</summary>
public sealed class ShopOpener : IShop
{
    private ShopPopupNew? shop;

    public bool IsAvailable => shop is { IsDestroyed: false };

    /// <summary>The scene's builder binds the shop it built.</summary>
    public void Bind(ShopPopupNew popup) => shop = popup;

    /// <summary>As the table's shop button does: the button sound, then the shop.</summary>
    public void OpenShop()
    {
        if (shop is { IsDestroyed: false } popup)
            popup.OnGameShopButtonPressed();
    }
}
