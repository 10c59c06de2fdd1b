using System.Numerics;
using Trevallo.Art;
using Trevallo.Cloud;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Scenes;

/// <summary>
/// The free bonus's parts of the lobby and the table: its button (a tap opens the scene's shop,
/// where it is collected) and, at the table, the pop-up that offers it after a payout.
/// </summary>
public static class FreeBonusSceneParts
{
    /// <summary>Under the level bar, above the Ante Bonus paytable: the shop button's place on the other side.</summary>
    public static readonly Vector2 TableButtonPosition = new(-790f, 412f);
    public static readonly Vector2 TableButtonSize = new(300f, 84f);

    public static readonly Vector2 PopupSize = new(640f, 440f);

    private static readonly Color cooldownText = PresentationUi.Cream;

    /// <summary>The table's button, the collect pop-up and the automatic offer; the shop is the table's.</summary>
    public static (FreeBonusButton Button, FreeBonusCheckup Checkup) BuildTable(GameSceneContext ctx)
    {
        var shop = ctx.Services.Shop;
        var button = BuildButton(ctx.UiLayer, ctx.Art, TableButtonPosition, TableButtonSize, 28f, shop);
        var popup = BuildCollectPopup(ctx.PopupLayer, ctx.Art, shop);
        var checkup = new SceneObject("FreeBonusCheckup", ctx.CanvasObject).AddBehaviour(new FreeBonusCheckup
        {
            popup = popup,
            PayoutHandled = ctx.Events.OnPayoutHandled,
            Tutorial = ctx.Services.Tutorial,
        });
        return (button, checkup);
    }

    /// <summary>The lobby's button, filling its slot.</summary>
    public static FreeBonusButton BuildLobby(SceneObject slot, GameArt art, IShop shop) =>
        BuildButton(slot, art, Vector2.Zero, slot.Transform.SizeDelta, 34f, shop);

    private static FreeBonusButton BuildButton(SceneObject parent, GameArt art, Vector2 position, Vector2 size, float fontSize, IShop shop)
    {
        var area = Ui.Area(parent, "FreeBonusButton", position, size);
        var image = area.AddBehaviour<Image>();
        image.Sprite = art.ButtonDisabled;
        var button = area.AddBehaviour<Button>();
        var iconSize = new Vector2(size.Y - 24f);
        Ui.Picture(area, "Icon", art.IconGift, new Vector2(-size.X / 2f + 14f + iconSize.X / 2f, 0f), iconSize);
        var textLeft = iconSize.X + 10f;
        var text = Ui.Label(area, "Text", "", new Vector2(textLeft / 2f, 2f), new Vector2(size.X - textLeft - 24f, size.Y - 10f), fontSize, Color.White);
        text.AutoSize = true;
        text.MinFontSize = fontSize * 0.6f;
        text.MaxFontSize = fontSize;
        text.LineSpacing = 0.9f;
        return area.AddBehaviour(new FreeBonusButton
        {
            button = button,
            image = image,
            text = text,
            activeSprite = art.ButtonGreen,
            cooldownSprite = art.ButtonDisabled,
            activeBold = true,
            cooldownBold = true,
            activeColor = Color.White,
            cooldownColor = cooldownText,
            Shop = shop,
        });
    }

    /// <summary>The offer: a panel over the dimmed table with the amount, Collect (to the shop) and Close.</summary>
    private static CollectFreeCoinsPopup BuildCollectPopup(SceneObject layer, GameArt art, IShop shop)
    {
        var holder = Ui.Stretched(layer, "CollectFreeCoinsPopup");
        var panel = Ui.Stretched(holder, "Panel");
        Ui.Dimmer(panel, Ui.Dim);
        var window = Ui.Picture(panel, "Window", art.PopupPanel, Vector2.Zero, PopupSize, hit: true).SceneObject;
        Ui.Label(window, "Title", "FREE BONUS", new Vector2(0f, 150f), new Vector2(520f, 70f), 56f, Ui.Gold);
        Ui.Picture(window, "Icon", art.IconGift, new Vector2(0f, 50f), new Vector2(110f, 110f));
        var info = Ui.Label(window, "Info", "", new Vector2(0f, -46f), new Vector2(560f, 60f), 40f, Color.White);
        var collect = Ui.Button(window, "CollectButton", art.ButtonGreen, "COLLECT", new Vector2(0f, -146f), new Vector2(280f, 96f), 40f);
        var close = Ui.CloseButton(window, art, PopupSize);
        return holder.AddBehaviour(new CollectFreeCoinsPopup
        {
            panel = panel,
            infoText = info,
            collectButton = collect,
            closeButton = close,
            Shop = shop,
            Amount = new TitleDataFreeBonusAmount(),
        });
    }
}
