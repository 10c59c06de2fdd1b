/*
 * Runs the start scene on a headless host and checks its startup sequence: the wait for the login,
 * the choice of the first playing scene, the session count, the overlay and the audio. A test
 * writes settings or static switches first, then calls ShellScenes.Launch, which loads the scene
 * and returns a login that stays open until Complete is called. After that only stepping the host
 * moves time on, so delays are measured in simulated seconds. Settings, clocks and scenes are
 * reached through static members, so whatever a test prepares has to be in place before the
 * launch.
 */
namespace Trevallo.Tests.Shell;

/// <summary>
/// The shared collection keeps xUnit from running these classes in parallel, which matters because
/// the settings, the log and the loaded scenes are static.
/// </summary>
[Collection("Host")]
public sealed class StartsceneTests : IDisposable
{
    /// <summary>
    /// One frame at sixty a second, the unit for the timing tolerances below: two frames are about
    /// 0.033 seconds.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly List<string> infos = [];
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;
    /// <summary>
    /// Not readonly, because the session test replaces it with a new host for each launch; Dispose
    /// then ends whichever host is current.
    /// </summary>
    private HeadlessHost host = new();

    public StartsceneTests()
    {
        sink = (level, message) =>
        {
            if (level == LogLevel.Info)
                infos.Add(message);
        };
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
    }

    [Theory]
    [InlineData(false, SceneNames.Game)]
    [InlineData(true, SceneNames.Lobby)]
    public void The_first_playing_scene_is_the_table_until_the_tutorial_is_completed(bool tutorialCompleted, string expected)
    {
        // The false case writes nothing, so it also shows that a missing key counts as a tutorial
        // not completed.
        if (tutorialCompleted)
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var login = ShellScenes.Launch(host);

        login.Complete();
        // The limit of 300 frames is five seconds at sixty a second, well past the delay of about
        // one second after the login.
        host.RunUntil(() => ShellScenes.ActiveName != SceneNames.Startscene, maxFrames: 300);

        Assert.Equal(expected, ShellScenes.ActiveName);
        Assert.Equal(1, login.LoginCalls);
    }

    [Fact]
    public void A_running_tutorial_also_sends_a_completed_player_to_the_table()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        // This flag outweighs the stored completion, which alone would lead to the lobby.
        TutorialHandler.TutorialBonusIsActive = true;
        var login = ShellScenes.Launch(host);

        login.Complete();
        host.RunUntil(() => ShellScenes.ActiveName != SceneNames.Startscene, maxFrames: 300);

