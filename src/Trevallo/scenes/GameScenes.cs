using Trevallo.Engagement;

namespace Trevallo.Scenes;

/// <summary>Registers every scene of the game with the scene loader, by name and build position.</summary>
public static class GameScenes
{
    /// <param name="addresses">Where the options lead (the settings file's addresses).</param>
    public static void RegisterAll(EngagementAddresses addresses)
    {
        StartsceneBuilder.Register();
        LobbySceneBuilder.Register(addresses: addresses);
        GameSceneBuilder.Register(() => TableServices.Game(addresses));
    }
}
