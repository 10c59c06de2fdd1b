using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// Releases the cached sprite sheets of the previous screens at every change of the active
/// scene, then asks the engine to free what nothing references. One per process: the first
/// becomes persistent, a later one removes itself.
/// </summary>
public sealed class SpriteAtlasClearer : Behaviour
{
    public static readonly IReadOnlyList<string> DefaultSheets = ["Global Symbol Sprites", "Game UI Atlas"];

    public List<string> toClearNames = [.. DefaultSheets];

    static SpriteAtlasClearer() => StaticState.Register(() => WasSetup = false);

    /// <summary>True once the first releaser has set itself up.</summary>
    public static bool WasSetup { get; private set; }

    protected override void Awake()
    {
        if (WasSetup)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        WasSetup = true;
        SceneObject.SetParent(null);
        SceneObject.DontDestroyOnLoad(SceneObject);
        Listen(SceneLoader.ActiveSceneChanged, OnActiveSceneChanged);
    }

    /// <summary>Releases every loaded sheet named in <see cref="toClearNames"/>, then frees unreferenced assets.</summary>
    public void ClearSheets()
    {
        var loaded = SpriteSheets.LoadedSheets;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (toClearNames.Contains(loaded[i]))
                SpriteSheets.Release(loaded[i]);
        }
        Resources.UnloadUnusedAssets();
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => ClearSheets();
}
