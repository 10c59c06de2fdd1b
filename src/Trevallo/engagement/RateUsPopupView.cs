/*
 * Builds the whole prompt in code as a tree of scene objects: a holder, a panel with a dimmer and
 * a window, and two pages inside that window. Build creates everything in one pass through the
 * Page helper, then hands the panel, pages, buttons and the two services to a RateUsPopup
 * behaviour on the holder. No click handling or page switching happens here; that behaviour gets
 * the references it needs for it.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Engagement;

/// <summary>Draws the rate-us prompt: a question page and, after a yes, the invitation to rate.</summary>
public static class RateUsPopupView
{
    public const string HolderName = "RateUsPopup";

    public const string Step1Title = "ENJOYING TREVALLO?";
    public const string Step1Message = "Are you having fun at the table?";
    public const string Step2Title = "RATE TREVALLO";
    public const string Step2Message = "Thank you! Would you rate it in the store?\nIt takes a moment and helps a lot.";

    public static readonly Vector2 WindowSize = new(760f, 460f);

    public static RateUsPopup Build(SceneObject layer, GameArt art, IGameAnalytics analytics, LinkOpener opener)
    {
        var holder = Ui.Stretched(layer, HolderName);
        var panel = Ui.Stretched(holder, "Panel");
        Ui.Dimmer(panel, Ui.Dim);
        var window = Ui.Picture(panel, "Window", art.PopupPanel, Vector2.Zero, WindowSize, hit: true).SceneObject;

        var step1 = Page(window, "Step1", Step1Title, Step1Message);
        var yes1 = Ui.Button(step1, "YesButton", art.ButtonGreen, "YES!", new Vector2(150f, -130f), new Vector2(260f, 92f), 36f);
        var no = Ui.Button(step1, "NotReallyButton", art.ButtonGrey, "NOT REALLY", new Vector2(-150f, -130f), new Vector2(260f, 92f), 30f);

        var step2 = Page(window, "Step2", Step2Title, Step2Message);
        // Centres five stars on x = 0: i = 0 to 4 gives x = -124, -62, 0, 62, 124, so 60-wide
        // labels sit 2 apart. Changing the count means changing the 2 as well.
        for (var i = 0; i < 5; i++)
            Ui.Label(step2, "Star" + i, "★", new Vector2((i - 2) * 62f, -40f), new Vector2(60f, 60f), 52f, Ui.Gold);
        var yes2 = Ui.Button(step2, "RateButton", art.ButtonGold, "RATE NOW", new Vector2(150f, -140f), new Vector2(260f, 92f), 34f);
        var close = Ui.Button(step2, "CloseButton", art.ButtonGrey, "LATER", new Vector2(-150f, -140f), new Vector2(260f, 92f), 32f);

        return holder.AddBehaviour(new RateUsPopup
        {
            panel = panel,
            step1 = step1,
            step2 = step2,
            yes1Button = yes1,
            noButton = no,
            yes2Button = yes2,
            closeButton = close,
            Analytics = analytics,
            Opener = opener,
        });
    }

    /// <summary>
    /// Both pages get the same position and the full window size, so they overlap and should not be
    /// visible together. Each carries its own OpacityGroup, so one can be faded without the other.
    /// </summary>
    private static SceneObject Page(SceneObject window, string name, string title, string message)
    {
        var page = Ui.Area(window, name, Vector2.Zero, WindowSize);
        page.AddBehaviour<OpacityGroup>();
        Ui.Label(page, "Title", title, new Vector2(0f, 150f), new Vector2(660f, 70f), 50f, Ui.Gold);
        Ui.Label(page, "Message", message, new Vector2(0f, 50f), new Vector2(640f, 110f), 30f, Ui.Cream, bold: false, wrap: true);
        return page;
    }
}
