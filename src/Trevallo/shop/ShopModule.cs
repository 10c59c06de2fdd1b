using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shop;

/// <summary>
/// One product's button in the shop: its active look buys <see cref="purchaseID"/>, its inactive
/// look (store not ready, offline) shows the same pack greyed and takes no tap.
/// </summary>
public sealed class ShopModule : Behaviour
{
    public required string purchaseID;
    public required ShopPopupNew shop;
    public required Button button;
    public required SceneObject activeLook;
    public required SceneObject inactiveLook;

    /// <summary>The price on each look: the store's own text once it has loaded the product.</summary>
    public required Text priceText;
    public required Text inactivePriceText;

    public bool IsActive => activeLook.ActiveSelf;

    public void SetActive(bool active)
    {
        activeLook.SetActive(active);
        inactiveLook.SetActive(!active);
        button.Interactable = active;
    }

    public void SetPrice(string price)
    {
        priceText.Value = price;
        inactivePriceText.Value = price;
    }

    public void Pressed()
    {
        if (!IsActive)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        shop.ShopModuleButtonPressed(purchaseID);
    }

    protected override void Awake() => Listen(button.OnClick, Pressed);
}
