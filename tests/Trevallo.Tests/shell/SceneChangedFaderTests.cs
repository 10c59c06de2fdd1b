/*
 * Follows SceneChangedFader, the overlay that covers scene changes, frame by frame. The
 * constructor launches the game, completes the login and waits for the lobby, because the fader's
 * instance comes out of that start. Tests set opacity or progress, ask for a change with GoToGame,
 * GoToLobby or GoStartscene, and call Record, which steps the host until the transition ends and
 * keeps scene, opacity and progress for each frame. The assertions then read this list, so they
 * depend on the exact frame in which something happens.
 */
namespace Trevallo.Tests.Shell;

[Collection("Host")]
public sealed class SceneChangedFaderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneChangedFader fader;

    public SceneChangedFaderTests()
    {
        // Must be stored before the launch, so that the start leads to the lobby with the tutorial
        // counted as done.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var login = ShellScenes.Launch(host);
        login.Complete();
        host.RunUntil(() => ShellScenes.ActiveName == SceneNames.Lobby, maxFrames: 300);
        fader = SceneChangedFader.Instance!;
    }

    public void Dispose() => host.Dispose();

    private sealed record FrameView(string Scene, float Opacity, float Progress);

    /// <summary>Steps until the transition is over, recording what each frame ends with.</summary>
    private List<FrameView> Record()
    {
        var frames = new List<FrameView>();
        // The state is read after each step, so the list leaves out what holds between the request
        // and the first step; tests that need it read the fader directly. The limit of 600 frames
        // turns a hung transition into a failure instead of an endless loop.
        while (fader.IsTransitioning)
        {
            host.Step();
            frames.Add(new FrameView(ShellScenes.ActiveName, fader.Opacity, fader.Progress));
            Assert.True(frames.Count < 600, "the transition did not end");
        }
        return frames;
    }

    [Fact]
    public void Continuing_from_half_way_never_moves_the_bar_backwards()
    {
        fader.Opacity = 1f;
        fader.MoveProgressTo(0.5f);
        var values = new List<float> { fader.Progress };

        // Progress is sampled once before the call, once right after it and then per frame, so a
        // reset made inside GoToGame itself would be caught too.
        fader.GoToGame(continueLoadingScreen: true);
        values.Add(fader.Progress);
        values.AddRange(Record().Select(f => f.Progress));

        for (var i = 1; i < values.Count; i++)
            Assert.True(values[i] >= values[i - 1], $"the bar went from {values[i - 1]} back to {values[i]}");
        Assert.All(values, v => Assert.InRange(v, 0.5f, 1f));
        Assert.Equal(1f, values[^1]);
        Assert.Equal(SceneNames.Game, ShellScenes.ActiveName);
    }

    /// <summary>
    /// With continueLoadingScreen the bar starts where it stood; without it, it starts from 0,
    /// whatever it showed before (0.7 in the last case).
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 0.8f, 0.8f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0.7f, 0f)]
    public void The_bar_runs_through_the_unload_then_three_tenths_plus_seven_tenths_of_the_load_of_what_is_left(
        bool continueLoadingScreen, float barBefore, float start)
    {
        fader.Opacity = 1f;
        fader.MoveProgressTo(barBefore);

        fader.GoToLobby(continueLoadingScreen);
        var progress = Record().Select(f => f.Progress).ToList();

        // The engine unloads in one frame (its progress reads 0 until done) and loads in equal
        // steps up to 0.9 before it activates; the load continues from where the unload left the bar.
        var expected = new List<float> { start };
        // The load's share is scaled to what is left of the bar. From 0.5 the first load frame
        // gives 0.5 + 0.3 * 0.5 = 0.65; from 0.8 it gives 0.8 + 0.3 * 0.2 = 0.86. The last frame
        // jumps to 1 when the scene activates.
        for (var i = 0; i < SceneLoader.LoadFrames; i++)
            expected.Add(start + ((0.3f + (0.7f * 0.9f * i / SceneLoader.LoadFrames)) * (1f - start)));
        expected.Add(1f);
        Assert.Equal(expected, progress, (x, y) => Math.Abs(x - y) < 1e-5f);
        Assert.All(progress.Take(1), p => Assert.InRange(p, start, start + (0.3f * (1f - start))));
    }

    [Fact]
    public void Going_to_the_table_fades_the_overlay_in_over_a_quarter_second_from_an_empty_bar()
    {
        fader.MoveProgressTo(0.7f);

        fader.GoToGame();
        // Both values are read before any step: the call itself empties the bar, and the fade has
        // not begun yet.
        Assert.Equal(0f, fader.Progress);
        Assert.Equal(0f, fader.Opacity);
        var frames = Record();

        var fade = frames.TakeWhile(f => f.Scene == SceneNames.Lobby && f.Opacity < 1f).Select(f => f.Opacity).ToList();
        Assert.Equal(14, fade.Count); // 15 frames of 1/60 s reach 0.25 s; the 15th sets exactly 1
        for (var i = 0; i < fade.Count; i++)
            Assert.Equal((i + 1) / 15f, fade[i], 1e-4f);
        // Index 14 is the 15th frame: the overlay becomes fully opaque and the loading scene is
        // already active by the end of that same step, so the lobby is never swapped out under a
        // half-transparent overlay.
        Assert.Equal(new FrameView(SceneNames.EmptyLoadingScene, 1f, 0f), frames[fade.Count]);
        Assert.Equal(SceneNames.Game, ShellScenes.ActiveName);
    }

    [Fact]
    public void The_overlay_stays_opaque_on_the_loading_scene_and_clears_in_the_frame_the_table_is_active()
    {
        fader.GoToGame();
        var frames = Record();

        var loading = frames.Where(f => f.Scene == SceneNames.EmptyLoadingScene).ToList();
        Assert.NotEmpty(loading);
        Assert.All(loading, f => Assert.Equal(1f, f.Opacity));
        var firstOnTable = frames.First(f => f.Scene == SceneNames.Game);
        Assert.Equal(0f, firstOnTable.Opacity);
        Assert.Null(SceneLoader.GetSceneByName(SceneNames.Lobby));
    }

    [Fact]
    public void Going_to_the_lobby_skips_the_fade()
    {
        // Going to the lobby does not fade the overlay in, so the test makes it opaque first.
        fader.Opacity = 1f;
        fader.GoToLobby(continueLoadingScreen: true);

        var frames = Record();

        Assert.All(frames.TakeWhile(f => f.Scene != SceneNames.Lobby), f => Assert.Equal(1f, f.Opacity));
        Assert.Equal(0f, fader.Opacity);
    }

    [Fact]
    public void Going_back_to_the_start_scene_keeps_the_overlay_over_it()
    {
        fader.GoStartscene();
        // Record returns once the transition is over, yet the overlay stays opaque with a full
        // bar, unlike after a change to the lobby or the table.
        Record();

        Assert.Equal(SceneNames.Startscene, ShellScenes.ActiveName);
        Assert.Equal(1f, fader.Opacity);
        Assert.Equal(1f, fader.Progress);
    }

    [Fact]
    public void A_second_change_asked_for_while_one_runs_is_refused()
    {
        fader.GoToGame();
        fader.GoToLobby(continueLoadingScreen: true);
        Record();

        // The extra frames would let a queued lobby change come through; the second request must
        // be dropped, not postponed.
        host.StepFrames(10);
        Assert.Equal(SceneNames.Game, ShellScenes.ActiveName);
    }

    [Fact]
    public void Setting_the_progress_stops_the_text_cycling()
    {
        fader.loadingText!.StartAnimation();
        Assert.True(fader.loadingText.IsAnimating);

        fader.MoveProgressTo(0.4f);

        Assert.False(fader.loadingText.IsAnimating);
        Assert.Equal(0.4f, fader.Progress);
        Assert.Equal(0.4f, fader.progressBar!.fill!.FillAmount);
    }

    [Fact]
    public void The_cleared_overlay_lets_taps_through_and_the_opaque_one_blocks_them()
    {
        var scene = SceneLoader.ActiveScene;
        var root = scene.CreateRoot("Under");
        root.AddBehaviour<Canvas>();
        var target = new SceneObject("Target", root);
        target.Transform.SizeDelta = new System.Numerics.Vector2(300, 200);
        target.AddBehaviour<Image>();
        var button = target.AddBehaviour<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        host.Tap(target);
        Assert.Equal(1, clicks);

        // Opacity alone decides whether the overlay takes taps: nothing else changes between the
        // tap that counts and the one that throws.
        fader.Opacity = 1f;
        Assert.ThrowsAny<Exception>(() => host.Tap(target));
        Assert.Equal(1, clicks);
    }
}
