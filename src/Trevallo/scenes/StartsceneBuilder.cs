using Trevallo.Engine.Core;
using Trevallo.Shell;
using Trevallo.Util;

namespace Trevallo.Scenes;

/// <summary>
/// The start scene, at build position 0: the persistent loading overlay and sprite-sheet releaser,
/// the login object, and the start controller. The overlay covers the scene until the lobby or
/// the table becomes active. The empty loading scene between two scenes is created by the
/// overlay when it needs one and has no builder.
/// </summary>
public static class StartsceneBuilder
{
    public const int BuildIndex = 0;

    public static void Register() => SceneLoader.RegisterBuilder(SceneNames.Startscene, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        // Loading the start scene again finds these present; the new copies remove themselves.
        SceneChangedFader.Create(scene);
        scene.CreateRoot("SpriteAtlasClearer").AddBehaviour<SpriteAtlasClearer>();
        if (!HasPersistent<VelNetwork>())
            scene.CreateRoot("VelNetwork").AddBehaviour<VelNetwork>();

        var login = StartupHooks.ProvideLogin?.Invoke(scene);
        scene.CreateRoot("Startscene").AddBehaviour(new Startscene { StartscenePlayfabLogin = login });
    }

    // The network watcher has no guard of its own against a second copy.
    private static bool HasPersistent<T>()
        where T : Behaviour
    {
        foreach (var root in SceneLoader.PersistentScene.RootObjects)
        {
            if (!root.IsDestroyed && root.GetBehaviour<T>() is not null)
                return true;
        }
        return false;
    }
}
