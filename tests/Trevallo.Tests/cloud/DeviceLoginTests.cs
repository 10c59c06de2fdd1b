/*
 * Checks how a device gets its account: PlayFabLogin makes a device id, DeviceKeyStore keeps it in
 * a file, and logging in with it creates or finds the account on the back-end. Several tests
 * damage, copy or block that file and then ask for the id again, because a lost id means a lost
 * account. Others cover the order of login callbacks, the first display name and the server time.
 * The last one starts the game's own back-end through CloudBootstrap instead of using the shared
 * CloudService.
 */
namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class DeviceLoginTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    private readonly TempDirs dirs = new();

    public void Dispose() => dirs.Dispose();

    /// <summary>
    /// Ids must be stored before the caller's callback, and the event comes after it. The caller's
    /// entry in the list records the current id at that moment, so a single comparison proves both.
    /// </summary>
    [Fact]
    public void A_first_device_login_creates_the_account_keeps_its_ids_then_tells_everyone_and_names_it_after_its_id()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        var order = new List<string>();
        PlayFabLogin.OnLoggedIntoPlayfab.AddListener(() => order.Add("event"));
        LoginResult? result = null;
        PlayFabLogin.LoginWithDeviceID(r =>
        {
            order.Add("caller saw " + PlayFabUserData.CurrentPlayfabID);
            result = r;
        }, e => Assert.Fail(e.GenerateErrorReport()));
        device.Pump(() => result is not null);

        Assert.True(result!.NewlyCreated);
        Assert.Equal(["caller saw " + result.PlayFabId, "event"], order);
        Assert.Equal(result.EntityId, PlayFabUserData.CurrentEntityId);
        Assert.Equal(result.EntityId, SettingsStore.Current.GetString(PlayFabUserData.EntityIdKey));

        var renamed = 0;
        var finished = false;
        PlayFabUserData.OnDisplayNameChanged.AddListener(() => renamed++);
        PlayFabUserData.SetPlayfabData(result, () => finished = true);
        // The callback of SetPlayfabData does not wait for the rename, so the name is still empty
        // here and only a later frame brings it.
        Assert.True(finished); // at once: the rename is still travelling
        Assert.Equal("", PlayFabUserData.DisplayName);
        device.Pump(() => renamed > 0);
        // Leaves time for a second rename event, which the count of 1 below would reveal.
        device.Settle();

        Assert.Equal("Player #" + result.PlayFabId, PlayFabUserData.DisplayName);
        Assert.Equal(1, renamed);
        Assert.Equal("", PlayFabUserData.FacebookID);
        Assert.Contains(device.Logs, l => l.Message == "Set new display name to <b>Player #" + result.PlayFabId + "</b>");
    }

    /// <summary>
    /// Follows one device id through a first launch, a second launch, a reinstall and a different
    /// machine. The platform attribute is there for the analyser, since Unix file modes do not
    /// exist on Windows.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_device_id_is_made_once_for_this_user_only_and_finds_the_same_account_again_also_after_a_reinstall()
    {
        var first = dirs.Make("first");
        string deviceId, playFabId;
        using (var device = new GameDevice(service.Address, first))
        {
            // Asked for before the login, so this call makes the id and the login has to reuse it.
            deviceId = PlayFabLogin.GetDeviceID();
            var login = device.LoginWithDevice();
            playFabId = login.PlayFabId;
            PlayFabUserData.SetPlayfabData(login, null);
            // The name must have reached the account before this device is disposed, or the next
            // launch would find none and rename again.
            device.Pump(() => PlayFabUserData.DisplayName.Length > 0);
        }
        var keyStore = Path.Combine(first, DeviceKeyStore.FileName);
        // Only the owner may read and write the file (mode 600), as the id in it is enough to sign
        // in to the account.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyStore));
        Assert.Matches("^[0-9A-F]{32}$", deviceId);

        // The next launch: same id, same account, and the stored name is not asked for again.
        using (var device = new GameDevice(service.Address, first))
        {
            Assert.Equal(deviceId, PlayFabLogin.GetDeviceID());
            var login = device.LoginWithDevice();
            Assert.Equal(playFabId, login.PlayFabId);
            Assert.False(login.NewlyCreated);
            Assert.NotNull(login.LastLoginTime);
            var renamed = 0;
            PlayFabUserData.OnDisplayNameChanged.AddListener(() => renamed++);
            PlayFabUserData.SetPlayfabData(login, null);
            // Without these frames the count of 0 would prove nothing, because a rename takes a
            // while to be answered.
            device.Settle();
            Assert.Equal(0, renamed);
        }

        // A reinstall: a new data directory that holds only the key store, restored with loose permissions.
        var reinstalled = dirs.Make("reinstalled");
        var restored = Path.Combine(reinstalled, DeviceKeyStore.FileName);
        File.Copy(keyStore, restored);
        // Mode 644, as a backup tool might leave it. After the login the mode is expected to be
        // back at 600.
        File.SetUnixFileMode(restored, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var device = new GameDevice(service.Address, reinstalled))
        {
            Assert.Equal(playFabId, device.LoginWithDevice().PlayFabId);
            Assert.Equal(playFabId, PlayFabUserData.CurrentPlayfabID);
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(restored));

        // Another machine is another account.
        using (var device = new GameDevice(service.Address, dirs.Make("other")))
        {
            Assert.NotEqual(deviceId, PlayFabLogin.GetDeviceID());
            Assert.NotEqual(playFabId, device.LoginWithDevice().PlayFabId);
        }
    }

    /// <summary>
    /// There is no previous copy here, so a new id is the only way on. The broken content stays
    /// under another name for a later rescue, and the second call must return the new id instead of
    /// making yet another.
    /// </summary>
    [Fact]
    public void An_unreadable_key_store_is_kept_aside_and_a_new_id_is_made()
    {
        var dir = dirs.Make("broken");
        File.WriteAllText(Path.Combine(dir, DeviceKeyStore.FileName), "{ not json");
        using var device = new GameDevice(service.Address, dir);

        var id = PlayFabLogin.GetDeviceID();

        Assert.Matches("^[0-9A-F]{32}$", id);
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(dir, DeviceKeyStore.FileName + ".unreadable")));
        Assert.Equal(id, PlayFabLogin.GetDeviceID());
        Assert.Contains(device.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are broken JSON, an empty file and, for null, a deleted file. In all three the id
    /// has to come back from the previous copy, with a warning but without a notice to the player.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData(null)]
    public void A_damaged_or_missing_key_store_is_restored_from_its_previous_copy_and_the_account_stays(string? damage)
    {
        var dir = dirs.Make("restored");
        var keyStore = Path.Combine(dir, DeviceKeyStore.FileName);
        using var device = new GameDevice(service.Address, dir);
        var id = PlayFabLogin.GetDeviceID();
        var account = device.LoginWithDevice().PlayFabId;
        // Another write to the store, so that a previous copy holding the device id exists before
        // the damage is done.
        DeviceKeyStore.Set("other", "x");
        Assert.True(File.Exists(keyStore + ".previous"));

        if (damage is null)
            File.Delete(keyStore);
        else
            File.WriteAllText(keyStore, damage);

        // The same device is still running, so the id is looked up again after the damage; the
        // warning below shows that the restore took place.
        Assert.Equal(id, PlayFabLogin.GetDeviceID());
        Assert.Equal(account, device.LoginWithDevice().PlayFabId);
        Assert.Contains(device.Logs, l => l.Level == LogLevel.Warning && l.Message.EndsWith("it is restored from its previous copy.", StringComparison.Ordinal));
        // Read from the file itself: the restore must also repair the main key store, not just
        // answer this call.
        Assert.Equal(id, System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(keyStore))![PlayFabLogin.DeviceIdKey]);
        Assert.Equal("", CloudBackend.Status.Notice);
    }

    /// <summary>
    /// A new account is acceptable only when neither file can give the id back, and then the player
    /// must be told through the status notice and its tooltip. An error is logged and the damaged
    /// file is kept aside.
    /// </summary>
    [Fact]
    public void When_the_key_store_and_its_copy_are_both_lost_the_game_says_so_and_only_then_starts_a_new_account()
    {
        var dir = dirs.Make("lost");
        var keyStore = Path.Combine(dir, DeviceKeyStore.FileName);
        using var device = new GameDevice(service.Address, dir);
        var id = PlayFabLogin.GetDeviceID();
        var account = device.LoginWithDevice().PlayFabId;
        DeviceKeyStore.Set("other", "x");
        File.WriteAllText(keyStore, "garbage");
        // JSON that breaks off in the middle: the key is there but its value is missing, so the
        // copy is no help either.
        File.WriteAllText(keyStore + ".previous", "{ \"deviceID\": ");

        var newId = PlayFabLogin.GetDeviceID();

        Assert.NotEqual(id, newId);
        Assert.NotEqual(account, device.LoginWithDevice().PlayFabId);
        Assert.Contains(device.Errors, e => e.StartsWith("The key store that held this machine's device id is lost", StringComparison.Ordinal));
        Assert.Equal(PlayFabLogin.LostKeyStoreNotice, CloudBackend.Status.Notice);
        Assert.Contains(PlayFabLogin.LostKeyStoreNotice, CloudBackend.Status.Tooltip, StringComparison.Ordinal);
        Assert.Equal("garbage", File.ReadAllText(keyStore + ".unreadable"));
    }

    [Fact]
    public void A_key_store_that_cannot_be_written_still_lets_this_run_sign_in_with_one_id()
    {
        var dir = dirs.Make("read-only");
        using var device = new GameDevice(service.Address, dir);
        var keyStore = Path.Combine(dir, DeviceKeyStore.FileName);
        // A directory already sits where the temporary file would go, so creating that file fails
        // and the key store cannot be written.
        Directory.CreateDirectory(keyStore + ".tmp"); // the replacement file cannot be made

        var id = PlayFabLogin.GetDeviceID();
        var login = device.LoginWithDevice();

        // The file never comes into being, so the id can only be remembered in memory. Otherwise
        // each call would make a new id, and each login a new account.
        Assert.Equal(id, PlayFabLogin.GetDeviceID());
        Assert.Equal(login.PlayFabId, device.LoginWithDevice().PlayFabId);
        Assert.False(File.Exists(keyStore));
        Assert.Contains(device.Errors, e => e.StartsWith("The device id cannot be kept in the key store", StringComparison.Ordinal));
    }

    /// <summary>
    /// Before the login the query must fail with the same error code as other calls that need one.
    /// </summary>
    [Fact]
    public void The_server_time_is_the_back_ends_clock_in_utc_and_needs_a_login()
    {
        using var device = new GameDevice(service.Address, dirs.Make("time"));
        BackendError? refused = null;
        PlayFabInfoQuery.GetServerTime(_ => Assert.Fail("answered without a login"), e => refused = e);
        device.Pump(() => refused is not null);
        Assert.Equal(BackendErrorCode.UserisNotValid, refused!.Error);

        device.LoginWithDevice();
        DateTime? time = null;
        PlayFabInfoQuery.GetServerTime(t => time = t, e => Assert.Fail(e.GenerateErrorReport()));
        device.Pump(() => time is not null);

        Assert.Equal(DateTimeKind.Utc, time!.Value.Kind);
        // Duration gives the absolute difference, so a clock slightly ahead or behind both pass; a
        // minute leaves room for the request.
        Assert.InRange((time.Value - TimeProvider.System.GetUtcNow().UtcDateTime).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// Options with nothing but a data directory make CloudBootstrap start a back-end on the
    /// loopback address, with its database file in that directory. Logging in through it proves
    /// that it really answers.
    /// </summary>
    [Fact]
    public async Task With_no_back_end_configured_the_game_runs_its_own_with_its_database_in_the_data_directory()
    {
        var dir = dirs.Make("embedded");
        using var host = new HeadlessHost(dir);
        var bootstrap = await CloudBootstrap.StartAsync(new CloudOptions { DataDirectory = dir });
        try
        {
            // The await above may have resumed on another thread, while installing the client and
            // stepping the host belong to the main thread.
            MainThread.BindToCurrentThread();
            bootstrap.Install();
            Assert.True(bootstrap.IsEmbedded);
            Assert.True(bootstrap.BackendAddress.IsLoopback);
            Assert.True(File.Exists(Path.Combine(dir, Backend.Hosting.BackendServer.DatabaseFileName)));

            LoginResult? login = null;
            PlayFabLogin.LoginWithDeviceID(r => login = r, e => Assert.Fail(e.GenerateErrorReport()));
            // At least 1 ms passes per round, so this waits 20 seconds or more before giving up,
            // and the check below then fails instead of the test hanging.
            for (var i = 0; i < 20_000 && login is null; i++)
            {
                host.Step();
                Thread.Sleep(1);
            }
            Assert.NotNull(login);
            Assert.True(CloudBackend.IsClientLoggedIn);
        }
        finally
        {
            // In a finally block so that a failed check does not leave the installed client and
            // the running back-end to later tests; disposing also sets the static client back to
            // null.
            await bootstrap.DisposeAsync();
        }
        Assert.Null(CloudBackend.Client);
    }
}
