using Trevallo.Engine.Core;
using Trevallo.Shell;
using Trevallo.Util;

namespace Trevallo.Scenes;

/// <summary>
/// The start scene, at build position 0: the platform services' configuration object, the
/// persistent loading overlay and sprite-sheet releaser, the login object, and the start
/// controller. The overlay covers the scene until the lobby or the table becomes active. The empty loading scene between two scenes is created by the
/// overlay when it needs one and has no builder.
/// </summary>
public static class StartsceneBuilder
{
    public const int BuildIndex = 0;

    /// <summary>Registers the builder with the services it hands to the start scene (by default none).</summary>
    public static void Register(StartupServices? services = null)
    {
        var given = services;
        SceneLoader.RegisterBuilder(SceneNames.Startscene, BuildIndex, scene => Build(scene, given ?? StartupServices.Offline()));
    }

    public static void Build(Scene scene, StartupServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        ZumoSceneBuilder.Build(scene, services.Zumo);
        ShopSceneBuilder.BuildStart();
        // Loading the start scene again finds these present; the new copies remove themselves.
        SceneChangedFader.Create(scene);
        scene.CreateRoot("SpriteAtlasClearer").AddBehaviour<SpriteAtlasClearer>();
        if (!HasPersistent<VelNetwork>())
            scene.CreateRoot("VelNetwork").AddBehaviour<VelNetwork>();

        var login = services.Login.Provide(scene);
        scene.CreateRoot("Startscene").AddBehaviour(new Startscene { StartscenePlayfabLogin = login, Adverts = services.Adverts });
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
