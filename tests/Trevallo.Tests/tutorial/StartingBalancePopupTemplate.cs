using System.Numerics;
using Trevallo.Engine;

namespace Trevallo.Tests.Tutorial;

/// <summary>A plain starting-balance pop-up template, registered where the scene's own is not yet.</summary>
internal static class StartingBalancePopupTemplate
{
    public static void Register() =>
        Resources.RegisterTemplate(StartingBalancePopup.ResourceName, parent =>
        {
            var root = new SceneObject(StartingBalancePopup.ResourceName, parent);
            var canvas = root.AddBehaviour<Canvas>();
            canvas.ReferenceResolution = GameLayout.Reference;
            canvas.SortOrder = 50;
            var art = GameSceneBuilder.LoadArt();
            var panel = Area(root, "Panel", Vector2.Zero, new Vector2(820f, 460f));
            panel.AddBehaviour<Image>().Sprite = art.PopupPanel;
            var headline = Label(panel, "Headline", new Vector2(0f, 140f), new Vector2(700f, 80f), 54f);
            var coins = Label(panel, "Coins", new Vector2(0f, 10f), new Vector2(720f, 160f), 32f);
            var close = Area(panel, "Close", new Vector2(360f, 180f), new Vector2(60f, 60f));
            close.AddBehaviour<Image>().Sprite = art.IconClose;
            var collect = Area(panel, "Collect", new Vector2(0f, -150f), new Vector2(300f, 90f));
            collect.AddBehaviour<Image>().Sprite = art.ButtonGreen;
            Label(collect, "Caption", Vector2.Zero, new Vector2(280f, 80f), 36f).Value = "COLLECT";
            root.AddBehaviour(new StartingBalancePopup
            {
                headline = headline,
                coinText = coins,
                closeButton = close.AddBehaviour<Button>(),
                collectButton = collect.AddBehaviour<Button>(),
            });
            return root;
        });

    private static SceneObject Area(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        return o;
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var text = Area(parent, name, position, size).AddBehaviour<Text>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Alignment = Alignment.MiddleCenter;
        text.Wrapping = true;
        text.RaycastTarget = false;
        return text;
    }
}
