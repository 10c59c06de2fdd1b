/*
 * Builds the sheet once as a hidden tree of scene objects, then moves it between four states:
 * connecting, ready to buy, paying and waiting for approval. Open comes first, since it resets the
 * texts, buttons and halves of the sheet that Ready, Paying and Deferred then change. Buy and
 * Cancel only call the DesktopStore, so the sheet stays up until something calls Close; OK calls
 * it directly. The back key goes through Back, which chooses between closing the notice and
 * cancelling the purchase.
 */
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Kits.Store;

/// <summary>
/// The store's payment sheet, over every screen: the product, its price, the paying account, Buy and
/// Cancel; the back key cancels. A deferred purchase turns it into a notice that the purchase waits
/// for approval, closed with OK or the back key. Taps never reach the screens beneath it.
/// </summary>
internal sealed class PaymentSheet : Behaviour
{
    private static readonly Color Ink = new(0.11f, 0.12f, 0.14f);
    private static readonly Color Muted = new(0.42f, 0.45f, 0.5f);
    private static readonly Color Paper = new(0.98f, 0.98f, 0.99f);
    /// <summary>
    /// Fills the info rows and the Cancel button alike, so a new value recolours both.
    /// </summary>
    private static readonly Color Row = new(0.93f, 0.94f, 0.96f);
    private static readonly Color Accent = new(0.05f, 0.45f, 0.95f);
    private static readonly Color Amber = new(0.85f, 0.55f, 0.05f);

    /// <summary>
    /// Null until Build sets it, just after the behaviour is added; hence the null-conditional call
    /// in Back.
    /// </summary>
    private DesktopStore? store;
    /// <summary>
    /// Details and notice both fill the same panel. Open and Deferred always switch the pair
    /// together, so that one of them shows at a time.
    /// </summary>
    private SceneObject details = null!;
    private SceneObject notice = null!;

    internal Text TitleText { get; private set; } = null!;

    internal Text DescriptionText { get; private set; } = null!;

    internal Text PriceText { get; private set; } = null!;

    internal Text AccountText { get; private set; } = null!;

    internal Text StatusText { get; private set; } = null!;

    internal Text NoticeText { get; private set; } = null!;

    internal Button BuyButton { get; private set; } = null!;

    internal Button CancelButton { get; private set; } = null!;

    internal Button OkButton { get; private set; } = null!;

    /// <summary>
    /// Read from the root's own active flag, so there is no second flag to keep in step with it.
    /// </summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>True while the sheet shows the waiting-for-approval notice.</summary>
    public bool ShowsDeferred => IsOpen && notice.ActiveSelf;

