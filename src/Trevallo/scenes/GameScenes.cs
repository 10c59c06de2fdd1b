namespace Trevallo.Scenes;

/// <summary>Registers every scene of the game with the scene loader, by name and build position.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        StartsceneBuilder.Register();
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
    }
}
