/*
 * Drives the start scene's login on a headless host whose clock the tests move, and checks when it
 * fails, retries and completes. A typical test builds a GameDevice, puts a client with a faulty
 * network in CloudBackend.Client where needed, passes the login through Watch, calls Login and
 * pumps until a condition holds. Watch notes the host time of errors and completions, and the
 * assertions read those two lists as a schedule. The delay rules are also checked directly through
 * RetryDelay.After.
 */
namespace Trevallo.Tests.Cloud;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the
/// client, the login instance, the settings and the network override are static and would be shared
/// by parallel tests.
/// </summary>
[Collection("Host")]
public sealed class StartsceneLoginTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    private readonly TempDirs dirs = new();
    /// <summary>
    /// Host seconds, not wall-clock time. xUnit creates a new instance for each test case, so both
    /// lists start empty.
    /// </summary>
    private readonly List<double> errors = [];
    private readonly List<double> completions = [];

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the device that works in these directories.
    /// </summary>
    public void Dispose() => dirs.Dispose();

    [Fact]
    public void Without_network_the_first_failures_come_every_second_then_ever_more_slowly_the_fourth_completes_and_the_retries_go_on()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        // The service keeps running; only the reachability answer is overridden, so setting it to
        // true later is enough to bring the network back.
        Network.ReachabilityOverride = false;
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);
        // Has to be set before Login, since the first failure comes at once and its successors are
        // timed from there.
        login.Jitter = new MiddleOfTheSpread();
        var start = device.Host.Elapsed;

        login.Login();
        // 130 seconds take in the tenth failure at 125; the eleventh would be due at about 185.
        device.Host.Advance(130);

        // The gaps are 1, 1, 1, 2, 4, 8, 16, 32 and 60 seconds: three steady waits, then doubling,
        // with the last held at 60 where doubling would give 64.
        double[] expected = [0, 1, 2, 3, 5, 9, 17, 33, 65, 125];
        var at = errors.Select(t => t - start).ToArray();
        Assert.Equal(expected.Length, at.Length);
        // A retry that fires slightly late delays those after it, so the upper tolerance grows
        // with the index, from 0.05 seconds to 0.23 for the tenth failure. Early firing is hardly
        // tolerated.
        for (var i = 0; i < at.Length; i++)
            Assert.InRange(at[i], expected[i] - 0.001, expected[i] + 0.05 + (0.02 * i));
        // The first three failures complete nothing, but the fourth and those after it do, so ten
        // failures give seven completions, at the same moments as their errors.
        Assert.Equal(at.Skip(3), completions.Select(t => t - start).ToArray());
        Assert.True(login.IsLoggedIn);
        Assert.Contains(device.Logs, l => l.Message == "User can NOT login, no internet connection...");
        Assert.Equal(CloudStatus.State.Offline, CloudBackend.Status.Current);
        Assert.False(CloudBackend.IsClientLoggedIn);

        // The network comes back: the next retry signs in and completes once more; then the retries stop.
        Network.ReachabilityOverride = true;
        // The clock moves from 130 to about 191 seconds, past the retry due near 185. Its success
        // is the eighth completion, which is expected.Length - 2.
        device.Host.Advance(61);
        device.Pump(() => completions.Count == expected.Length - 2);
        device.Settle();
        var errorsBefore = errors.Count;
        // More than twice the longest wait of 60 seconds, so a retry still scheduled would show up
        // as a further error or completion.
        device.Host.Advance(130);
        Assert.True(CloudBackend.IsClientLoggedIn);
        Assert.Equal(expected.Length - 2, completions.Count);
        Assert.Equal(errorsBefore, errors.Count);
        Assert.Equal(CloudStatus.State.Synced, CloudBackend.Status.Current);
    }

    /// <summary>
    /// The first three waits stay at 1 second even with jitter 0. From the fourth on, the jitter
    /// spreads the wait by a fifth either way: 2 seconds become 1.6 at 0 and 2.4 near 1. The cap of
    /// 60 holds before the spread, as 60 * 0.8 gives 48, and again after it, as 72 comes back to
    /// 60. The 400 row makes sure that the doubling does not overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1.0)]
    [InlineData(2, 0, 1.0)]
    [InlineData(3, 0.5, 2.0)]
    [InlineData(3, 0.0, 1.6)]
    [InlineData(3, 0.999999, 2.4)]
    [InlineData(6, 0.5, 16.0)]
    [InlineData(9, 0.5, 60.0)]
    [InlineData(9, 0.999999, 60.0)]
    [InlineData(9, 0.0, 48.0)]
    [InlineData(400, 0.5, 60.0)]
    public void The_wait_grows_from_the_fourth_failure_with_a_spread_and_a_cap(int failuresBefore, double jitter, double expected)
    {
        Assert.Equal(expected, RetryDelay.After(failuresBefore, null, jitter), 3);
    }

    /// <summary>
    /// The longer of the two waits wins: 7 seconds asked beats an own wait of 1, but not one of 16.
    /// The request is itself limited to 600 seconds, so an absurd value cannot park the login.
    /// </summary>
    [Theory]
    [InlineData(0, 7.0, 7.0)]
    [InlineData(6, 7.0, 16.0)]
    [InlineData(0, 100000.0, 600.0)]
    public void A_retry_after_from_the_back_end_is_a_floor(int failuresBefore, double retryAfter, double expected)
    {
        var error = new BackendError(BackendErrorCode.TooManyRequests, "slow down") { RetryAfter = TimeSpan.FromSeconds(retryAfter) };
        Assert.Equal(expected, RetryDelay.After(failuresBefore, error, 0.5), 3);
    }

    [Theory]
    [InlineData(429, 1304)]
    [InlineData(503, 1399)]
    public void A_login_answered_with_retry_after_waits_as_long_as_asked(int status, int code)
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        using var network = new BusyBackend(status, code, retryAfterSeconds: 7, busyAnswers: 1);
        using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, handler: network);
        CloudBackend.Client = client;
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);
        var start = device.Host.Elapsed;

        login.Login();
        device.Pump(() => errors.Count == 1);
        // The own wait after a first failure would be 1 second, so a single login after 6.5
        // seconds proves that the answer's 7 seconds were kept. The next second crosses that mark.
        device.Host.Advance(6.5);
        Assert.Equal(1, network.Logins);
        device.Host.Advance(1);
        device.Pump(() => login.IsLoggedIn);
        Assert.Equal(2, network.Logins);
        // Measured from before the first attempt, so time spent pumping is included; hence the
        // slack of 2 seconds above the 7.
        Assert.InRange(completions[0] - start, 7, 9);
        Assert.Single(errors);
    }

    [Fact]
    public void A_title_id_the_back_end_does_not_serve_is_not_retried_logged_once_and_told_to_the_player()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        using var client = new BackendClient(service.Address, "ZZZZZ");
        CloudBackend.Client = client;
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

        login.Login();
        device.Pump(() => login.IsLoggedIn);
        // Twice the longest ordinary wait, so a scheduled retry would have added a second error by
        // now.
        device.Host.Advance(120);
        device.Settle();

        Assert.Single(errors);
        // The refusal still completes the login, so the player is let into the game instead of
        // being held at the start scene.
        Assert.Single(completions);
        Assert.Single(device.Logs, l => l.Level != LogLevel.Info);
        Assert.Contains("InvalidTitleId (1004)", device.Errors.Single(), StringComparison.Ordinal);
        Assert.Equal(CloudStatus.State.Refused, CloudBackend.Status.Current);
        Assert.Contains("title id", CloudBackend.Status.Tooltip, StringComparison.Ordinal);
        Assert.Single(device.Logs, l => l.Message.StartsWith("User can NOT login with Facebook", StringComparison.Ordinal));
    }

    [Fact]
    public void A_back_end_that_never_answers_lets_the_game_go_on_offline_after_the_first_time_out()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        using var silent = new SilentBackend();
        // The short time-out keeps the test quick, because the wait for an answer passes in real
        // time.
        using var client = new BackendClient(silent.Address, CloudOptions.DefaultTitleId, TimeSpan.FromMilliseconds(300));
        CloudBackend.Client = client;
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

        login.Login();
        device.Pump(() => login.IsLoggedIn);

        Assert.Single(errors);
        // One failure is enough here, whereas an unreachable network completes only at its fourth.
        Assert.Single(completions);
        Assert.Equal(CloudStatus.State.Offline, CloudBackend.Status.Current);
        Assert.Contains("does not answer", CloudBackend.Status.Tooltip, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_launch_signs_in_with_the_device_loads_the_title_data_finds_no_cloud_save_and_completes_once()
    {
        // Differs from the 4000 restored below, so reading 4500 later proves that the value came
        // from the back-end.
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
            // Keeps only the milestone messages, in logged order, so unrelated log lines do not
            // disturb the check of the sequence.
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
            // The service is shared by the tests of this class, so the entry is put back even when
            // an assertion fails.
            service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "4000");
        }
    }

    /// <summary>
    /// With 2 failures, downloads 1 and 2 fail and the third succeeds under the same login. With 4,
    /// the third failure leads to a second login, under which download 4 fails and download 5
    /// succeeds.
    /// </summary>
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
        // Lets late work finish, so that the exact counts below would also catch one login,
        // download or completion too many.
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
        // This remembered flag is what makes Login choose Facebook first; the replacement sign-in
        // below then fails at once.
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
        // The Facebook failure counts as an error, yet the device sign-in follows without a second
        // call to Login.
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
        // A stored Apple user id sends Login down the Apple path.
        SettingsStore.Current.SetString(PlayerPrefKeysNotSync.APPLE_SIGN_IN_USER_ID, "apple-user");
        // The Apple kit signs in and reports a link to the account this device is on.
        PlayFabLogin.AppleSignIn = (_, onAccountsLinked, _, onFailure) => PlayFabLogin.LoginWithDeviceID(_ => onAccountsLinked(), onFailure);
        var login = Watch(StartsceneLogin.Provide(SceneLoader.CreateScene("Startscene")), device.Host);

        login.Login();
        device.Pump(() => login.IsLoggedIn);

        // The flag is named after Facebook but is set for a linked Apple account as well.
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
        // The builder calls Provide on each load of the start scene, so the second load below has
        // to be given the existing login and not a new one.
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
        // Living in the persistent scene is what keeps the object alive when the active scene is
        // replaced.
        Assert.Same(SceneLoader.PersistentScene, first.SceneObject.Scene);
        // Adds a rival behaviour without going through Provide. After one step its whole scene
        // object is gone and the static instance is unchanged.
        var copy = SceneLoader.ActiveScene.CreateRoot("Second").AddBehaviour<StartsceneLogin>();
        device.Host.Step();
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(first, StartsceneLogin.instance);
    }

    /// <summary>Every retry wait at the middle of its spread, so the schedule can be read off exactly.</summary>
    private sealed class MiddleOfTheSpread : Random
    {
        public override double NextDouble() => 0.5;
    }

    /// <summary>
    /// Call this before Login: without a network the first error is raised at time 0 and would
    /// otherwise be missed. It returns the same login so that it can wrap Provide.
    /// </summary>
    private StartsceneLogin Watch(StartsceneLogin login, HeadlessHost host)
    {
        login.OnError.AddListener(() => errors.Add(host.Elapsed));
        login.LoginComplete.AddListener(() => completions.Add(host.Elapsed));
        return login;
    }
}