    public static PaymentSheet Build(SceneObject parent, DesktopStore store)
    {
        var root = Stretched("PaymentSheet", parent);
        // The dimmed backdrop takes every pointer, so nothing underneath reacts while the sheet is up.
        Panel(root, new Color(0f, 0f, 0f, 0.62f), null);
        // Made before the panel to lie beneath it. Its lower edge is at -8 - 305 = -313 against
        // the panel's -300, so 13 units show below, while its upper edge (297) stays hidden under
        // the panel's (300).
        var shadow = Child("Shadow", root, new Vector2(0f, -8f), new Vector2(848f, 610f));
        Panel(shadow, new Color(0f, 0f, 0f, 0.28f), SheetArt.Panel).RaycastTarget = false;
        var panel = Child("Panel", root, Vector2.Zero, new Vector2(840f, 600f));
        Panel(panel, Paper, SheetArt.Panel);

        var header = Child("Header", panel, new Vector2(0f, 250f), new Vector2(760f, 50f));
        Label(header, "Trevallo Store", 26f, Muted, bold: true, Alignment.MiddleLeft);
        Label(Child("Secure", panel, new Vector2(0f, 250f), new Vector2(760f, 50f)), "Secure payment", 24f, Muted, bold: false, Alignment.MiddleRight);
        Panel(Child("Rule", panel, new Vector2(0f, 218f), new Vector2(760f, 2f)), new Color(0.85f, 0.86f, 0.89f), null).RaycastTarget = false;

        var sheet = root.AddBehaviour<PaymentSheet>();
        sheet.store = store;

        var details = new SceneObject("Details", panel);
        details.Transform.Stretch();
        sheet.details = details;
        sheet.TitleText = Label(Child("Title", details, new Vector2(0f, 160f), new Vector2(760f, 70f)), "", 48f, Ink, bold: true, Alignment.MiddleLeft);
        sheet.DescriptionText = Label(Child("Description", details, new Vector2(0f, 110f), new Vector2(760f, 40f)), "", 28f, Muted, bold: false, Alignment.MiddleLeft);
        sheet.PriceText = InfoRow(details, "PriceRow", "Price", new Vector2(0f, 30f), 40f);
        sheet.AccountText = InfoRow(details, "AccountRow", "Account", new Vector2(0f, -60f), 30f);
        sheet.StatusText = Label(Child("Status", details, new Vector2(0f, -135f), new Vector2(760f, 40f)), "", 26f, Muted, bold: false, Alignment.MiddleCenter);
        // Each button is 370 wide and centred at 195 either side, so they span -380 to -10 and 10
        // to 380: flush with the 760-wide rows, with a gap of 20.
        sheet.CancelButton = Button(details, "Cancel", "Cancel", new Vector2(-195f, -220f), Row, Ink);
        sheet.BuyButton = Button(details, "Buy", "Buy", new Vector2(195f, -220f), Accent, Color.White);

        var notice = new SceneObject("Notice", panel);
        notice.Transform.Stretch();
        sheet.notice = notice;
        var clock = Child("Mark", notice, new Vector2(0f, 130f), new Vector2(96f, 96f));
        Panel(clock, Amber, SheetArt.Panel).RaycastTarget = false;
        // Three dots drawn as shapes: an ellipsis glyph would sit on its baseline, low in the mark.
        foreach (var x in new[] { -24f, 0f, 24f })
            Panel(Child("Dot", clock, new Vector2(x, 0f), new Vector2(14f, 14f)), Color.White, SheetArt.Pill).RaycastTarget = false;
        Label(Child("Heading", notice, new Vector2(0f, 40f), new Vector2(760f, 60f)), "Waiting for approval", 44f, Ink, bold: true, Alignment.MiddleCenter);
        sheet.NoticeText = Label(Child("Body", notice, new Vector2(0f, -60f), new Vector2(700f, 120f)), "", 28f, Muted, bold: false, Alignment.MiddleCenter);
        // The notice is a long sentence holding the title and price, so it needs several lines
        // within its 700 by 120 box.
        sheet.NoticeText.Wrapping = true;
        sheet.OkButton = Button(notice, "Ok", "OK", new Vector2(0f, -220f), Accent, Color.White);

        // These listeners change nothing on the sheet themselves; its look follows when Paying,
        // Deferred or Close is called.
        sheet.BuyButton.OnClick.AddListener(store.Pay);
        sheet.CancelButton.OnClick.AddListener(store.Cancel);
        sheet.OkButton.OnClick.AddListener(sheet.Close);
        // Hidden last, once everything is wired, so the sheet stays closed until Open.
        root.SetActive(false);
        return sheet;
    }

    protected override void Awake() => ListenWhileEnabled(UiInput.BackPressed, Back);

    /// <summary>
    /// Gives the back key up even when the sheet is hidden by something other than Close. Release
    /// can therefore run more than once for one Open.
    /// </summary>
    protected override void OnDisable() => BackKeyCapture.Release(this);

    protected override void OnDestroy() => BackKeyCapture.Release(this);

    /// <summary>Shows the product while the store opens its transaction; Buy waits for it.</summary>
    public void Open(Product product)
    {
        details.SetActive(true);
        notice.SetActive(false);
        // An empty title falls back to the catalogue id, so the sheet always names what is being
        // bought.
        TitleText.Value = product.metadata.localizedTitle.Length > 0 ? product.metadata.localizedTitle : product.definition.id;
        DescriptionText.Value = product.metadata.localizedDescription;
        PriceText.Value = product.metadata.localizedPriceString;
        AccountText.Value = "…";
        StatusText.Value = "Connecting to the store…";
        // There is no transaction to pay for until Ready. Cancel is switched on again because an
        // earlier purchase may have left it off in Paying.
        BuyButton.Interactable = false;
        CancelButton.Interactable = true;
        SceneObject.SetActive(true);
        // Moves the sheet above siblings added since it was built or last opened.
        SceneObject.SetAsLastSibling();
        BackKeyCapture.Capture(this);
    }

