namespace Trevallo.Engine.Core;

/// <summary>
/// A scene load or unload in progress. A load takes <see cref="SceneLoader.LoadFrames"/> frames,
/// its progress climbing to 0.9; it holds there while <see cref="AllowSceneActivation"/> is false,
/// and on activation (at the end of a frame) the scene is built, progress becomes 1 and
/// <see cref="AsyncOperation.Completed"/> is raised. Operations run one after another in the order they were asked for.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly Func<SceneLoadOperation, Scene?> complete;
    private readonly int loadFrames;
    private readonly bool isLoad;
    private int framesDone;
    private bool completing;

    internal SceneLoadOperation(string sceneName, bool isLoad, int loadFrames, Func<SceneLoadOperation, Scene?> complete)
    {
        SceneName = sceneName;
        this.isLoad = isLoad;
        this.loadFrames = loadFrames;
        this.complete = complete;
    }

    public string SceneName { get; }

    /// <summary>While false, a finished load waits at progress 0.9 instead of activating (and holds back the operations after it).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene once done (null for an unload).</summary>
    public Scene? Scene { get; private set; }

    internal static SceneLoadOperation Done(string sceneName)
    {
        var op = new SceneLoadOperation(sceneName, isLoad: false, 0, _ => null);
        op.FinishNow();
        return op;
    }

    /// <summary>True while the next tick moves this operation on (it is neither done nor held before activation).</summary>
    internal bool Advancing => !IsDone && (framesDone < loadFrames || !isLoad || AllowSceneActivation);

    internal override bool Tick()
    {
        if (IsDone)
            return true;
        if (framesDone < loadFrames)
        {
            framesDone++;
            Progress = 0.9f * framesDone / loadFrames;
        }
        if (framesDone < loadFrames || (isLoad && !AllowSceneActivation))
            return false;
        FinishNow();
        return true;
    }

    private void FinishNow()
    {
        // Once only, even if a listener of the scene events throws half-way.
        if (completing)
            return;
        completing = true;
        try
        {
            Scene = complete(this);
        }
        finally
        {
            Finish();
        }
    }
}
