using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>The moves behind the process's loading overlay, or straight to the scene when there is none.</summary>
public sealed class FaderSceneFlow : ISceneFlow
{
    public void GoToLobby()
    {
        if (SceneChangedFader.Instance is { } fader)
            fader.GoToLobby();
        else
            SceneLoader.LoadSceneAsync(SceneNames.Lobby);
    }

    public void GoToGame()
    {
        if (SceneChangedFader.Instance is { } fader)
            fader.GoToGame();
        else
            SceneLoader.LoadSceneAsync(SceneNames.Game);
    }
}
