/*
 * Checks the life of a HeadlessHost: what a new one resets, how it retires a running one, how it
 * steps frames and what its data directory keeps. Engine time, scenes, settings and clocks are
 * static, so the tests mostly look at the host through those statics. That sharing is why the
 * class sits in the "Host" collection, whose tests xUnit does not run in parallel with one
 * another.
 */
namespace Trevallo.Engine.Tests.Host;

using Resources = Trevallo.Engine.Resources.Resources;

[Collection("Host")]
public sealed class HeadlessHostTests
{
    [Fact]
    public void A_new_host_starts_from_clean_static_state()
    {
        using (var first = new HeadlessHost())
        {
            Time.TimeScale = 0.5f;
            SceneLoader.RegisterBuilder("Lobby", 1, _ => { });
            Resources.Register("thing", "value");
            SettingsStore.Current.SetInt("KEY", 5);
            Application.TargetFrameRate = 30;
            DeviceClock.SetOffset(TimeSpan.FromHours(1));
            new SceneObject("leftover");
            Routines.Run(Endless());
            // Moves FrameCount off zero, so that the zero expected under the second host proves a
            // reset.
            first.StepFrames(3);
        }

        using var second = new HeadlessHost();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(-1, SceneLoader.GetBuildIndex("Lobby"));
        Assert.Null(Resources.Load<string>("thing"));
        Assert.False(SettingsStore.Current.HasKey("KEY"));
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.Equal(TimeSpan.Zero, DeviceClock.Offset);
        Assert.Empty(SceneLoader.ActiveScene.RootObjects);
        Assert.Equal(0, Routines.RunningCount);
    }

    [Fact]
    public void Static_state_registered_by_game_code_is_reset_too()
    {
        using (new HeadlessHost())
        {
            // The first use of Counter runs its static constructor, so the reset is registered
            // before the 3 is stored.
            Counter.Value = 3;
        }
        using (new HeadlessHost())
            Assert.Equal(0, Counter.Value);
    }

    [Fact]
    public void A_new_host_retires_one_left_running()
    {
        // Left undisposed on purpose: starting the next host must take over Current and make this
        // one throw when stepped.
        var leaked = new HeadlessHost();
        using var host = new HeadlessHost();
        Assert.Same(host, HeadlessHost.Current);
        Assert.Throws<ObjectDisposedException>(leaked.Step);
        host.Step();
    }

    [Fact]
    public void Advance_runs_whole_frames_and_RunUntil_names_the_condition_and_the_call_site()
    {
        using var host = new HeadlessHost();
        // One second makes 60 frames, so a frame lasts 1/60 s unless FrameDelta is set.
        host.Advance(1.0);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(1.0, Time.ElapsedTime, 9);

        // The condition can't hold, so RunUntil uses up its 5 frames before throwing, which gives
        // 60 + 5 = 65 below.
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => Time.FrameCount < 0, 5));
        Assert.Contains("Time.FrameCount < 0", error.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(HeadlessHostTests) + ".cs:", error.Message, StringComparison.Ordinal);
        Assert.Equal(65, Time.FrameCount);
    }

    [Fact]
    public void A_data_directory_holds_a_durable_settings_store()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trevallo-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(dir))
            {
                Assert.Equal(Path.GetFullPath(dir), Application.DataPath);
                SettingsStore.Current.SetString("NAME", "kept");
            }
            using (new HeadlessHost(dir))
                Assert.Equal("kept", SettingsStore.Current.GetString("NAME"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Played_sounds_are_recorded_in_order()
    {
        using var host = new HeadlessHost();
        host.RecordSound("SND_BUTTON1");
        host.RecordSound("SND_ADD_COINS");
        Assert.Equal(["SND_BUTTON1", "SND_ADD_COINS"], host.PlayedSounds);
    }

    private static System.Collections.IEnumerator Endless()
    {
        // Never finishes, so the routine is still running when the first host is disposed.
        while (true)
            yield return null;
    }

    private static class Counter
    {
        static Counter() => StaticState.Register(() => Value = 0);

        public static int Value { get; set; }
    }
}
