using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// One side of the merge dialog: which save it is, its chip balance and when it was saved, with
/// the button that chooses it. A new-game box shows the starting balance and a new-game button instead.
/// </summary>
public sealed class SaveGameBox : Behaviour
{
    public enum FileType
    {
        NEW = 0,
        LOCAL = 1,
        CLOUD = 2,
    }

    public static readonly Vector2 Size = new(520f, 560f);

    public Text? headline;
    public Text? chipText;
    public Text? timeText;
    public SceneObject? startNewGame;
    public SceneObject? timeStamp;
    public Button? useButton;
    public Button? newGameButton;
    public SceneObject? mostRecent;

    /// <summary>The kind the box was last set up as.</summary>
    public FileType Kind { get; private set; }

    /// <summary>Fills the box for one save; for <see cref="FileType.NEW"/> the amount and time are not shown.</summary>
    public void Setup(FileType fileType, double money, DateTime saveTime, bool recent)
    {
        Kind = fileType;
        if (headline is not null)
            headline.Value = fileType.ToString();
        var isNew = fileType == FileType.NEW;
        if (chipText is not null)
            chipText.Value = "<sprite=0>" + MoneyText.Full(isNew ? PlayFabTitleData.StartingBalance : money);
        timeStamp?.SetActive(!isNew);
        useButton?.SceneObject.SetActive(!isNew);
        startNewGame?.SetActive(isNew);
        newGameButton?.SceneObject.SetActive(isNew);
        if (isNew)
        {
            mostRecent?.SetActive(false);
            return;
        }
        if (timeText is not null)
            timeText.Value = saveTime == DateTime.MinValue ? "unknown" : ValueText.Write(saveTime);
        mostRecent?.SetActive(recent);
    }

    /// <summary>Builds a box with all its parts under the given parent.</summary>
    public static SaveGameBox Create(SceneObject parent, string name, Vector2 position)
    {
        var root = DialogParts.Child(name, parent, position, Size);
        DialogParts.Panel(root, "PanelDark", new Color(0.07f, 0.2f, 0.13f, 0.96f));
        var box = root.AddBehaviour<SaveGameBox>();
        box.headline = DialogParts.Label(root, "Headline", "", new Vector2(0f, 215f), new Vector2(440f, 70f), 54f, DialogParts.Gold, bold: true);
        box.chipText = DialogParts.Label(root, "Chips", "", new Vector2(0f, 100f), new Vector2(460f, 80f), 52f, Color.White, bold: true);

        box.timeStamp = DialogParts.Child("TimeStamp", root, new Vector2(0f, 0f), new Vector2(460f, 90f));
        DialogParts.Label(box.timeStamp, "Caption", "Last saved", new Vector2(0f, 22f), new Vector2(440f, 40f), 28f, DialogParts.Muted);
        box.timeText = DialogParts.Label(box.timeStamp, "Time", "", new Vector2(0f, -20f), new Vector2(440f, 44f), 32f, DialogParts.Cream);

        box.startNewGame = DialogParts.Child("StartNewGame", root, new Vector2(0f, 0f), new Vector2(460f, 90f));
        var note = UiParts.Label(DialogParts.Stretched("Note", box.startNewGame), "Start over with the starting balance", 30f, DialogParts.Cream);
        note.Wrapping = true;

        box.mostRecent = DialogParts.Child("MostRecent", root, new Vector2(0f, -95f), new Vector2(260f, 50f));
        DialogParts.Panel(box.mostRecent, "ButtonGold", new Color(0.88f, 0.65f, 0.15f), raycastTarget: false);
        UiParts.Label(DialogParts.Stretched("Caption", box.mostRecent), "MOST RECENT", 26f, Color.White, bold: true);

        box.useButton = DialogParts.Button(root, "UseButton", "USE THIS SAVE", new Vector2(0f, -200f), new Vector2(400f, 100f), "ButtonGreen", new Color(0.18f, 0.66f, 0.31f));
        box.newGameButton = DialogParts.Button(root, "NewGameButton", "NEW GAME", new Vector2(0f, -200f), new Vector2(400f, 100f), "ButtonBlue", new Color(0.18f, 0.44f, 0.82f));
        box.startNewGame.SetActive(false);
        box.newGameButton.SceneObject.SetActive(false);
        box.mostRecent.SetActive(false);
        return box;
    }
}
