/*
 * Checks how PlayFabDataSync uploads the local save, downloads the cloud save and decides between
 * the two, by driving a GameDevice against the back-end of the shared CloudService. A test usually
 * logs in, changes the balance or a setting, then pumps frames until a callback or the uploaded
 * data version shows that the answer has arrived. The save, the client and the sync state are
 * reached through static members, so one device must be disposed before the next is made. A second
 * machine on the same account is a second directory that received a copy of the first one's key
 * store.
 */
namespace Trevallo.Tests.Cloud;

/// <summary>
/// xUnit never runs classes of one collection in parallel, which the static game state needs. The
/// CloudService is one fixture for the whole class, so accounts outlive a test; a new directory
/// gives a new device id and with it an untouched account.
/// </summary>
[Collection("Host")]
public sealed class DataSyncTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    /// <summary>
    /// A fixed UTC start for the device clock, so that saved times can be computed exactly.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so directories are not shared
    /// between tests.
    /// </summary>
    private readonly TempDirs dirs = new();

    /// <summary>
    /// Runs after the test body, when the using declarations there have already disposed the
    /// devices working in these directories.
    /// </summary>
    public void Dispose() => dirs.Dispose();

    [Fact]
    public void Every_balance_change_uploads_the_save_with_its_time_and_keeps_the_new_data_version()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"), Noon);
        device.LoginWithDevice();
        // Version 0 is an account that has never been written; each applied update adds one, which
        // is what the later version checks count on.
        Assert.Equal(0u, device.ServerData().DataVersion);

        // No upload is asked for here: the balance change starts it by itself.
        GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
        device.Pump(() => PlayFabDataSync.LastUploadedDataVersion == 1);

        var server = device.ServerData();
        Assert.Equal(1u, server.DataVersion);
        Assert.Equal(["LastSaved", "SaveData"], server.Data.Keys.Order());
        // Serialising the local save again gives the uploaded text only because nothing has
        // changed since the upload.
        Assert.Equal(PlayfabDictionarySerializer.SerializeJson(LocalSaveSerializer.SerializeLocalSave()), CloudBackend.Entry(server, "SaveData"));
        // The time is when the upload started, also kept on the device.
        var lastSaved = SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey);
        // One frame moves the clock by 1/60 second and the upload started in the first one, hence
        // Noon plus one frame. The stored text is in local time, so the UTC value is converted
        // first.
        Assert.Equal(ValueText.Write(Noon.AddSeconds(1.0 / 60).ToLocalTime()), lastSaved);
        Assert.Equal(lastSaved, CloudBackend.Entry(server, "LastSaved"));

        // Spending 150 of 4000 leaves 3850, and money spent in play also counts as experience, so
        // the second save holds 150 XP.
        GlobalsAccessor.RemoveMoneyWithEvent(150, ChipsSpentType.Gameplay);
        device.Pump(() => PlayFabDataSync.LastUploadedDataVersion == 2);
        Assert.Equal("3850", device.ServerSave()[PlayerPrefKeys.MONEY]);
        Assert.Equal("150", device.ServerSave()[PlayerPrefKeys.XP]);
        Assert.Empty(device.Errors);
    }

    /// <summary>
    /// Overlapping uploads must leave the newest balance on the server, although the handler slows
    /// down update requests. The kept version is sampled after each frame to catch a late answer
    /// that would set it back.
    /// </summary>
    [Fact]
    public void Uploads_started_one_after_another_reach_the_back_end_in_order_and_the_kept_version_never_falls()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        using var slow = new SlowFirstUpdates(4, TimeSpan.FromMilliseconds(150));
        using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: slow);
        // Replaced before the login, so that the login and the uploads after it pass through the
        // slowing handler.
        CloudBackend.Client = client;
        device.LoginWithDevice();
        GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);

        // A hand's worth of changes, a frame apart: their collections and requests overlap.
        var versions = new List<uint>();
        for (var i = 1; i <= 12; i++)
        {
            GlobalsAccessor.AddMoneyWithEvent(i, ChipsEarnedType.Gameplay);
            device.Host.Step();
            versions.Add(PlayFabDataSync.LastUploadedDataVersion);
        }
        // Taken after the last change: this is the value that has to win on the server whichever
        // request finishes last.
        var finalMoney = ValueText.Write(GlobalsAccessor.Money);
        var done = false;
        PlayFabDataSync.UploadPlayerPrefKeys(() => done = true);
        while (!done)
        {
            device.Host.Step();
            // The requests take real time while the host's frames do not, so the loop yields a
            // millisecond to let answers arrive.
            Thread.Sleep(1);
            versions.Add(PlayFabDataSync.LastUploadedDataVersion);
        }
        // Answers to earlier uploads may still be travelling when the last callback comes; they
        // are let in before the final sample.
        device.Settle();
        versions.Add(PlayFabDataSync.LastUploadedDataVersion);

        var server = device.ServerData();
        Assert.Equal(finalMoney, PlayFabDataSync.DeserializeActualSaveData(server)[PlayerPrefKeys.MONEY]);
        Assert.Equal(server.DataVersion, PlayFabDataSync.LastUploadedDataVersion);
        // A list equals its sorted copy only if it never falls: 0, 1, 1, 3 passes and 0, 2, 1
        // fails.
        Assert.Equal(versions.Order(), versions);
        Assert.Equal(SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey), CloudBackend.Entry(server, "LastSaved"));
        // The server version matches the number of updates the handler counted, so each one that
        // was sent has been applied.
        Assert.Equal((uint)slow.Updates, server.DataVersion);
    }

    /// <summary>
    /// The first upload (balance 100) is given up by the client but still arrives, after a second
    /// upload (balance 150) has been stored. The back-end must answer it without applying it.
    /// </summary>
    [Fact]
    public async Task An_upload_that_timed_out_here_and_reaches_the_back_end_late_does_not_put_its_older_save_back()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        using var network = new LateFirstUpdate(TimeSpan.FromMilliseconds(800));
        // The client waits 300 ms and the handler delays the first update by 800 ms, so the
        // timeout comes first with a wide margin.
        using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, TimeSpan.FromMilliseconds(300), network);
        CloudBackend.Client = client;
        device.LoginWithDevice();
        // Written straight to the settings, past the balance setter and its automatic upload, so
        // that the explicit upload below is the first update and the one delayed.
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "100");
        BackendError? timedOut = null;
        PlayFabDataSync.UploadPlayerPrefKeys(null, e => timedOut = e);
        device.Pump(() => timedOut is not null);
        Assert.Equal(BackendErrorCode.ConnectionError, timedOut!.Error);

        GlobalsAccessor.AddMoneyWithEvent(50, ChipsEarnedType.Gameplay);
        // Version 1 belongs to this second upload: the delayed one has not been counted.
        device.Pump(() => PlayFabDataSync.LastUploadedDataVersion == 1);
        // Waits for the real answer to the delayed request, so the checks below run after the
        // back-end has dealt with it.
        using var late = await network.Late!;
        var answer = await late.Content.ReadAsStringAsync();
        // The code after an await may continue on another thread, and the device calls below
        // belong to the main thread.
        MainThread.BindToCurrentThread();
        Assert.True(late.IsSuccessStatusCode);
        // A stale update is answered as a success that changed nothing, not as an error.
        Assert.Contains("\"applied\":false", answer, StringComparison.Ordinal);

        var server = device.ServerData();
        Assert.Equal(1u, server.DataVersion);
        Assert.Equal("150", PlayFabDataSync.DeserializeActualSaveData(server)[PlayerPrefKeys.MONEY]);
    }

    /// <summary>
    /// Five uploads begun in one frame need not become five requests, but each caller must still
    /// hear of a success. Without that, a caller whose upload was skipped would wait forever.
    /// </summary>
    [Fact]
    public void Uploads_overtaken_before_they_were_sent_end_with_the_upload_that_replaced_them()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
        device.UploadAndWait();
        var before = device.ServerData().DataVersion;

        var outcomes = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy they would all
            // add 5.
            var n = i;
            PlayFabDataSync.UploadPlayerPrefKeys(() => outcomes.Add(n), e => Assert.Fail(e.GenerateErrorReport()));
        }
        device.Pump(() => outcomes.Count == 5);
        device.Settle();

        // Sorted because the order in which the callers are told is not what matters here, only
        // that each is told once.
        Assert.Equal([0, 1, 2, 3, 4], outcomes.Order());
        // Started in one frame, all five were collected in one frame: one is sent, and at most one after it.
        Assert.InRange(device.ServerData().DataVersion - before, 1u, 2u);
    }

    /// <summary>
    /// A refusal that is permanent must stop further attempts, yet leave the save marked as
    /// unsynced. Assert.Single fails on a second message as well as on a missing one, so it covers
    /// both halves of "logged once".
    /// </summary>
    [Fact]
    public void A_save_the_back_end_refuses_is_not_retried_and_the_refusal_is_logged_once()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        // A synchronised text far beyond what the back-end takes in one request.
        SettingsStore.Current.SetString(PlayerPrefKeys.USER_COUNTRY, new string('x', 400_000));
        BackendError? refused = null;
        PlayFabDataSync.UploadPlayerPrefKeys(null, e => refused = e);
        device.Pump(() => refused is not null);
        // Two more balance changes after the refusal would each normally start an upload, and the
        // advance below gives a timed retry its chance to come due.
        GlobalsAccessor.AddMoneyWithEvent(10, ChipsEarnedType.Gameplay);
        GlobalsAccessor.AddMoneyWithEvent(10, ChipsEarnedType.Gameplay);
        device.Host.Advance(180);
        device.Settle();

        Assert.True(refused!.IsPermanent, refused.GenerateErrorReport());
        Assert.Single(device.Errors, e => e.StartsWith("The back-end refuses the save", StringComparison.Ordinal));
        Assert.Single(device.Errors, e => e == "Error while uploading data to playfab.");
        Assert.Equal(CloudStatus.State.Offline, CloudBackend.Status.Current);
        Assert.StartsWith("The back-end refused the save", CloudBackend.Status.Reason, StringComparison.Ordinal);
        // Nothing was stored, so the version is still 0 and the changes still count as unsynced.
        Assert.Equal(0u, device.ServerData().DataVersion);
        Assert.True(PlayFabDataSync.HasUnsyncedChanges);
    }

    /// <summary>
    /// The checks follow the call without a pumped frame, which proves that the failure callback
    /// runs inside the call itself.
    /// </summary>
    [Fact]
    public void Uploading_while_logged_out_warns_fails_with_1030_and_still_renews_the_local_save_time()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"), Noon);
        BackendError? error = null;

        PlayFabDataSync.UploadPlayerPrefKeys(() => Assert.Fail("uploaded"), e => error = e);

        Assert.Equal(BackendErrorCode.UserisNotValid, error!.Error);
        Assert.Equal(PlayFabDataSync.UploadNotLoggedInMessage, error.ErrorMessage);
        // Exactly Noon, with no 1/60 second added, because no frame has run yet.
        Assert.Equal(ValueText.Write(Noon.ToLocalTime()), SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey));
        Assert.Contains(device.Logs, l => l is { Level: LogLevel.Warning, Message: PlayFabDataSync.UploadNotLoggedInMessage });
        // The balance setter's upload fails just as quietly.
        GlobalsAccessor.AddMoneyWithEvent(10, ChipsEarnedType.Gameplay);
        Assert.Equal(10, GlobalsAccessor.Money);
        Assert.Empty(device.Errors);
    }

    /// <summary>
    /// As no frame is pumped, the error must be there when the call returns. The absent log message
    /// shows that the download never got under way.
    /// </summary>
    [Fact]
    public void Downloading_while_logged_out_fails_at_once_without_a_request()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        BackendError? error = null;

        PlayFabDataSync.DownloadPlayerPrefKeys(onFailure: e => error = e);

        Assert.NotNull(error);
        Assert.Equal(PlayFabDataSync.DownloadNotLoggedInMessage, error.ErrorMessage);
        Assert.DoesNotContain(device.Logs, l => l.Message == "PlayFab DownloadPlayerPrefKeys");
    }

    /// <summary>
    /// An account that was never written ends in the "no data" callback, and the local balance of
    /// 250 must survive it.
    /// </summary>
    [Fact]
    public void A_fresh_device_on_a_new_account_has_no_data_to_download()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "250");

        Assert.Equal("no data", Download(device));
        Assert.Equal(250, GlobalsAccessor.Money);
    }

    /// <summary>
    /// A device that has never synced takes the cloud save even where its own values differ: the
    /// local 25 becomes 7300 without a conflict callback.
    /// </summary>
    [Fact]
    public void A_fresh_device_on_an_account_with_data_takes_the_cloud_save_without_asking()
    {
        var first = dirs.Make("first");
        using (var device = new GameDevice(service.Address, first))
        {
            device.LoginWithDevice();
            GlobalsAccessor.AddMoneyWithEvent(7300, ChipsEarnedType.Install);
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            // Waits for an upload that carries the tutorial flag as well as the balance, before
            // this device is disposed.
            device.UploadAndWait();
        }
        var second = dirs.Make("second");
        // The copied key store holds the device id, so the second directory logs into the first
        // one's account. It has to be in place before that device logs in.
        File.Copy(Path.Combine(first, DeviceKeyStore.FileName), Path.Combine(second, DeviceKeyStore.FileName));
        using (var device = new GameDevice(service.Address, second))
        {
            device.LoginWithDevice();
            SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "25");
            SettingsStore.Current.SetString(PlayFabTitleData.StartingBalanceKey, "9"); // local-only: never touched
            var loaded = 0;
            PlayFabDataSync.OnLoadedDataFromCloud.AddListener(() => loaded++);

            Assert.Equal("success", Download(device));

            Assert.Equal(7300, GlobalsAccessor.Money);
            Assert.Equal(1, SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_COMPLETED));
            Assert.Equal("9", SettingsStore.Current.GetString(PlayFabTitleData.StartingBalanceKey));
            Assert.Equal(1, loaded);
            // Applying takes the cloud save's version and time as this device's own, so it is not offered again.
            var server = device.ServerData();
            Assert.Equal(server.DataVersion, PlayFabDataSync.LastUploadedDataVersion);
            Assert.Equal(CloudBackend.Entry(server, "LastSaved"), SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey));
            Assert.False(PlayFabDataSync.HasUnsyncedChanges);
            // A second download still reports success, but the listener count stays at 1, which
            // shows that the save was not applied again.
            Assert.Equal("success", Download(device));
            Assert.Equal(1, loaded);
        }
    }

    /// <summary>
    /// Two guards are tested: the download reports "no data" for an entry set without SaveData, and
    /// WriteDownloadedData itself aborts when it is handed such a result directly.
    /// </summary>
    [Fact]
    public void Cloud_data_without_a_save_is_never_applied()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        var written = false;
        // Sent through the client, past PlayFabDataSync, to get a time without a save onto the
        // server. The time lies far ahead of the local one, so being newer alone must not get it
        // applied.
        CloudBackend.Client!.UpdateUserData(new Dictionary<string, string> { ["LastSaved"] = "01/01/2030 00:00:00" }, _ => written = true, e => Assert.Fail(e.GenerateErrorReport()));
        device.Pump(() => written);
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "25");
        var loaded = 0;
        PlayFabDataSync.OnLoadedDataFromCloud.AddListener(() => loaded++);

        Assert.Equal("no data", Download(device));
        PlayFabDataSync.WriteDownloadedData(device.ServerData(), isResolvingConflict: false);

        Assert.Equal(25, GlobalsAccessor.Money);
        Assert.Equal(0, loaded);
        Assert.Contains(device.Errors, e => e == "Tried to override local save with empty data. Aborting.");
    }

    /// <summary>
    /// The first device uploads 5000 at 12:00, the second takes it and uploads 4200 on a clock
    /// showing about 11:00, then the first returns at 12:30. Judged by time alone the cloud save
    /// would look older and be ignored; it must be reported as a conflict.
    /// </summary>
    [Fact]
    public void This_devices_own_upload_is_ignored_and_an_older_save_uploaded_later_elsewhere_is_a_conflict()
    {
        var first = dirs.Make("first");
        var second = dirs.Make("second");
        using (var device = new GameDevice(service.Address, first, Noon))
        {
            device.LoginWithDevice();
            GlobalsAccessor.AddMoneyWithEvent(5000, ChipsEarnedType.Install);
            device.UploadAndWait();
            Assert.Equal("success", Download(device)); // its own upload: nothing to do
            Assert.Equal(5000, GlobalsAccessor.Money);
        }
        File.Copy(Path.Combine(first, DeviceKeyStore.FileName), Path.Combine(second, DeviceKeyStore.FileName));
        // The second machine's clock is an hour behind: what it uploads now carries an older time.
        using (var device = new GameDevice(service.Address, second, Noon.AddHours(-1)))
        {
            device.LoginWithDevice();
            // The fresh second device takes over the 5000 first, so spending 800 leaves 4200.
            Assert.Equal("success", Download(device));
            GlobalsAccessor.RemoveMoneyWithEvent(800, ChipsSpentType.Gameplay);
            device.UploadAndWait();
        }
        // Opening the first directory again brings back its balance of 5000 together with what it
        // remembers of its own upload.
        using (var device = new GameDevice(service.Address, first, Noon.AddMinutes(30)))
        {
            device.LoginWithDevice();
            UserDataResult? conflict = null;
            Assert.Equal("conflict", Download(device, data => conflict = data));
            // Reporting a conflict changes nothing locally; the balance moves only once the
            // conflict is solved.
            Assert.Equal(5000, GlobalsAccessor.Money);
            Assert.Equal("4200", PlayFabDataSync.DeserializeActualSaveData(conflict!)[PlayerPrefKeys.MONEY]);

            // Settling for the cloud applies it.
            PlayFabDataSync.SolveConflictWithCloudSave(conflict!);
            Assert.Equal(4200, GlobalsAccessor.Money);
            // With the two saves now equal, a forced merge has nothing to ask.
            Assert.Equal("success", Download(device, forceMerge: true));
        }
    }

    /// <summary>
    /// Local 4999 stands against 5000 in the cloud. The plain download recognises this device's own
    /// upload and reports success without asking, while the forced one compares the contents and
    /// finds the difference.
    /// </summary>
    [Fact]
    public void A_forced_merge_asks_whenever_the_saves_differ()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        GlobalsAccessor.AddMoneyWithEvent(5000, ChipsEarnedType.Install);
        device.UploadAndWait();
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "4999");

        Assert.Equal("success", Download(device));
        Assert.Equal("conflict", Download(device, forceMerge: true));
    }

    /// <summary>
    /// A new game replaces the balance of 25000 by the title's 6000 and uploads the result. Among
    /// the values checked only the balance changes: experience, level and the 40 played hands stay.
    /// </summary>
    [Fact]
    public void A_new_game_starts_over_with_the_title_starting_balance_and_uploads_it()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "25000");
        SettingsStore.Current.SetInt(PlayerPrefKeys.PLAYED_HANDS, 40);
        // The empty default covers a key that was never set, so before and after compare equal in
        // that case too.
        var xp = SettingsStore.Current.GetString(PlayerPrefKeys.XP, "");
        var level = SettingsStore.Current.GetString(PlayerPrefKeys.CURRENT_LEVEL, "");
        SettingsStore.Current.SetInt(PlayFabTitleData.StartingBalanceKey, 6000);
        var shown = new List<double>();
        GlobalsAccessor.OnMoneyChanged.AddListener(shown.Add);
        var done = false;

        PlayFabDataSync.InitializeNewSaveGame(() => done = true);
        device.Pump(() => done);

        Assert.Equal(6000, GlobalsAccessor.Money);
        // One event with the final value: listeners must not see a balance in between, such as 0.
        Assert.Equal([6000], shown);
        // Discarding a save earns nothing: no experience, no level, no level reward.
        Assert.Equal(xp, SettingsStore.Current.GetString(PlayerPrefKeys.XP, ""));
        Assert.Equal(level, SettingsStore.Current.GetString(PlayerPrefKeys.CURRENT_LEVEL, ""));
        Assert.Equal(40, SettingsStore.Current.GetInt(PlayerPrefKeys.PLAYED_HANDS));
        Assert.Equal("6000", device.ServerSave()[PlayerPrefKeys.MONEY]);
    }

    /// <summary>
    /// Runs one download to its end and returns which of the four callbacks was called, as a word
    /// the tests can compare. On a conflict the cloud data is also handed to onConflict, which lets
    /// a test solve it afterwards.
    /// </summary>
    private static string Download(GameDevice device, Action<UserDataResult>? onConflict = null, bool forceMerge = false)
    {
        var outcomes = new List<string>();
        PlayFabDataSync.DownloadPlayerPrefKeys(
            () => outcomes.Add("success"),
            () => outcomes.Add("no data"),
            data =>
            {
                outcomes.Add("conflict");
                onConflict?.Invoke(data);
            },
            e => outcomes.Add("failure " + e.GenerateErrorReport()),
            forceMerge);
        device.Pump(() => outcomes.Count > 0);
        // Goes on a little after the first callback, so that a second one for the same download
        // would make Assert.Single fail.
        device.Settle(5);
        return Assert.Single(outcomes);
    }
}
