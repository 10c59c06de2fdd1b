namespace Trevallo.Tests.Debug;

/// <summary>The real "Game" scene with its debug tools on a headless host, and a recorder of the log.</summary>
public abstract class DebugTable : IDisposable
{
    private protected readonly HeadlessHost host = new();
    private protected readonly List<string> log = [];
    private protected GameSceneContext table = null!;
    private protected DebugMenu menu = null!;

    /// <summary>The menu's actions of parts that may be absent; a test replaces them before it opens the table.</summary>
    private protected DebugActions actions = DebugActions.Game();
    private readonly Action<LogLevel, string> sink;

    protected DebugTable()
    {
        sink = (_, message) => log.Add(message);
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected void OpenTable()
    {
        FreeBonusFixture.CollectedAMomentAgo();
        SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene =>
        {
            table = GameSceneBuilder.Build(scene, TestTables.WithoutTutorial() with { Debug = actions });
            menu = table.DebugMenu!;
        });
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        host.Step();
    }

    /// <summary>Presses Ctrl+Shift+D and runs the frame that takes it.</summary>
    private protected void PressMenuChord() => host.PressKey(Key.D, KeyModifiers.Control | KeyModifiers.Shift);

    private protected void OpenMenu()
    {
        PressMenuChord();
        Assert.True(menu.IsShown);
    }

    private protected SceneObject Find(string path) =>
        menu.SceneObject.FindChild(path) ?? throw new InvalidOperationException($"No \"{path}\" in the debug menu.");

    private protected SceneObject MenuButton(string name) => Find("Frame/Menu/" + name);

    private protected Text MenuText(string name) => Find("Frame/Menu/" + name).GetBehaviour<Text>()!;

    private protected int ButtonSounds => host.PlayedSounds.Count(s => s == AudioNames.SND_BUTTON1);
}
