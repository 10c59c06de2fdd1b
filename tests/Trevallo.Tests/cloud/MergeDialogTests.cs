/*
 * Exercises the dialog that lets the player choose between the device's save and the cloud's. The
 * constructor starts a headless host on an empty start scene and collects the announced choices
 * and the Info log lines. A test then writes the local side to the settings store, passes the
 * cloud side to Show, and either reads the two boxes or taps a button and compares the collected
 * choices. Where the dialog is expected to open, a frame is stepped before its parts are read;
 * where the choice is made without asking, the result is checked straight after Show.
 */
using Trevallo.Contracts;
using Trevallo.Engine;
using Trevallo.Kits;

namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class MergeDialogTests : IDisposable
{
    /// <summary>
    /// The local save time in the tests that set one. The readable cloud times lie on the same
    /// date, so the hour alone decides which save is newer: 17:00 is older, 19:00 newer.
    /// </summary>
    private const string LocalTime = "05/01/2026 18:30:00";
    private readonly HeadlessHost host = new();
    private readonly List<MergeDialogueResult> choices = [];
    private readonly List<string> infos = [];

    public MergeDialogTests()
    {
        // The builders are registered before the first LoadScene, which needs the start scene's.
        // The lobby and the table get a bare root object each, enough for the test that moves
        // between them.
        SceneLoader.RegisterBuilder(SceneNames.Startscene, 0, _ => { });
        SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene => scene.CreateRoot("Lobby content"));
        SceneLoader.RegisterBuilder(SceneNames.Game, 2, scene => scene.CreateRoot("Game content"));
        SceneLoader.LoadScene(SceneNames.Startscene);
        PlayfabMergeUI.OnDialogueChoiceMade.AddListener(choices.Add);
        // Only Info lines are kept: the tests without a dialog use them to tell why a choice was
        // made.
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Info)
                infos.Add(message);
        });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static SettingsStore Store => SettingsStore.Current;

    [Fact]
    public void Both_saves_are_shown_side_by_side_with_the_more_recent_one_marked()
    {
        // The fraction shows that the box rounds for display (1234567.6 becomes $1,234,568) while
        // localMoney keeps the exact value.
        Store.SetString(PlayerPrefKeys.MONEY, "1234567.6");
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);

        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\",\"XP\":\"10\"}", "05/01/2026 17:00:00"));
        host.Step();

        var ui = PlayfabMergeUI.instance!;
        Assert.True(PlayfabMergeUI.IsShowing);
        AssertBox(ui.localBox!, "LOCAL", "<sprite=0>$1,234,568", LocalTime, recent: true);
        AssertBox(ui.remoteBox!, "CLOUD", "<sprite=0>$2,500", "05/01/2026 17:00:00", recent: false);
        Assert.Equal(1234567.6, ui.localMoney);
        Assert.Equal(2500, ui.cloudMoney);
        Assert.False(ui.cloudRecent);
        // Both saves are real: discarding both for a new game is not offered.
        Assert.False(ui.localBox!.newGameButton!.SceneObject.ActiveInHierarchy);
        Assert.False(ui.remoteBox!.newGameButton!.SceneObject.ActiveInHierarchy);
        Assert.Null(ui.SceneObject.FindChild("Dialog/Panel/StartNewGameButton"));
        // Showing the dialog announces nothing by itself; a choice needs a tap here.
        Assert.Empty(choices);
    }

    [Theory]
    [InlineData("CloudBox/UseButton", MergeDialogueResult.UseCloud)]
    [InlineData("LocalBox/UseButton", MergeDialogueResult.UseLocal)]
    public void Each_button_announces_its_choice_once_and_closes_the_dialog(string button, MergeDialogueResult expected)
    {
        // The cloud save is the newer one in both rows, so the LocalBox row also proves that the
        // older save can be chosen.
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);
        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\"}", "05/01/2026 19:00:00"));
        host.Step();
        var target = PlayfabMergeUI.instance!.SceneObject.FindChild("Dialog/Panel/" + button)!;

        host.Tap(target);

        // Comparing the whole list catches a second announcement as well as a wrong one.
        Assert.Equal([expected], choices);
        Assert.False(PlayfabMergeUI.IsShowing);
        Assert.Equal(SceneNames.Startscene, SceneLoader.ActiveScene.Name);
    }

    [Fact]
    public void A_device_that_never_saved_is_offered_a_new_game_with_the_starting_balance()
    {
        // No last-saved time is stored, and that alone makes the local side count as new: the 300
        // chips are ignored and the box shows the starting balance of 5000.
        Store.SetString(PlayerPrefKeys.MONEY, "300");
        Store.SetInt(PlayFabTitleData.StartingBalanceKey, 5000);

        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\"}", "05/01/2026 17:00:00"));
        host.Step();

        var ui = PlayfabMergeUI.instance!;
        var local = ui.localBox!;
        Assert.Equal(SaveGameBox.FileType.NEW, local.Kind);
        Assert.Equal("NEW", local.headline!.Value);
        Assert.Equal("<sprite=0>$5,000", local.chipText!.Value);
        Assert.True(local.startNewGame!.ActiveInHierarchy);
        Assert.True(local.newGameButton!.SceneObject.ActiveInHierarchy);
        Assert.False(local.timeStamp!.ActiveInHierarchy);
        Assert.False(local.useButton!.SceneObject.ActiveInHierarchy);
        Assert.False(local.mostRecent!.ActiveInHierarchy);
        // With no local time to compare against, the cloud save gets the mark.
        AssertBox(ui.remoteBox!, "CLOUD", "<sprite=0>$2,500", "05/01/2026 17:00:00", recent: true);

        host.Tap(local.newGameButton.SceneObject);
        Assert.Equal([MergeDialogueResult.UseNewGame], choices);
    }

    [Fact]
    public void A_cloud_save_made_at_the_same_time_as_the_local_one_is_taken_without_asking()
    {
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);

        // No frame is stepped after this call, so the choice has to be made within Show itself.
        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\"}", LocalTime));

        Assert.Equal([MergeDialogueResult.UseCloud], choices);
        Assert.False(PlayfabMergeUI.IsShowing);
        Assert.Contains("Same SaveGame", infos);
    }

    /// <summary>
    /// Null leaves the save key out of the cloud data; the other two rows have the key, with text
    /// that holds no save.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a save")]
    public void Remote_data_without_a_save_keeps_the_local_one_without_asking(string? saveData)
    {
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);

        PlayfabMergeUI.Show(Cloud(saveData, "05/01/2026 17:00:00"));

        Assert.Equal([MergeDialogueResult.UseLocal], choices);
        Assert.False(PlayfabMergeUI.IsShowing);
        Assert.Contains("REMOTE DATA IS EMPTY", infos);
    }

    [Fact]
    public void A_cloud_save_without_a_readable_time_is_shown_with_an_unknown_time_and_not_as_the_recent_one()
    {
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);

        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\"}", "garbage"));
        host.Step();

        var ui = PlayfabMergeUI.instance!;
        AssertBox(ui.remoteBox!, "CLOUD", "<sprite=0>$2,500", "unknown", recent: false);
        // No MONEY was stored, so the local balance reads as $0. The local save still gets the
        // mark, since its time is the only readable one.
        AssertBox(ui.localBox!, "LOCAL", "<sprite=0>$0", LocalTime, recent: true);
    }

    [Fact]
    public void At_the_table_the_dialog_goes_to_the_lobby_once_the_player_chose()
    {
        // The table has to be the active scene before Show, as isGamescene is expected to be set
        // for it.
        SceneLoader.LoadScene(SceneNames.Game);
        host.Step();
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);
        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\"}", "05/01/2026 17:00:00"));
        host.Step();
        Assert.True(PlayfabMergeUI.instance!.isGamescene);

        host.Tap(PlayfabMergeUI.instance.remoteBox!.useButton!.SceneObject);
        // The scene change may take several frames, so the wait is bounded at 300 rather than a
        // single step. In the start scene, by contrast, a choice leaves the scene as it is.
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby, maxFrames: 300);

        Assert.Equal([MergeDialogueResult.UseCloud], choices);
    }

    [Fact]
    public void The_dialog_is_drawn_above_the_start_scenes_loading_overlay()
    {
        var overlay = SceneLoader.ActiveScene.CreateRoot("Overlay");
        // The cover fills the screen at the scene fader's own sort order, so the tap below reaches
        // the button only if the dialog lies above that layer.
        overlay.AddBehaviour<Canvas>().SortOrder = SceneChangedFader.SortOrder;
        UiParts.Panel(UiParts.Stretched("Cover", overlay), Color.Black);
        Store.SetString(PlayFabDataSync.LastSavedKey, LocalTime);
        PlayfabMergeUI.Show(Cloud("{\"MONEY\":\"2500\"}", "05/01/2026 17:00:00"));
        host.Step();

        host.Tap(PlayfabMergeUI.instance!.localBox!.useButton!.SceneObject);

        Assert.Equal([MergeDialogueResult.UseLocal], choices);
    }

    /// <summary>
    /// Checks a box that holds a real save: time and use button visible, both new-game parts
    /// hidden. Only the most-recent mark varies between callers.
    /// </summary>
    private static void AssertBox(SaveGameBox box, string headline, string chips, string time, bool recent)
    {
        Assert.Equal(headline, box.headline!.Value);
        Assert.Equal(chips, box.chipText!.Value);
        Assert.True(box.timeStamp!.ActiveInHierarchy);
        Assert.Equal(time, box.timeText!.Value);
        Assert.True(box.useButton!.SceneObject.ActiveInHierarchy);
        Assert.False(box.newGameButton!.SceneObject.ActiveInHierarchy);
        Assert.False(box.startNewGame!.ActiveInHierarchy);
        Assert.Equal(recent, box.mostRecent!.ActiveInHierarchy);
    }

    /// <summary>
    /// Builds the cloud side as the back-end would return it. Both records carry the same MinValue
    /// timestamp, so the times the tests expect can come only from the lastSaved text.
    /// </summary>
    private static UserDataResult Cloud(string? saveData, string lastSaved)
    {
        var data = new Dictionary<string, UserDataRecord> { [CloudBackend.LastSavedKey] = new(lastSaved, DateTimeOffset.MinValue) };
        if (saveData is not null)
            data[CloudBackend.SaveDataKey] = new(saveData, DateTimeOffset.MinValue);
        return new UserDataResult(data, 7);
    }
}