        Assert.Equal(SceneNames.Game, ShellScenes.ActiveName);
    }

    [Fact]
    public void Every_launch_counts_a_session_and_the_first_start_date_is_set_once()
    {
        // All three hosts use this directory, so the settings of one launch are there for the
        // next; the random name keeps runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "trevallo-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            var firstDates = new List<string>();
            for (var launch = 1; launch <= 3; launch++)
            {
                // The previous host ends before the next one opens the same directory. On the
                // first pass this ends the host the field was created with.
                host.Dispose();
                host = new HeadlessHost(dir, HeadlessHost.DefaultStartUtc.AddDays(launch));
                ShellScenes.Launch(host);

                Assert.Equal(launch, GlobalsAccessor.PlayedSessions);
                firstDates.Add(SettingsStore.Current.GetString(PlayerPrefKeys.FIRST_START_DATE));
            }

            // The first launch runs one day after the default start, so that date must still be
            // stored after launches two and three, which run one and two days later.
            var expected = ValueText.Write(HeadlessHost.DefaultStartUtc.AddDays(1).ToLocalTime());
            Assert.All(firstDates, date => Assert.Equal(expected, date));
        }
        finally
        {
            // The host goes before its directory is deleted. The class's Dispose ends it a second
            // time, so disposing a host has to be repeatable.
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_stored_first_start_date_that_is_empty_counts_as_none_and_is_set()
    {
        // The key exists here but holds no text, which is a different case from a key that was
        // never written.
        SettingsStore.Current.SetString(PlayerPrefKeys.FIRST_START_DATE, "");

        ShellScenes.Launch(host);

        Assert.Equal(ValueText.Write(HeadlessHost.DefaultStartUtc.ToLocalTime()), SettingsStore.Current.GetString(PlayerPrefKeys.FIRST_START_DATE));
    }

    // The device set five hours forward, a trusted time known: the date is the trusted one as Berlin shows it in summer.
    [Fact]
    public void The_first_start_date_is_the_trusted_time_on_the_devices_wall_clock()
    {
        DeviceClock.UseZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        DeviceClock.SetOffset(TimeSpan.FromHours(5));
        TrustedClock.SetTrustedUtc(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));

        ShellScenes.Launch(host);

        // 10:00 UTC is 12:00 in Berlin in July, two hours ahead; the five-hour device offset must
        // not show in the result.
        Assert.Equal(ValueText.Write(new DateTime(2026, 7, 1, 12, 0, 0)), SettingsStore.Current.GetString(PlayerPrefKeys.FIRST_START_DATE));
    }

    [Theory]
    [InlineData(true, 1.0)]
    [InlineData(false, 1.1)]
    public void The_first_playing_scene_starts_loading_a_second_after_the_login_or_a_tenth_more_without_network(bool reachable, double delay)
    {
        Network.ReachabilityOverride = reachable;
        var login = ShellScenes.Launch(host);
        // Time passes before the login completes, so a delay counted from the launch instead of
        // the login would come out half a second short.
        host.Advance(0.5);

        var completedAt = host.Elapsed;
        login.Complete();
        host.RunUntil(() => ShellScenes.Controller is { HasLoadedGame: true }, maxFrames: 300);
        var waited = host.Elapsed - completedAt;

        // The upper bound allows two frames for the load to be noticed: 1.0 to about 1.033 with
        // network, 1.1 to about 1.133 without. The ranges do not overlap, so the two cases cannot
        // be confused.
        Assert.InRange(waited, delay - 1e-6, delay + (2 * Frame) + 1e-6);
        Assert.Equal(!reachable, infos.Contains("Internet not reachable"));
    }

    [Fact]
    public void Nothing_is_loaded_before_the_login_completes_and_meanwhile_no_sheet_goes_up_unless_drawn()
    {
        var login = ShellScenes.Launch(host);

        // Ten seconds is far beyond either delay, so a load that did not wait for the login would
        // have happened by now.
        host.Advance(10);

        Assert.Equal(SceneNames.Startscene, ShellScenes.ActiveName);
        Assert.False(ShellScenes.Controller!.HasLoadedGame);
        Assert.Equal(1, login.LoginCalls);
        Assert.True(SpriteSheets.UploadOnlyWhenDrawn);

        login.Complete();
        // No frame is stepped after Complete, so the switch has to be turned off within that call.
        Assert.False(SpriteSheets.UploadOnlyWhenDrawn);
    }

    [Fact]
    public void A_login_that_completes_again_later_does_not_load_a_second_time()
    {
        var login = ShellScenes.Launch(host);
        var activations = new List<string>();
        SceneLoader.ActiveSceneChanged.AddListener((_, next) => activations.Add(next.Name));

        login.Complete();
        // The second completion falls inside the one-second wait of the first. The three seconds
        // that follow leave room for a second load to show itself as another entry.
        host.Advance(0.5);
        login.Complete();
        host.Advance(3);

        Assert.Equal([SceneNames.Game], activations);
    }

    [Fact]
    public void Without_a_login_subsystem_the_first_playing_scene_follows_a_second_after_start()
    {
        ShellScenes.Register();
        StartsceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Startscene);

        // RunUntil returns the number of frames stepped, which Frame turns into seconds; 60 to 63
        // frames pass.
        var frames = host.RunUntil(() => ShellScenes.Controller is { HasLoadedGame: true }, maxFrames: 300);

        Assert.InRange(frames * Frame, 1.0 - 1e-6, 1.0 + (3 * Frame));
    }

    [Fact]
    public void The_overlay_covers_the_start_scene_and_clears_in_the_frame_the_first_playing_scene_is_active()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var login = ShellScenes.Launch(host);
        // Taken once before the scene change and read again after it, so the overlay has to
        // outlive the start scene.
        var fader = SceneChangedFader.Instance!;
        host.Advance(2);
        Assert.Equal(1f, fader.Opacity);
        Assert.True(fader.loadingText!.IsAnimating);

        login.Complete();
        var seen = new List<(string Scene, float Opacity)>();
        // Sampled after every single step, so the last entry belongs to the very frame in which
        // the lobby became active.
        while (ShellScenes.ActiveName != SceneNames.Lobby)
        {
            host.Step();
            seen.Add((ShellScenes.ActiveName, fader.Opacity));
        }

        Assert.All(seen.SkipLast(1), s => Assert.Equal((SceneNames.Startscene, 1f), s));
        Assert.Equal((SceneNames.Lobby, 0f), seen[^1]);
        Assert.False(fader.loadingText!.IsAnimating);
    }

    [Fact]
    public void Loading_the_start_scene_again_keeps_one_overlay_and_one_releaser_and_runs_the_sequence_again()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var login = ShellScenes.Launch(host);
        var fader = SceneChangedFader.Instance!;
        login.Complete();
        host.RunUntil(() => ShellScenes.ActiveName == SceneNames.Lobby, maxFrames: 300);

        SceneLoader.LoadSceneAsync(SceneNames.Startscene);
        host.RunUntil(() => ShellScenes.ActiveName == SceneNames.Startscene, maxFrames: 30);
        host.StepFrames(2);

        // The objects that outlive a scene stay single, while the session count and the login
        // calls reach two: the sequence ran again without doubling them.
        Assert.Same(fader, SceneChangedFader.Instance);
        Assert.False(fader.IsDestroyed);
        Assert.Equal(1, ShellScenes.Count<SceneChangedFader>());
        Assert.Equal(1, ShellScenes.Count<SpriteAtlasClearer>());
        Assert.Equal(1, ShellScenes.Count<VelNetwork>());
        Assert.Equal(2, GlobalsAccessor.PlayedSessions);
        Assert.Equal(2, login.LoginCalls);

        // The first overlay still does its work.
        fader.GoToGame();
        host.RunUntil(() => ShellScenes.ActiveName == SceneNames.Game, maxFrames: 300);
        Assert.Equal(0f, fader.Opacity);
    }

    [Fact]
    public void The_start_scene_keeps_the_screen_awake()
    {
        ShellScenes.Launch(host);

        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);
    }

    /// <summary>
    /// The stored volume works as a switch: any of the values above zero, such as 0.2 or 0.4, gives
    /// a category volume of 1, and zero gives 0. Music and effects are decided separately.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 0.4f, 0f, 1f)]
    [InlineData(0.2f, 0f, 1f, 0f)]
    public void The_music_loop_starts_and_each_category_is_full_or_silent_by_its_stored_volume(
        float musicVolume, float soundVolume, float musicCategory, float sfxCategory)
    {
        SettingsStore.Current.SetFloat(PlayerPrefKeys.MUSIC_VOLUME, musicVolume);
        SettingsStore.Current.SetFloat(PlayerPrefKeys.SOUND_VOLUME, soundVolume);

        ShellScenes.Launch(host);

        Assert.Equal(AudioNames.SND_GAME_LOOP, Audio.CurrentMusic);
        Assert.Contains(AudioNames.SND_GAME_LOOP, host.PlayedSounds);
        Assert.Equal(musicCategory, Audio.GetCategoryVolume(Audio.MusicCategory));
        Assert.Equal(sfxCategory, Audio.GetCategoryVolume(Audio.SfxCategory));
    }
}
