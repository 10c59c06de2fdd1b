namespace Trevallo.Util;

/// <summary>The moves between the lobby and the table that the table's parts ask for.</summary>
public interface ISceneFlow
{
    void GoToLobby();

    void GoToGame();
}
