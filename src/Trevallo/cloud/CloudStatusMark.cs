using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Cloud;

/// <summary>
/// The small cloud beside the balance bar: synced, saving or offline, and a tap opens a bubble that
/// says so in words (and why, when the cloud save is offline or refused). A refusal or a notice
/// (a lost key store) opens the bubble by itself once, so the player hears of it unasked.
/// </summary>
public sealed class CloudStatusMark : Behaviour
{
    public static readonly Vector2 Size = new(64f, 64f);
    public static readonly Vector2 BubbleSize = new(440f, 110f);

    public required Image icon;
    public required Button button;
    public required SceneObject bubble;
    public required Text bubbleText;
    public required Button closer;

    /// <summary>The cloud save's state this mark shows.</summary>
    public required CloudStatus Status { get; init; }
    public IReadOnlyList<Sprite> sprites = [];

    // What the player has been shown unasked in this run: a refusal or a notice opens the bubble once.
    private static string shownUnasked = "";

    static CloudStatusMark() => StaticState.Register(() => shownUnasked = "");

    public bool IsBubbleOpen => bubble.ActiveSelf;

    /// <summary>
    /// Builds the mark at <paramref name="position"/> in <paramref name="parent"/> with the given anchors; the bubble opens under it
    /// on <paramref name="overlay"/>, or at <paramref name="bubblePlace"/> (centre and size, in the mark's anchoring) where the
    /// things beside the mark leave it no room there.
    /// </summary>
    public static CloudStatusMark Build(SceneObject parent, SceneObject overlay, GameArt art, Vector2 position, Vector2 anchor, CloudStatus status,
        (Vector2 Centre, Vector2 Size)? bubblePlace = null)
    {
        ArgumentNullException.ThrowIfNull(art);
        var root = Ui.Area(parent, "CloudStatus", position, Size);
        root.Transform.SetAnchors(anchor, anchor);
        var icon = Ui.Picture(root, "Icon", art.CloudIcons[0], Vector2.Zero, Size, hit: true);
        var button = icon.SceneObject.AddBehaviour<Button>();

        var closer = Ui.Dimmer(overlay, Color.Clear);
        closer.SceneObject.Name = "CloudStatusCloser";
        var closerButton = closer.SceneObject.AddBehaviour<Button>();
        closerButton.NormalColor = Color.Clear;
        closerButton.PressedColor = Color.Clear;

        var bubbleSize = bubblePlace?.Size ?? BubbleSize;
        var bubble = Ui.Picture(overlay, "CloudStatusBubble", art.PanelDark, Vector2.Zero, bubbleSize, new Color(1f, 1f, 1f, 0.96f)).SceneObject;
        // The overlay spans the parent's rect, so the mark's anchors place the bubble under the mark.
        bubble.Transform.SetAnchors(anchor, anchor);
        var shift = anchor.X switch
        {
            0f => BubbleSize.X / 2f - Size.X / 2f,
            1f => -BubbleSize.X / 2f + Size.X / 2f,
            _ => 0f,
        };
        bubble.Transform.AnchoredPosition = bubblePlace?.Centre ?? new Vector2(position.X + shift, position.Y - Size.Y / 2f - BubbleSize.Y / 2f - 8f);
        var text = Ui.Label(bubble, "Text", "", Vector2.Zero, bubbleSize - new Vector2(36f, 20f), 24f, Ui.Cream, bold: false, wrap: true);
        text.AutoSize = true;
        text.MinFontSize = 14f;
        text.MaxFontSize = 24f;

        return root.AddBehaviour(new CloudStatusMark
        {
            icon = icon,
            button = button,
            bubble = bubble,
            bubbleText = text,
            closer = closerButton,
            sprites = art.CloudIcons,
            Status = status,
        });
    }

    public void Tapped()
    {
        if (IsBubbleOpen)
        {
            CloseBubble();
            return;
        }
        bubbleText.Value = Status.Tooltip;
        bubble.SetActive(true);
        closer.SceneObject.SetActive(true);
    }

    public void CloseBubble()
    {
        bubble.SetActive(false);
        closer.SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        Listen(Status.Changed, Refresh);
        Listen(button.OnClick, Tapped);
        Listen(closer.OnClick, CloseBubble);
        BackKeyCloser.Attach(bubble, CloseBubble);
        CloseBubble();
        Refresh();
    }

    private void Refresh()
    {
        var state = Status.Current;
        if (sprites.Count >= 3)
            icon.Sprite = sprites[state switch { CloudStatus.State.Synced => 0, CloudStatus.State.Saving => 1, _ => 2 }];
        // A refusal is more than being offline: the grey cloud turns reddish.
        icon.Color = state == CloudStatus.State.Refused || Status.Notice.Length > 0 ? new Color(1f, 0.6f, 0.6f) : Color.White;
        var unasked = Status.Notice.Length > 0 ? Status.Notice : state == CloudStatus.State.Refused ? Status.Reason : "";
        if (unasked.Length > 0 && unasked != shownUnasked && SceneObject.ActiveInHierarchy)
        {
            shownUnasked = unasked;
            bubble.SetActive(true);
            closer.SceneObject.SetActive(true);
        }
        if (IsBubbleOpen)
            bubbleText.Value = Status.Tooltip;
    }
}
