/*
 * Plays whole sessions against a back-end, with one GameDevice per launch and a data directory
 * standing for each machine. Launch registers the scenes and loads the start scene; the tests then
 * change money through GlobalsAccessor, wait for uploads and compare the local state with the save
 * on the server. Reusing a directory continues that machine's earlier session, so the order of the
 * blocks matters. The second test stops and restarts a service of its own to cover an outage in
 * the middle of a game.
 */
namespace Trevallo.Tests.Cloud;

/// <summary>
/// The game end to end on two machines (two data directories) against one back-end: the real
/// start scene with its login, the cloud save restored on the second machine, and the merge
/// dialog when their saves conflict.
/// </summary>
[Collection("Host")]
public sealed class TwoDevicesTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    /// <summary>
    /// Start of the first device's clock. The other launches are set relative to it, which decides
    /// whose save carries the later time.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempDirs dirs = new();

    public void Dispose() => dirs.Dispose();

    /// <summary>
    /// Both runs share the story up to the dialog and part only at the button tapped. Either way,
    /// the last launch must not ask again.
    /// </summary>
    [Theory]
    [InlineData(MergeDialogueResult.UseCloud)]
    [InlineData(MergeDialogueResult.UseLocal)]
    public void Progress_made_on_one_machine_is_picked_up_by_the_other_and_conflicting_saves_are_settled_by_the_player(MergeDialogueResult choice)
    {
        var first = dirs.Make("first");
        var second = dirs.Make("second");

        // The first machine: a new player, who plays and finishes the tutorial.
        using (var device = new GameDevice(service.Address, first, Noon))
        {
            Launch(device);
            // A new player goes straight into the game; the later launches reach the lobby because
            // the tutorial is marked as completed.
            device.Pump(() => SceneLoader.ActiveScene.Name == SceneNames.Game);
            GlobalsAccessor.AddMoneyWithEvent(PlayFabTitleData.StartingBalance, ChipsEarnedType.Install);
            GlobalsAccessor.RemoveMoneyWithEvent(200, ChipsSpentType.Gameplay);
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            GlobalsAccessor.AddMoneyWithEvent(500, ChipsEarnedType.Gameplay);
            device.UploadAndWait();
            // A starting balance of 4000, less 200 spent, plus 500 earned.
            Assert.Equal("4300", device.ServerSave()[PlayerPrefKeys.MONEY]);
        }

        // The second machine holds only a copy of the first one's key store, as after a reinstall.
        // Its clock runs an hour behind the first one's.
        File.Copy(Path.Combine(first, DeviceKeyStore.FileName), Path.Combine(second, DeviceKeyStore.FileName));
        // Starts at 11:00, so the save uploaded from here is newer in fact but carries an earlier
        // time than the first machine's.
        using (var device = new GameDevice(service.Address, second, Noon.AddHours(-1)))
        {
            var shown = new List<double>();
            // Attached before the launch, so that the single entry checked below proves the
            // restored balance arrived in one change, with no passing value shown first.
            GlobalsAccessor.OnMoneyChanged.AddListener(shown.Add);
            Launch(device);
            device.Pump(() => SceneLoader.ActiveScene.Name != SceneNames.Startscene);

            Assert.Equal(SceneNames.Lobby, SceneLoader.ActiveScene.Name);
            Assert.Equal(4300, GlobalsAccessor.Money);
            Assert.Equal([4300], shown);
            // This machine has no progress of its own to lose, so the cloud save is taken without
            // asking.
            Assert.Null(PlayfabMergeUI.instance);

            GlobalsAccessor.RemoveMoneyWithEvent(1000, ChipsSpentType.Gameplay);
            device.UploadAndWait();
            Assert.Equal("3300", device.ServerSave()[PlayerPrefKeys.MONEY]);
        }

        // Back on the first machine: the cloud now holds a save made after its own upload, yet
        // timed an hour before it. The player is asked.
        using (var device = new GameDevice(service.Address, first, Noon.AddMinutes(30)))
        {
            var shown = new List<double>();
            GlobalsAccessor.OnMoneyChanged.AddListener(shown.Add);
            var login = Launch(device);
            device.Pump(() => PlayfabMergeUI.IsShowing);
            device.Host.Advance(2);

            Assert.Equal(SceneNames.Startscene, SceneLoader.ActiveScene.Name);
            // The login stays incomplete while the dialog is open, which holds the game at the
            // start scene.
            Assert.False(login.IsLoggedIn);
            var ui = PlayfabMergeUI.instance!;
            Assert.Equal("LOCAL", ui.localBox!.headline!.Value);
            Assert.Equal("<sprite=0>$4,300", ui.localBox.chipText!.Value);
            // The badge follows the saved times, 12:00 against 11:00, and not the order of the
            // uploads.
            Assert.True(ui.localBox.mostRecent!.ActiveInHierarchy);
            Assert.Equal("CLOUD", ui.remoteBox!.headline!.Value);
            Assert.Equal("<sprite=0>$3,300", ui.remoteBox.chipText!.Value);
            Assert.False(ui.remoteBox.mostRecent!.ActiveInHierarchy);
            // Taken before the choice, to tell afterwards whether choosing caused an upload.
            var versionBefore = device.ServerData().DataVersion;

            device.Host.Tap(choice switch
            {
                MergeDialogueResult.UseCloud => ui.remoteBox.useButton!.SceneObject,
                _ => ui.localBox.useButton!.SceneObject,
            });
            // Checked without pumping: the tap itself completes the login.
            Assert.True(login.IsLoggedIn);
            device.Pump(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
            device.Settle();

            var expected = choice == MergeDialogueResult.UseCloud ? 3300 : 4300;
            Assert.Equal(expected, GlobalsAccessor.Money);
            Assert.Equal(expected, shown[^1]);
            Assert.Equal(1, SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_COMPLETED));
            if (choice == MergeDialogueResult.UseLocal)
            {
                // Nothing is uploaded at once; the local save reaches the cloud with the next change.
                Assert.Equal(versionBefore, device.ServerData().DataVersion);
                // 4300 plus 10 gives the 4310 expected on the server, so the upload carries the
                // kept local balance and not the cloud's 3300.
                GlobalsAccessor.AddMoneyWithEvent(10, ChipsEarnedType.Gameplay);
                device.Pump(() => PlayFabDataSync.LastUploadedDataVersion > versionBefore);
                Assert.Equal("4310", device.ServerSave()[PlayerPrefKeys.MONEY]);
            }
            else
            {
                device.Settle();
                Assert.Equal(ValueText.Write(expected), device.ServerSave()[PlayerPrefKeys.MONEY]);
            }
            Assert.Empty(device.Errors);
        }

        // The next start with no change in between: the choice is not asked for again.
        using (var device = new GameDevice(service.Address, first, Noon.AddMinutes(40)))
        {
            // 3300 after choosing the cloud, 4310 after choosing the local save and earning 10
            // more.
            var money = GlobalsAccessor.Money;
            Launch(device);
            device.Pump(() => SceneLoader.ActiveScene.Name != SceneNames.Startscene);
            device.Settle();
            Assert.False(PlayfabMergeUI.IsShowing);
            Assert.Equal(SceneNames.Lobby, SceneLoader.ActiveScene.Name);
            Assert.Equal(money, GlobalsAccessor.Money);
            Assert.Equal(ValueText.Write(money), device.ServerSave()[PlayerPrefKeys.MONEY]);
        }
    }

    [Fact]
    public async Task When_the_back_end_goes_away_mid_game_the_game_plays_on_and_the_next_change_after_it_returns_reaches_it()
    {
        // This test stops its back-end, so it must not use the fixture that the other cases rely
        // on.
        var own = new CloudService();
        await own.InitializeAsync();
        try
        {
            var device = new GameDevice(own.Address, dirs.Make("device"));
            try
            {
                Launch(device);
                device.Pump(() => SceneLoader.ActiveScene.Name == SceneNames.Game);
                GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
                device.UploadAndWait();

                await own.StopAsync();
                // The code after an await may continue on another thread, so the game's main
                // thread has to be bound again before the device is used.
                MainThread.BindToCurrentThread();
                GlobalsAccessor.RemoveMoneyWithEvent(100, ChipsSpentType.Gameplay);
                device.Pump(() => device.Errors.Contains("Error while uploading data to playfab."));
                device.Settle();
                Assert.Equal(3900, GlobalsAccessor.Money);
                Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
                // The failure must come from the lost connection, not from the game regarding
                // itself as logged out.
                Assert.DoesNotContain(device.Logs, l => l.Level == LogLevel.Warning && l.Message == PlayFabDataSync.UploadNotLoggedInMessage);

                Assert.Equal(CloudStatus.State.Offline, CloudBackend.Status.Current);
                Assert.True(PlayFabDataSync.HasUnsyncedChanges);

                // Back again: the failed upload is tried again by itself, with the newest save.
                await own.StartAsync(own.Port);
                MainThread.BindToCurrentThread();
                // Read before the clock moves, so the pump below can recognise the upload made by
                // the retry.
                var version = PlayFabDataSync.LastUploadedDataVersion;
                device.Host.Advance(61);
                device.Pump(() => PlayFabDataSync.LastUploadedDataVersion > version);
                device.Settle();
                // 4000 less the 100 spent during the outage. Nothing has changed since, so only
                // the retry can have delivered it.
                Assert.Equal("3900", device.ServerSave()[PlayerPrefKeys.MONEY]);
                Assert.False(PlayFabDataSync.HasUnsyncedChanges);
                Assert.Equal(CloudStatus.State.Synced, CloudBackend.Status.Current);

                version = PlayFabDataSync.LastUploadedDataVersion;
                // An ordinary change after the recovery uploads as usual: 3900 plus 250 gives
                // 4150.
                GlobalsAccessor.AddMoneyWithEvent(250, ChipsEarnedType.Gameplay);
                device.Pump(() => PlayFabDataSync.LastUploadedDataVersion > version);
                Assert.Equal("4150", device.ServerSave()[PlayerPrefKeys.MONEY]);
            }
            finally
            {
                device.Dispose();
            }
        }
        finally
        {
            await own.DisposeAsync();
        }
    }

    /// <summary>Loads the start scene as the game does at launch; the scene's login is the cloud's.</summary>
    private static StartsceneLogin Launch(GameDevice device)
    {
        // The services stay offline except for the login, which is replaced by the real cloud
        // login. The builders have to be registered before LoadScene; the lobby and game are bare
        // scenes, enough to see where the player ends up.
        StartsceneBuilder.Register(StartupServices.Offline() with { Login = CloudBootstrap.Login });
        SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene => scene.CreateRoot("Lobby content"));
        SceneLoader.RegisterBuilder(SceneNames.Game, 2, scene => scene.CreateRoot("Game content"));
        SceneLoader.LoadScene(SceneNames.Startscene);
        // One step lets the scene create its login object, which is then read from the static
        // instance.
        device.Host.Step();
        return StartsceneLogin.instance ?? throw new InvalidOperationException("The start scene made no login object.");
    }
}
