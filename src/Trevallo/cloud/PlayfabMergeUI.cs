using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Kits.Backend;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// The merge dialog: the local and the cloud save side by side, each with its balance and save
/// time, for the player to choose which one to keep (or, on a device that never saved, to start a new game). One at a time; the
/// choice is announced through <see cref="OnDialogueChoiceMade"/> and the caller carries it out.
/// At the table, closing the dialog goes to the lobby, which is rebuilt from the chosen save.
/// </summary>
public sealed class PlayfabMergeUI : Behaviour
{
    /// <summary>Above the loading overlay: at start-up the dialog is shown while the overlay covers the scene.</summary>
    public const int SortOrder = 1100;

    public static PlayfabMergeUI? instance;

    public SaveGameBox? remoteBox;
    public SaveGameBox? localBox;
    public SaveGameBox.FileType cloudType = SaveGameBox.FileType.CLOUD;
    public SaveGameBox.FileType localType = SaveGameBox.FileType.LOCAL;
    public double localMoney;
    public double cloudMoney;
    public DateTime localDate;
    public DateTime cloudDate;
    public bool cloudRecent;
    public bool isGamescene;

    /// <summary>The shown part: everything under the canvas.</summary>
    public SceneObject? dialog;

    static PlayfabMergeUI() => StaticState.Register(() =>
    {
        instance = null;
        OnDialogueChoiceMade.RemoveAllListeners();
    });

    public static MergeDialogueEvent OnDialogueChoiceMade { get; } = new();

    /// <summary>True while the dialog waits for the player.</summary>
    public static bool IsShowing => instance is { dialog.ActiveInHierarchy: true };

    /// <summary>
    /// Shows the dialog for a downloaded save, or settles it without asking: remote data without a
    /// save keeps the local one, and a cloud save made at the very time of the local one is taken.
    /// Without a dialog in the scene, one is made in the active scene.
    /// </summary>
    public static void Show(UserDataResult remoteData)
    {
        ArgumentNullException.ThrowIfNull(remoteData);
        var ui = instance is { IsDestroyed: false } ? instance : Create(SceneLoader.ActiveScene, SceneLoader.ActiveScene.Name == SceneNames.Game);
        ui.ShowFor(remoteData);
    }

    /// <summary>Hides the dialog; at the table the lobby is loaded at once.</summary>
    public static void Hide()
    {
        var ui = instance;
        if (ui is null)
            return;
        ui.dialog?.SetActive(false);
        if (ui.isGamescene)
            SceneLoader.LoadSceneAsync(SceneNames.Lobby);
    }

    public void UseCloudButtonPressed() => Choose(MergeDialogueResult.UseCloud);

    public void UseLocalSaveButtonPressed() => Choose(MergeDialogueResult.UseLocal);

    public void UseNewGameButtonPressed() => Choose(MergeDialogueResult.UseNewGame);

    /// <summary>Builds the (hidden) dialog as a root of the scene; it becomes the instance.</summary>
    public static PlayfabMergeUI Create(Scene scene, bool isGamescene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateRoot("PlayfabMergeUI");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.FitInside = true;
        var dialog = DialogParts.Stretched("Dialog", root);
        // The dimmed backdrop takes every pointer, so nothing underneath reacts while the player chooses.
        UiParts.Panel(dialog, new Color(0f, 0f, 0f, 0.7f));
        // Sized for the two boxes: a new game is offered inside a box, never as a third choice below them.
        var panel = DialogParts.Child("Panel", dialog, Vector2.Zero, new Vector2(1300f, 780f));
        DialogParts.Panel(panel, "PopupPanel", new Color(0.1f, 0.29f, 0.18f));
        DialogParts.Label(panel, "Title", "Choose your progress", new Vector2(0f, 315f), new Vector2(1100f, 80f), 60f, DialogParts.Gold, bold: true);
        DialogParts.Label(panel, "Explanation", "This device and the cloud hold different saves. Which one do you want to keep?", new Vector2(0f, 245f), new Vector2(1150f, 60f), 32f, DialogParts.Cream);

        var ui = root.AddBehaviour<PlayfabMergeUI>();
        ui.isGamescene = isGamescene;
        ui.dialog = dialog;
        ui.localBox = SaveGameBox.Create(panel, "LocalBox", new Vector2(-300f, -60f));
        ui.remoteBox = SaveGameBox.Create(panel, "CloudBox", new Vector2(300f, -60f));
        ui.localBox.useButton!.OnClick.AddListener(ui.UseLocalSaveButtonPressed);
        ui.localBox.newGameButton!.OnClick.AddListener(ui.UseNewGameButtonPressed);
        ui.remoteBox.useButton!.OnClick.AddListener(ui.UseCloudButtonPressed);
        ui.remoteBox.newGameButton!.OnClick.AddListener(ui.UseNewGameButtonPressed);
        // Every answer changes the saves, so the back key has nothing safe to do here: it is held back from the screen below.
        BackKeyCloser.Attach(dialog, null);
        dialog.SetActive(false);
        instance = ui;
        return ui;
    }

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void ShowFor(UserDataResult remoteData)
    {
        localMoney = GlobalsAccessor.Money;
        var record = PlayFabDataSync.DeserializeActualSaveData(remoteData);
        if (record.Count == 0)
        {
            Log.Info("REMOTE DATA IS EMPTY");
            OnDialogueChoiceMade.Invoke(MergeDialogueResult.UseLocal);
            Hide();
            return;
        }

        // The game always writes the time beside the save; a cloud save without one is shown with an unknown time.
        var cloudTimeKnown = SaveTimes.TryParse(CloudBackend.Entry(remoteData, CloudBackend.LastSavedKey), out cloudDate);
        if (!cloudTimeKnown)
            cloudDate = DateTime.MinValue;
        cloudMoney = record.TryGetValue(PlayerPrefKeys.MONEY, out var money) && ValueText.TryReadDouble(money, out var amount) ? amount : 0;
        if (!SaveTimes.TryParse(SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey, ""), out localDate))
            localDate = DateTime.MinValue;

        if (cloudTimeKnown && cloudDate == localDate)
        {
            Log.Info("Same SaveGame");
            OnDialogueChoiceMade.Invoke(MergeDialogueResult.UseCloud);
            return;
        }

        cloudRecent = cloudTimeKnown && cloudDate > localDate;
        dialog?.SetActive(true);
        remoteBox?.Setup(cloudType, cloudMoney, cloudDate, cloudRecent);
        var neverSaved = localDate == DateTime.MinValue;
        if (neverSaved)
            localBox?.Setup(SaveGameBox.FileType.NEW, 0, DateTime.MinValue, false);
        else
            localBox?.Setup(localType, localMoney, localDate, !cloudRecent);
    }

    private void Choose(MergeDialogueResult choice)
    {
        if (!IsShowing)
            return;
        OnDialogueChoiceMade.Invoke(choice);
        Hide();
    }
}
