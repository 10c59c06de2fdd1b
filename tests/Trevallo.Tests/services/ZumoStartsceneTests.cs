/*
 * Launches the real start scene and checks that the package starts once and keeps ticking after
 * that scene is gone. Both tests complete the login that ShellScenes.Launch returns and run frames
 * until another scene is active. They then look at the log or count ticks.
 */
using Trevallo.Tests.Shell;

namespace Trevallo.Tests.Services;

/// <summary>The package's configuration object as the first scene places it.</summary>
[Collection("Host")]
public sealed class ZumoStartsceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];
    private readonly Action<LogLevel, string> sink;

    public ZumoStartsceneTests()
    {
        // Only the texts are kept, because these tests count messages and ignore their level.
        sink = (_, message) => log.Add(message);
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
    }

    [Fact]
    public void The_start_scene_starts_purchases_with_the_catalogue_once_however_often_it_is_loaded()
    {
        var login = ShellScenes.Launch(host);

        Assert.True(ZumoConfiguration.isInitialised);
        Assert.IsType<PurchaseHandlerGooglePlay>(Zumo.purchase.purchaseHandler);
        Assert.Equal(ZumoSettings.DefaultProductIds, Zumo.purchase.purchasingConfiguration!.productConfigurations.Select(p => p.id));
        Assert.StartsWith("https://", Zumo.platformString.GetString("storeURL"), StringComparison.Ordinal);

        login.Complete();
        host.RunUntil(() => ShellScenes.ActiveName != SceneNames.Startscene, maxFrames: 300);
        // Loading the scene again places a second configuration object: two awake lines, but still
        // one init and one updater.
        SceneLoader.LoadScene(SceneNames.Startscene);
        host.StepFrames(3);

        Assert.Equal(2, log.Count(l => l == "Zumo awake"));
        Assert.Equal(1, log.Count(l => l == "Zumo init"));
        Assert.Equal(1, ShellScenes.Count<ScriptUpdater>());
        Assert.Equal(1, log.Count(l => l.StartsWith("Unsupported platform: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_tick_outlives_the_start_scene()
    {
        ShellScenes.Launch(host).Complete();
        var ticks = 0;
        ScriptUpdater.OnUpdate.AddListener(() => ticks++);
        host.RunUntil(() => ShellScenes.ActiveName != SceneNames.Startscene, maxFrames: 300);
        host.StepFrames(3);
        // Ticks from before the scene change are discarded. Ten frames must then give exactly ten
        // ticks: fewer means that the updater died, more that a second one runs.
        ticks = 0;

        host.StepFrames(10);

        Assert.Null(SceneLoader.GetSceneByName(SceneNames.Startscene));
        Assert.Equal(10, ticks);
    }
}