    /// <summary>
    /// Replaces the catalogue price shown by Open with the one passed in, and only now lets the
    /// player buy.
    /// </summary>
    public void Ready(string price, string account)
    {
        PriceText.Value = price;
        AccountText.Value = account;
        StatusText.Value = "";
        BuyButton.Interactable = true;
    }

    /// <summary>
    /// Both buttons go off so that a second tap can neither pay again nor cancel a payment under
    /// way.
    /// </summary>
    public void Paying()
    {
        StatusText.Value = "Processing payment…";
        BuyButton.Interactable = false;
        CancelButton.Interactable = false;
    }

    /// <summary>
    /// Takes title and price from the labels, so the notice repeats what the player saw: "Gems" at
    /// "4.99" gives "Your request to buy Gems for 4.99 was sent for approval". Hiding the details
    /// hides Buy and Cancel too, leaving OK.
    /// </summary>
    public void Deferred()
    {
        details.SetActive(false);
        notice.SetActive(true);
        NoticeText.Value = $"Your request to buy {TitleText.Value} for {PriceText.Value} was sent for approval. It is added to your game as soon as it is approved.";
    }

    /// <summary>
    /// Only hides the sheet and tells the store nothing; the old texts stay until the next Open
    /// overwrites them.
    /// </summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        BackKeyCapture.Release(this);
    }

    private void Back()
    {
        if (!IsOpen)
            return;
        // On the notice the request has already been sent, so back just closes it. In every other
        // state, Paying included, it calls the store's Cancel.
        if (notice.ActiveSelf)
            Close();
        else
            store?.Cancel();
    }

    /// <summary>
    /// Returns just the value label, as the caption never changes. The caption box spans -350 to 10
    /// and the value box -20 to 360; they overlap by 30 units, but their texts are aligned to
    /// opposite edges.
    /// </summary>
    private static Text InfoRow(SceneObject parent, string name, string caption, Vector2 position, float valueSize)
    {
        var row = Child(name, parent, position, new Vector2(760f, 76f));
        Panel(row, Row, SheetArt.Pill).RaycastTarget = false;
        Label(Child("Caption", row, new Vector2(-170f, 0f), new Vector2(360f, 76f)), caption, 28f, Muted, bold: false, Alignment.MiddleLeft);
        return Label(Child("Value", row, new Vector2(170f, 0f), new Vector2(380f, 76f)), "", valueSize, Ink, bold: true, Alignment.MiddleRight);
    }

    /// <summary>
    /// The image is both the button's graphic and its tap target; the caption ignores pointers, so
    /// a tap on the words still lands on the image.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string caption, Vector2 position, Color fill, Color ink)
    {
        var body = Child(name, parent, position, new Vector2(370f, 90f));
        var image = Panel(body, fill, SheetArt.Pill);
        var button = body.AddBehaviour<Button>();
        button.TargetGraphic = image;
        Label(Stretched("Caption", body), caption, 36f, ink, bold: true, Alignment.MiddleCenter);
        return button;
    }

    private static SceneObject Stretched(string name, SceneObject parent)
    {
        var child = new SceneObject(name, parent);
        child.Transform.Stretch();
        return child;
    }

    /// <summary>
    /// Both anchors sit at the parent's centre, so position is an offset from its middle and size
    /// is absolute. The header at y 250, 50 high, spans 225 to 275 in a panel whose top is 300.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var child = new SceneObject(name, parent);
        var t = child.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.SizeDelta = size;
        t.AnchoredPosition = position;
        return child;
    }

    /// <summary>
    /// Leaves RaycastTarget alone, so decorative callers must turn it off themselves. A null sprite
    /// serves for plain rectangles such as the backdrop.
    /// </summary>
    private static Image Panel(SceneObject sceneObject, Color color, Sprite? sprite)
    {
        var image = sceneObject.AddBehaviour<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Long text shrinks to fit, down to half the given size: a 48 title may go as low as 24.
    /// </summary>
    private static Text Label(SceneObject sceneObject, string value, float size, Color color, bool bold, Alignment alignment)
    {
        var text = sceneObject.AddBehaviour<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.AutoSize = true;
        text.MaxFontSize = size;
        text.MinFontSize = size * 0.5f;
        text.RaycastTarget = false;
        return text;
    }
}
