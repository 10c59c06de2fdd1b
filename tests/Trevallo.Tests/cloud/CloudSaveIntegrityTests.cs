/*
 * Plays out sequences of game sessions against a running back-end and checks which save survives.
 * A session is a GameDevice opened on a data directory; disposing it and opening another on the
 * same directory stands for closing and restarting the game. Tests put an Outage or StalledUpdates
 * handler under CloudBackend.Client to cut the device off, while AnotherMachineUploads writes to
 * the service past that handler. Launch goes through the real start-up login, and device.Pump then
 * waits until a condition holds. The service is shared by the tests of the class, so a test that
 * changes title data has to put it back.
 */
namespace Trevallo.Tests.Cloud;

/// <summary>
/// The ways a player's progress could be lost or overwritten when the back-end goes and comes
/// back, when the account or the back-end changes, or when a stored value is damaged: the real
/// service, real data directories, the real start-up login.
/// </summary>
[Collection("Host")]
public sealed class CloudSaveIntegrityTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    /// <summary>
    /// Clock of the first session. Later sessions add minutes or hours to it, so that their save
    /// times follow those of the earlier ones.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so directories are
    /// not shared between cases, although the service is.
    /// </summary>
    private readonly TempDirs dirs = new();

    public void Dispose() => dirs.Dispose();

    [Fact]
    public async Task A_version_remembered_from_another_back_end_does_not_hide_a_newer_save_there()
    {
        // A second service with its own database, beside the shared one. The two number their save
        // versions independently, which is what makes a remembered version misleading after a
        // move.
        var other = new CloudService();
        await other.InitializeAsync();
        try
        {
            var first = dirs.Make("first");
            var second = dirs.Make("second");
            // The first machine plays against one back-end: six uploads, version 6 there.
            using (var device = new GameDevice(other.Address, first, Noon))
            {
                device.LoginWithDevice();
                GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
                for (var i = 0; i < 5; i++)
                {
                    GlobalsAccessor.AddMoneyWithEvent(100, ChipsEarnedType.Gameplay);
                    device.UploadAndWait();
                }
                Assert.True(PlayFabDataSync.LastUploadedDataVersion >= 6);
            }
            uint firstVersion;

            // The second machine, on the same identity, plays against the shared back-end: version 4 there.
            File.Copy(Path.Combine(first, DeviceKeyStore.FileName), Path.Combine(second, DeviceKeyStore.FileName));
            // The copied key store gives this directory the first machine's identity, so on the
            // shared back-end both sign in to the same account.
            using (var device = new GameDevice(service.Address, second, Noon.AddHours(1)))
            {
                device.LoginWithDevice();
                SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "7030");
                device.UploadAndWait();
                Assert.Equal("7030", device.ServerSave()[PlayerPrefKeys.MONEY]);
            }

            // The first machine moves to the shared back-end: it is a fresh device there and takes its save.
            using (var device = new GameDevice(service.Address, first, Noon.AddHours(2)))
            {
                // Read before the launch, while the value is still the one remembered from the
                // other back-end. The check below makes sure the session really starts with such a
                // leftover version.
                firstVersion = PlayFabDataSync.LastUploadedDataVersion;
                Assert.True(firstVersion > 1);
                var login = Launch(device);
                device.Pump(() => login.IsLoggedIn);
                device.Settle();
                Assert.False(PlayfabMergeUI.IsShowing);
                // The first machine had 4000 + 5 × 100 = 4,500 chips of its own. Seeing 7,030
                // without a dialog shows that the shared back-end's save was taken, despite its
                // lower version number.
                Assert.Equal(7030, GlobalsAccessor.Money);

                GlobalsAccessor.RemoveMoneyWithEvent(30, ChipsSpentType.Gameplay);
                device.UploadAndWait();
                Assert.Equal("7000", device.ServerSave()[PlayerPrefKeys.MONEY]);
                // After the upload the remembered version has to be the shared back-end's number,
                // no longer the one from the other service.
                Assert.Equal(device.ServerData().DataVersion, PlayFabDataSync.LastUploadedDataVersion);
            }
        }
        finally
        {
            await other.DisposeAsync();
        }
    }

    /// <summary>
    /// Both sides move on while the device is offline: it plays to 4,500 chips, and another machine
    /// uploads 900. The player must then be asked, and each answer must lead to the matching
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(MergeDialogueResult.UseCloud)]
    [InlineData(MergeDialogueResult.UseLocal)]
    public void Progress_made_offline_is_not_overwritten_when_the_back_end_returns(MergeDialogueResult choice)
    {
        var dir = dirs.Make("device");
        using (var device = new GameDevice(service.Address, dir, Noon))
        {
            device.LoginWithDevice();
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
            device.UploadAndWait();
        }

        using (var device = new GameDevice(service.Address, dir, Noon.AddHours(1)))
        {
            using var network = new Outage(down: true);
            using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: network);
            // Has to be set before Launch, because the start-up login uses this client and is
            // meant to meet the outage.
            CloudBackend.Client = client;
            Launch(device, realLobby: true);
            device.Pump(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
            var bar = SceneLoader.ActiveScene.RootObjects.Select(r => r.GetBehaviourInChildren<LevelBar>()).Single(b => b is not null)!;

            // Offline: the player wins and levels up.
            GlobalsAccessor.AddMoneyWithEvent(2500, ChipsEarnedType.Gameplay);
            // 4,000 + 2,500 − 2,000 leaves 4,500 chips, the local side of the dialog below.
            GlobalsAccessor.RemoveMoneyWithEvent(2000, ChipsSpentType.Gameplay);
            LevelBar.OnRefreshBar.Invoke();
            device.Host.Advance(60);
            var offlineLevel = LevelData.CurrentLevel;
            Assert.True(offlineLevel > 1);
            Assert.Equal(GroupedNumber.Format(offlineLevel), bar.levelText.Value);
            // Meanwhile another machine of the same player saves later still.
            AnotherMachineUploads(device, "{\"MONEY\":\"900\",\"XP\":\"10\",\"CURRENT_LEVEL\":\"1\"}");
            // Listening starts only after the offline play, so the refresh raised by hand above is
            // not counted and a count above zero comes from what follows.
            var refreshes = 0;
            LevelBar.OnRefreshBar.AddListener(() => refreshes++);

            network.Down = false;
            device.Pump(() => PlayfabMergeUI.IsShowing);
            // While the dialog is open neither save has been applied: the local balance is still
            // the one played offline.
            Assert.Equal(4500, GlobalsAccessor.Money);
            var ui = PlayfabMergeUI.instance!;
            Assert.Equal("<sprite=0>$4,500", ui.localBox!.chipText!.Value);
            Assert.Equal("<sprite=0>$900", ui.remoteBox!.chipText!.Value);

            device.Host.Tap(choice == MergeDialogueResult.UseCloud ? ui.remoteBox.useButton!.SceneObject : ui.localBox.useButton!.SceneObject);
            device.Settle();
            // Taking the cloud save replaces balance and level and must refresh the bar. Keeping
            // the local save leaves 4,500, and one more chip has to reach the server as 4501,
            // which shows that uploads work again after the choice.
            if (choice == MergeDialogueResult.UseCloud)
            {
                Assert.Equal(900, GlobalsAccessor.Money);
                Assert.Equal(1, LevelData.CurrentLevel);
                Assert.True(refreshes > 0);
                // The level star shows the applied save's level, not the one played offline.
                device.Host.Advance(2);
                Assert.Equal("1", bar.levelText.Value);
            }
            else
            {
                Assert.Equal(4500, GlobalsAccessor.Money);
                GlobalsAccessor.AddMoneyWithEvent(1, ChipsEarnedType.Gameplay);
                device.Pump(() => device.ServerSave()[PlayerPrefKeys.MONEY] == "4501");
            }
        }
    }

    /// <summary>
    /// The connection returns in the middle of a hand. A choice of saves at that moment could
    /// replace the balance the ante was taken from, so the dialog must come only after the payout.
    /// </summary>
    [Fact]
    public void The_merge_dialog_waits_until_the_hand_in_play_is_paid_out()
    {
        var dir = dirs.Make("device");
        using (var device = new GameDevice(service.Address, dir, Noon))
        {
            device.LoginWithDevice();
            GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.Install);
            device.UploadAndWait();
        }

        using (var device = new GameDevice(service.Address, dir, Noon.AddHours(1)))
        {
            using var network = new Outage(down: true);
            using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: network);
            CloudBackend.Client = client;
            // Logs in through the start scene's login object without loading that scene, so the
            // test can go straight to the table. The login completes although the network is down.
            var login = StartsceneLogin.Provide(SceneLoader.CreateScene(SceneNames.Startscene));
            login.Login();
            device.Pump(() => login.IsLoggedIn);

            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            BetHandler.AnteBet = 50;
            FreeBonusFixture.CollectedAMomentAgo();
            SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene => scene.CreateRoot("Lobby content"));
            SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene => GameSceneBuilder.Build(scene, TestTables.WithoutTutorial()));
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            var table = GameSceneBuilder.Current!;
            device.Host.StepFrames(5);
            device.Host.Advance(60);
            AnotherMachineUploads(device, "{\"MONEY\":\"3000\"}");

            device.Host.Tap(table.DealButton.SceneObject);
            device.Pump(() => table.FoldButton.IsShown);
            // The ante of 50 has left the balance of 1,000, and the hand is still undecided.
            Assert.Equal(950, GlobalsAccessor.Money);
            network.Down = false;
            // That no dialog appears cannot be waited for, so the test waits for the log line that
            // announces the postponement and only then checks that nothing is showing.
            device.Pump(() => device.Logs.Any(l => l.Message == "The cloud save is settled once the hand in play has been paid out."));
            device.Settle();
            Assert.False(PlayfabMergeUI.IsShowing);

            // The listener is added before the fold is tapped, so the payout event cannot be
            // missed.
            var paid = false;
            table.Events.OnPayoutHandled.AddListener(() => paid = true);
            device.Host.Tap(table.FoldButton.SceneObject);
            device.Pump(() => paid);
            device.Pump(() => PlayfabMergeUI.IsShowing);
            // Folding gives up the ante, so the balance stays at 950, and the dialog must offer
            // this settled amount.
            Assert.Equal(950, GlobalsAccessor.Money);
            Assert.Equal("<sprite=0>$950", PlayfabMergeUI.instance!.localBox!.chipText!.Value);

            device.Host.Tap(PlayfabMergeUI.instance.localBox.useButton!.SceneObject);
            // Keeping the local save also leaves the table: the choice ends in the lobby with the
            // same 950 chips.
            device.Pump(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
            Assert.Equal(950, GlobalsAccessor.Money);
        }
    }

    /// <summary>A device whose cloud save holds 1,335 chips and whose stored balance was then damaged.</summary>
    private string CloudBalanceThenDamagedLocalOne()
    {
        var dir = dirs.Make("device");
        using var device = new GameDevice(service.Address, dir, Noon);
        device.LoginWithDevice();
        GlobalsAccessor.AddMoneyWithEvent(1335, ChipsEarnedType.Install);
        device.UploadAndWait();
        // Written after the upload and straight into the store, so the cloud keeps 1335 while the
        // local text is no number. The device is disposed on return, which lets the caller open
        // the directory as a new session.
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "abc");
        return dir;
    }

    /// <summary>
    /// The damaged value is found at a login that can reach the cloud, so the cloud's balance is
    /// taken and logged, and the damage mark is cleared.
    /// </summary>
    [Fact]
    public void A_damaged_local_balance_never_overwrites_the_cloud_balance()
    {
        var dir = CloudBalanceThenDamagedLocalOne();

        using (var device = new GameDevice(service.Address, dir, Noon.AddHours(1)))
        {
            // Remembered before the login, to check at the end that the server's version has not
            // fallen below it.
            var version = PlayFabDataSync.LastUploadedDataVersion;
            var login = Launch(device);
            device.Pump(() => login.IsLoggedIn);
            device.Settle();

            Assert.Equal(1335, GlobalsAccessor.Money);
            Assert.Equal("1335", device.ServerSave()[PlayerPrefKeys.MONEY]);
            Assert.Contains(device.Logs, l => l.Message.StartsWith("The local balance could not be read; the cloud's balance of 1335 is taken.", StringComparison.Ordinal));
            Assert.False(GlobalsAccessor.MoneyDamaged);
            Assert.True(device.ServerData().DataVersion >= version);
        }
    }

    /// <summary>
    /// Here the damage is met before the cloud can be read. The game runs on with a balance of 0,
    /// and that 0 must not be uploaded over the 1335 in the cloud.
    /// </summary>
    [Fact]
    public void A_balance_damaged_while_offline_is_not_uploaded_until_the_cloud_was_read()
    {
        var dir = CloudBalanceThenDamagedLocalOne();

        using (var device = new GameDevice(service.Address, dir, Noon.AddHours(1)))
        {
            using var network = new Outage(down: true);
            using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: network);
            CloudBackend.Client = client;
            var login = Launch(device);
            device.Pump(() => login.IsLoggedIn);
            // An unreadable balance reads as 0; the MoneyDamaged flag is what tells it apart from
            // a player who has really lost everything.
            Assert.Equal(0, GlobalsAccessor.Money);
            Assert.True(GlobalsAccessor.MoneyDamaged);

            network.Down = false;
            // The flag falls once the cloud's balance has been taken over. Settle then gives any
            // upload that follows time to run, so the server check below would see a wrong one.
            device.Pump(() => !GlobalsAccessor.MoneyDamaged);
            device.Settle();
            Assert.Equal(1335, GlobalsAccessor.Money);
            Assert.Equal("1335", device.ServerSave()[PlayerPrefKeys.MONEY]);
        }
    }

    [Fact]
    public void Closing_before_the_upload_was_collected_sends_the_newest_save_within_the_wait()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
        device.UploadAndWait();

        // The last hand pays out and the window closes in the same frame: the spread-out collection has not run.
        GlobalsAccessor.AddMoneyWithEvent(275, ChipsEarnedType.Gameplay);
        // Nothing is pumped between the payout and this call, so the flush itself must collect the
        // newest state and send it: 4,000 + 275 = 4,275.
        Assert.True(PlayFabDataSync.FlushOnClose(TimeSpan.FromSeconds(3)));

        Assert.False(PlayFabDataSync.HasUnsyncedChanges);
        Assert.Equal("4275", device.ServerSave()[PlayerPrefKeys.MONEY]);
        Assert.Equal(device.ServerData().DataVersion, PlayFabDataSync.LastUploadedDataVersion);
    }

    /// <summary>
    /// Closing must not hang on a server that does not answer, and what could not be sent must
    /// survive until the next start.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_sent_on_closing_is_kept_and_sent_after_the_next_login()
    {
        var dir = dirs.Make("device");
        using (var device = new GameDevice(service.Address, dir, Noon))
        {
            // The login still gets through this handler, but the save updates do not complete, so
            // the changes below stay unsynced.
            using var stalled = new StalledUpdates();
            using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: stalled);
            CloudBackend.Client = client;
            device.LoginWithDevice();
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
            device.Settle();
            GlobalsAccessor.RemoveMoneyWithEvent(600, ChipsSpentType.Gameplay);

            // Measured on the real clock, since the flush really blocks. The lower bound sits a
            // little under the 400 ms limit to allow for timer inaccuracy, and the upper bound
            // shows that the wait ends.
            var started = DateTime.UtcNow;
            Assert.False(PlayFabDataSync.FlushOnClose(TimeSpan.FromMilliseconds(400)));
            Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.3, 2);
            Assert.True(PlayFabDataSync.HasUnsyncedChanges);
            Assert.Contains(device.Logs, l => l.Message.EndsWith(PlayFabDataSync.KeptForNextStartMessage, StringComparison.Ordinal));
        }

        // This session leaves the device's own client in place, so the kept save of 4,000 − 600 =
        // 3,400 can go out without a dialog.
        using (var device = new GameDevice(service.Address, dir, Noon.AddMinutes(5)))
        {
            var login = Launch(device);
            device.Pump(() => login.IsLoggedIn);
            device.Pump(() => !PlayFabDataSync.HasUnsyncedChanges);
            Assert.False(PlayfabMergeUI.IsShowing);
            Assert.Equal("3400", device.ServerSave()[PlayerPrefKeys.MONEY]);
        }
    }

    /// <summary>
    /// The cases are a negative number, a text, zero and a number that is too large. 2000000000
    /// still fits a 32-bit integer, so it has to be refused by a range check and not by a parse
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData("-50")]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("2000000000")]
    public void A_bad_title_data_value_is_ignored_with_a_warning_and_the_last_good_value_stays(string bad)
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        // A good value is loaded first, so that there is a last good value for the bad one to
        // leave untouched.
        service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "4500");
        Load(device);
        Assert.Equal(4500, PlayFabTitleData.StartingBalance);
        try
        {
            service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, bad);
            Load(device);
            Assert.Equal(4500, PlayFabTitleData.StartingBalance);
            // The warning has to name both the entry and the rejected text.
            Assert.Contains(device.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("StartingBalance", StringComparison.Ordinal) && l.Message.Contains(bad, StringComparison.Ordinal));
        }
        finally
        {
            // The service outlives this test case, so the entry is set back even when an assertion
            // fails.
            service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "4000");
        }
    }

    /// <summary>
    /// Success and failure both end the wait, so a failed load does not stall the test; the
    /// caller's assertions have to tell the two apart.
    /// </summary>
    private static void Load(GameDevice device)
    {
        var done = false;
        PlayFabTitleData.LoadTitleData(() => done = true, () => done = true);
        device.Pump(() => done);
    }

    /// <summary>Another machine of the same player (the same device id) uploads a save timed at this device's clock now.</summary>
    private void AnotherMachineUploads(GameDevice device, string saveText)
    {
        // This client has no outage handler, so it reaches the service even while the device under
        // test is offline. The steps are ordered: the login must succeed before the update is
        // sent, and an error ends either wait and then fails the assertion.
        using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId);
        var step = 0;
        BackendError? error = null;
        client.LoginWithAndroidDeviceID(PlayFabLogin.GetDeviceID(), "other", false, false, _ => step = 1, e => error = e);
        device.Pump(() => step == 1 || error is not null);
        Assert.Null(error);
        // The save time lies 30 seconds ahead of the device's clock, so the upload counts as later
        // than what the device has saved so far.
        var data = new Dictionary<string, string>
        {
            [CloudBackend.SaveDataKey] = saveText,
            [CloudBackend.LastSavedKey] = ValueText.Write(DeviceClock.Now.AddSeconds(30)),
        };
        client.UpdateUserData(data, _ => step = 2, e => error = e);
        device.Pump(() => step == 2 || error is not null);
        Assert.Null(error);
    }

    /// <summary>
    /// Starts the game at the start scene with the real cloud login and otherwise offline services.
    /// The scenes are registered before the load, because the start scene moves on to them. It
    /// returns without waiting for the login, so callers pump for it. The real lobby is needed only
    /// where the level bar is read; otherwise an empty one will do.
    /// </summary>
    private static StartsceneLogin Launch(GameDevice device, bool realLobby = false)
    {
        StartsceneBuilder.Register(StartupServices.Offline() with { Login = CloudBootstrap.Login });
        if (realLobby)
            LobbySceneBuilder.Register();
        else
            SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene => scene.CreateRoot("Lobby content"));
        SceneLoader.RegisterBuilder(SceneNames.Game, 2, scene => scene.CreateRoot("Game content"));
        SceneLoader.LoadScene(SceneNames.Startscene);
        device.Host.Step();
        return StartsceneLogin.instance ?? throw new InvalidOperationException("The start scene made no login object.");
    }
}
