using Trevallo.Engine;
using Trevallo.Kits;

namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class StartsceneLoginTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    private readonly TempDirs dirs = new();
    private readonly List<double> errors = [];
    private readonly List<double> completions = [];

    public void Dispose() => dirs.Dispose();

    [Fact]
    public void Without_network_failures_come_every_second_the_fourth_completes_and_the_retries_go_on_until_a_login_succeeds()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        Network.ReachabilityOverride = false;
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);
        var start = device.Host.Elapsed;

        login.Login();
        device.Host.Advance(5.5);

        var at = errors.Select(t => t - start).ToArray();
        Assert.Equal(6, at.Length);
        for (var i = 0; i < at.Length; i++)
            Assert.InRange(at[i], i - 0.001, i + 0.05 + (0.02 * i));
        Assert.Equal(at.Skip(3), completions.Select(t => t - start).ToArray());
        Assert.True(login.IsLoggedIn);
        Assert.Equal(6, login.curRetries);
        Assert.Contains(device.Logs, l => l.Message == "User can NOT login, no internet connection...");
        Assert.Equal(3, device.Logs.Count(l => l.Message == "Retries expired, forcing finish."));
        Assert.False(CloudBackend.IsClientLoggedIn);

        // The network comes back: the next retry signs in and completes once more; then the retries stop.
        Network.ReachabilityOverride = true;
        device.Pump(() => completions.Count == 4);
        device.Settle();
        var errorsBefore = errors.Count;
        device.Host.Advance(3);
        Assert.True(CloudBackend.IsClientLoggedIn);
        Assert.Equal(4, completions.Count);
        Assert.Equal(errorsBefore, errors.Count);
    }

    [Fact]
    public void A_first_launch_signs_in_with_the_device_loads_the_title_data_finds_no_cloud_save_and_completes_once()
    {
        service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "4500");
        try
        {
            using var device = new GameDevice(service.Address, dirs.Make("device"));
            var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

            login.Login();
            device.Pump(() => login.IsLoggedIn);
            device.Settle();

            Assert.Single(completions);
            Assert.Empty(errors);
            Assert.Equal(4500, PlayFabTitleData.StartingBalance);
            Assert.Equal("Player #" + PlayFabUserData.CurrentPlayfabID, PlayFabUserData.DisplayName);
            var order = device.Logs.Select(l => l.Message).Where(m =>
                m.StartsWith("User can NOT login with Facebook", StringComparison.Ordinal) || m.StartsWith("Successfully logged in.", StringComparison.Ordinal)
                || m == "PlayFab loaded titleData:" || m == "PlayFab DownloadPlayerPrefKeys" || m == "No data was found on the playfab server.").ToArray();
            Assert.Equal(5, order.Length);
            Assert.StartsWith("User can NOT login with Facebook", order[0], StringComparison.Ordinal);
            Assert.StartsWith("Successfully logged in. \nData: \nPlayfabID: " + PlayFabUserData.CurrentPlayfabID, order[1], StringComparison.Ordinal);
            Assert.EndsWith("NewAccount: True", order[1], StringComparison.Ordinal);
            Assert.Equal(["PlayFab loaded titleData:", "PlayFab DownloadPlayerPrefKeys", "No data was found on the playfab server."], order[2..]);
        }
        finally
        {
            service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "4000");
        }
    }

    [Theory]
    [InlineData(2, 1, 3, 1)]
    [InlineData(4, 2, 5, 2)]
    public void A_failed_download_is_retried_as_a_download_and_after_the_third_failure_as_a_whole_new_login(
        int failures, int expectedLogins, int expectedDownloads, int expectedCompletions)
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        using var network = new FailingUserDataReads(failures);
        using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: network);
        CloudBackend.Client = client;
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

        login.Login();
        device.Pump(() => network.Dropped > failures);
        device.Pump(() => device.Logs.Any(l => l.Message == "No data was found on the playfab server."));
        device.Settle();

        Assert.Equal(failures, errors.Count);
        Assert.Equal(expectedLogins, device.Logs.Count(l => l.Message.StartsWith("Successfully logged in.", StringComparison.Ordinal)));
        Assert.Equal(expectedDownloads, device.Logs.Count(l => l.Message == "PlayFab DownloadPlayerPrefKeys"));
        Assert.Equal(expectedCompletions, completions.Count);
        Assert.Equal(failures, device.Logs.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("Downloading the cloud save failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_who_last_used_facebook_tries_it_once_per_process_then_signs_in_with_the_device()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        GlobalsAccessor.FacebookLogged = true;
        var facebookTries = 0;
        PlayFabLogin.FacebookSignIn = (_, _, _, onFailure) =>
        {
            facebookTries++;
            onFailure(new BackendError(BackendErrorCode.FacebookAPIError, "Facebook Authentification or Initialization Failed"));
        };
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

        login.Login();
        device.Pump(() => login.IsLoggedIn);
        device.Settle();

        Assert.Equal(1, facebookTries);
        Assert.True(login.didFacebookLoginTry);
        Assert.Single(errors);
        Assert.Single(completions);
        Assert.True(CloudBackend.IsClientLoggedIn);
        Assert.Contains(device.Logs, l => l.Message == "User can login with Facebook, logging in with facebook...");
        Assert.Contains(device.Logs, l => l.Message == "User can NOT login with Facebook, logging in with DeviceID...");
    }

    [Fact]
    public void A_linked_apple_account_downloads_with_a_forced_merge()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        SettingsStore.Current.SetString(PlayerPrefKeysNotSync.APPLE_SIGN_IN_USER_ID, "apple-user");
        // The Apple kit signs in and reports a link to the account this device is on.
        PlayFabLogin.AppleSignIn = (_, onAccountsLinked, _, onFailure) => PlayFabLogin.LoginWithDeviceID(_ => onAccountsLinked(), onFailure);
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

        login.Login();
        device.Pump(() => login.IsLoggedIn);

        Assert.True(login.didLinkFacebook);
        Assert.Contains(device.Logs, l => l.Message == "Successfully linked apple with Playfab.");
        // Forced, the empty cloud goes to the dialog, which keeps the local save without asking.
        Assert.Contains(device.Logs, l => l.Message == "REMOTE DATA IS EMPTY");
        Assert.Single(completions);
    }

    [Fact]
    public void The_login_object_is_one_per_process_and_survives_scene_changes()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        SceneLoader.RegisterBuilder(SceneNames.Startscene, 0, scene => StartsceneLogin.Provide(scene));
        SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene => scene.CreateRoot("Lobby content"));
        SceneLoader.LoadScene(SceneNames.Startscene);
        device.Host.Step();
        var first = StartsceneLogin.instance;

        SceneLoader.LoadScene(SceneNames.Lobby);
        device.Host.Step();
        SceneLoader.LoadScene(SceneNames.Startscene);
        device.Host.Step();

        Assert.NotNull(first);
        Assert.Same(first, StartsceneLogin.instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(SceneLoader.PersistentScene, first.SceneObject.Scene);
        var copy = SceneLoader.ActiveScene.CreateRoot("Second").AddBehaviour<StartsceneLogin>();
        device.Host.Step();
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(first, StartsceneLogin.instance);
    }

    private StartsceneLogin Watch(StartsceneLogin login, HeadlessHost host)
    {
        login.OnError.AddListener(() => errors.Add(host.Elapsed));
        login.LoginComplete.AddListener(() => completions.Add(host.Elapsed));
        return login;
    }
}
