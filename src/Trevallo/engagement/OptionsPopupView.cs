/*
 * Builds the object tree of the options pop-up in code and wires its parts into an OptionsPopup
 * behaviour, which does the work from then on. OpenButton makes the button that opens the pop-up;
 * the scene passes that button to Build together with the layer, the art and the services. Build
 * lays out the window from its centre, with positive Y upwards, and leaves the changing contents,
 * such as the speed name and the player's id, for OptionsPopup.Show to fill. The class keeps no
 * state between calls.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Engagement;

/// <summary>
/// Draws the options pop-up: the switches on the left, the speed, the tutorial replay, the
/// feedback mail and the consent on the right, the maker's pages and the player's id along the foot.
/// </summary>
public static class OptionsPopupView
{
    public const string HolderName = "OptionsPopup";

    /// <summary>
    /// Positions inside the window count from its centre, so its edges lie at 590 either side and
    /// 440 above and below.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1180f, 880f);

    /// <summary>In speed order: Normal, Fast, SuperFast.</summary>
    public static readonly IReadOnlyList<string> SpeedNames = ["NORMAL", "FAST", "SUPER FAST"];

    private static readonly Color muted = Color.FromHex("#C9C2A8");
    private static readonly Color divider = new(1f, 1f, 1f, 0.12f);

    /// <summary>
    /// Centres of the two columns. The 500 wide rows on the left reach from -550 to -50, and the
    /// 420 wide buttons on the right from 80 to 500, which leaves the middle free for the divider.
    /// </summary>
    private const float LeftX = -300f;
    private const float RightX = 290f;
    private const float ButtonWidth = 420f;
    private const float ColumnButtonHeight = 80f;
    private const float ColumnSpacing = 10f;
    /// <summary>
    /// Room for four buttons and the three gaps between them: 4 * 80 + 3 * 10 = 350. A fifth button
    /// in the column needs this changed too.
    /// </summary>
    private const float ColumnHeight = 4 * ColumnButtonHeight + 3 * ColumnSpacing;

    /// <summary>A round gear button that opens the options, at <paramref name="position"/> in <paramref name="parent"/>.</summary>
    public static Button OpenButton(SceneObject parent, GameArt art, Vector2 position, Vector2 size)
    {
        var o = Ui.Area(parent, "OptionsButton", position, size);
        o.AddBehaviour<Image>().Sprite = art.IconSettings;
        return o.AddBehaviour<Button>();
    }

    /// <summary>
    /// Returns the behaviour with its required parts set. The open button is made beforehand and
    /// lives outside this tree, since it must be there while the pop-up is hidden.
    /// </summary>
    public static OptionsPopup Build(SceneObject layer, GameArt art, Button openButton, OptionsServices services)
    {
        // The holder carries the behaviour and stays active, so its Update can watch for the O
        // key; showing and hiding switches the panel below it.
        var holder = Ui.Stretched(layer, HolderName);
        var panel = Ui.Stretched(holder, "Panel");
        Ui.Dimmer(panel, Ui.Dim);
        var window = Ui.Picture(panel, "Window", art.PopupPanel, Vector2.Zero, WindowSize, hit: true).SceneObject;
        Ui.Label(window, "Title", "OPTIONS", new Vector2(0f, WindowSize.Y / 2f - 70f), new Vector2(600f, 70f), 54f, Ui.Gold);
        var close = Ui.CloseButton(window, art, WindowSize);

        var content = Ui.Area(window, "Content1", Vector2.Zero, WindowSize);
        Ui.Picture(content, "Divider", null, new Vector2(0f, 20f), new Vector2(3f, 480f), divider);

        // The order here fixes the indexes used when the toggles are handed to OptionsPopup below,
        // so a new or moved caption must be matched there. Vibration comes last because its row is
        // hidden on devices that cannot vibrate, and at the end that leaves no hole between the
        // others.
        var rows = new[] { "SOUND", "MUSIC", "NOTIFICATIONS", "AUTO REBET", "VIBRATION" };
        var toggles = new Toggle[rows.Length];
        var rowObjects = new SceneObject[rows.Length];
        // Rows step down by 92 for a height of 80, which leaves gaps of 12; their centres lie at
        // 230, 138, 46, -46 and -138.
        for (var i = 0; i < rows.Length; i++)
            (rowObjects[i], toggles[i]) = ToggleRow(content, art, rows[i], new Vector2(LeftX, 230f - i * 92f));

        Ui.Label(content, "SpeedCaption", "GAME SPEED", new Vector2(RightX, 262f), new Vector2(ButtonWidth, 44f), 30f, muted);
        var speedButton = Ui.Button(content, "SpeedButton", art.PanelDark, "", new Vector2(RightX, 182f), new Vector2(ButtonWidth, 100f), 30f);
        // The first picture is a placeholder until Show puts in the one for the current speed, but
        // the art must hold at least one.
        var speedIcon = Ui.Picture(speedButton.SceneObject, "SpeedIcon", art.SpeedIcons[0], new Vector2(-ButtonWidth / 2f + 62f, 0f), new Vector2(72f, 72f));
        var speedText = Ui.Label(speedButton.SceneObject, "SpeedName", "", new Vector2(40f, 2f), new Vector2(ButtonWidth - 150f, 60f), 36f, Ui.Gold);

        // The buttons close up when the consent or the shop is not offered.
        var column = Ui.Area(content, "Buttons", new Vector2(RightX, 110f - ColumnHeight / 2f), new Vector2(ButtonWidth, ColumnHeight));
        // The column's top edge stays at 110 however many buttons are active, because its centre
        // is set half its height lower, at -65. All four together reach down to -240, just above
        // the follow caption, whose top is at -250.
        var layout = column.AddBehaviour<VerticalLayoutGroup>();
        layout.ChildAlignment = Alignment.UpperCenter;
        layout.Spacing = ColumnSpacing;
        var replay = ColumnButton(column, art.ButtonBlue, "ReplayTutorialButton", "REPLAY TUTORIAL");
        var feedback = ColumnButton(column, art.ButtonGreen, "FeedbackButton", "SEND FEEDBACK");
        var consent = ColumnButton(column, art.ButtonGrey, "ConsentButton", "PRIVACY & CONSENT");
        var more = ColumnButton(column, art.ButtonGold, "GetMoreChipsButton", "GET MORE CHIPS");

        Ui.Label(content, "FollowCaption", "FOLLOW US", new Vector2(0f, -270f), new Vector2(400f, 40f), 26f, muted);
        // The three follow buttons are 240 wide and 270 apart, so 30 stays free between
        // neighbours.
        var facebook = Ui.Button(content, "FacebookButton", art.ButtonBlue, "FACEBOOK", new Vector2(-270f, -325f), new Vector2(240f, 70f), 26f);
        var twitter = Ui.Button(content, "TwitterButton", art.ButtonBlue, "TWITTER", new Vector2(0f, -325f), new Vector2(240f, 70f), 26f);
        var website = Ui.Button(content, "WebsiteButton", art.ButtonGrey, "WEBSITE", new Vector2(270f, -325f), new Vector2(240f, 70f), 26f);
        // Between the follow buttons and the frame's inner line, touching neither.
        var id = Ui.Label(window, "PlayerId", "", new Vector2(0f, -WindowSize.Y / 2f + 50f), new Vector2(900f, 34f), 22f, muted, bold: false);

        // Toggles are matched by their index in the captions above: 3 is automatic rebet and 4 is
        // vibration. The vibration row is passed along with its toggle so that caption and switch
        // are hidden together.
        return holder.AddBehaviour(new OptionsPopup
        {
            panel = panel,
            content1 = content,
            soundToggle = toggles[0],
            ambientToggle = toggles[1],
            notificationToggle = toggles[2],
            autoRebetToggle = toggles[3],
            hapticToggle = toggles[4],
            hapticRow = rowObjects[4],
            speedButton = speedButton,
            speedIcon = speedIcon,
            speedIconSprites = art.SpeedIcons,
            speedText = speedText,
            speedNames = SpeedNames,
            buttonConsent = consent,
            replayTutorialButton = replay,
            feedbackButton = feedback,
            facebookButton = facebook,
            twitterButton = twitter,
            websiteButton = website,
            getMoreChipsButton = more,
            closeButton = close,
            openButton = openButton,
            playfabIdText = id,
            Services = services,
        });
    }

    /// <summary>
    /// The position is zero because the column's layout group places the button.
    /// </summary>
    private static Button ColumnButton(SceneObject column, Sprite sprite, string name, string caption) =>
        Ui.Button(column, name, sprite, caption, Vector2.Zero, new Vector2(ButtonWidth, ColumnButtonHeight), 30f);

    /// <summary>
    /// The caption also names the row, with spaces replaced: "AUTO REBET" becomes "AUTO_REBET_Row".
    /// </summary>
    private static (SceneObject Row, Toggle Toggle) ToggleRow(SceneObject parent, GameArt art, string caption, Vector2 position)
    {
        var row = Ui.Area(parent, caption.Replace(' ', '_') + "_Row", position, new Vector2(500f, 80f));
        Ui.Picture(row, "Back", art.PanelDark, Vector2.Zero, new Vector2(500f, 80f));
        Ui.Label(row, "Caption", caption, new Vector2(-70f, 0f), new Vector2(320f, 50f), 32f, Ui.Cream, alignment: Alignment.MiddleLeft);
        var o = Ui.Area(row, "Toggle", new Vector2(170f, 0f), new Vector2(120f, 60f));
        // The off picture stays in place underneath; the on picture has the same size and covers
        // it while the toggle shows its checkmark.
        o.AddBehaviour<Image>().Sprite = art.ToggleOff;
        var check = Ui.Picture(o, "Checkmark", art.ToggleOn, Vector2.Zero, new Vector2(120f, 60f));
        // The on picture lies over the toggle, so it must let taps through to the image that
        // belongs to the toggle itself.
        check.RaycastTarget = false;
        return (row, o.AddBehaviour(new Toggle { Checkmark = check.SceneObject }));
    }
}
