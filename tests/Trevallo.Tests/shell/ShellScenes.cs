namespace Trevallo.Tests.Shell;

/// <summary>
/// The start scene as the game registers it, with plain stand-ins for the lobby and the table
/// (each holds one root named after its scene), and a login the test completes.
/// </summary>
internal static class ShellScenes
{
    public const int LobbyBuildIndex = 1;
    public const int GameBuildIndex = 2;

    public static FakeStartsceneLogin Register()
    {
        var login = new FakeStartsceneLogin();
        StartsceneBuilder.Register(StartupServices.Offline() with { Login = new GivenLogin(login) });
        SceneLoader.RegisterBuilder(SceneNames.Lobby, LobbyBuildIndex, scene => scene.CreateRoot(SceneNames.Lobby + " content"));
        SceneLoader.RegisterBuilder(SceneNames.Game, GameBuildIndex, scene => scene.CreateRoot(SceneNames.Game + " content"));
        return login;
    }

    /// <summary>Registers the scenes and loads the start scene as the game does at launch.</summary>
    public static FakeStartsceneLogin Launch(HeadlessHost host)
    {
        var login = Register();
        SceneLoader.LoadScene(SceneNames.Startscene);
        host.Step();
        return login;
    }

    public static string ActiveName => SceneLoader.ActiveScene.Name;

    public static Startscene? Controller =>
        SceneLoader.GetSceneByName(SceneNames.Startscene)?.RootObjects
            .Select(o => o.GetBehaviour<Startscene>()).FirstOrDefault(s => s is not null);

    public static int Count<T>()
        where T : Behaviour
    {
        var found = new List<T>();
        var count = 0;
        foreach (var scene in SceneLoader.LoadedScenes.Append(SceneLoader.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed)
                    continue;
                found.Clear();
                root.GetBehaviours(found);
                count += found.Count(b => !b.IsDestroyed);
            }
        }
        return count;
    }

    private sealed class GivenLogin(IStartsceneLogin login) : ILoginSource
    {
        public IStartsceneLogin? Provide(Scene scene) => login;
    }
}
