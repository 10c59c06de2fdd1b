namespace Trevallo.Util;

/// <summary>The scenes of the game by name.</summary>
public static class SceneNames
{
    /// <summary>The first scene at launch (build position 0): start-up and login.</summary>
    public const string Startscene = "Startscene";

    public const string Lobby = "Lobby";

    /// <summary>The table; also where the tutorial runs.</summary>
    public const string Game = "Game";

    /// <summary>The empty scene that stands between unloading one scene and loading the next.</summary>
    public const string EmptyLoadingScene = "Empty Loading Scene";
}
