/*
 * Connects a button on the same scene object to a direct scene change. Awake finds the button and
 * registers Pressed on its click event; a press plays the sound, turns the configured scene value
 * into a scene name through SceneName, and starts an asynchronous load of it. When the object has
 * no Button, Awake only logs an error, so no click is listened to.
 */
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>A button that plays the button sound and loads its scene directly, without the loading overlay.</summary>
public sealed class ChangeSceneButton : Behaviour
{
    public SceneType scene;

    private Button? button;

    public enum SceneType
    {
        Startscene = 0,
        Lobby = 1,
        Game = 2,
    }

    public static string SceneName(SceneType type) => type switch
    {
        SceneType.Startscene => SceneNames.Startscene,
        SceneType.Lobby => SceneNames.Lobby,
        SceneType.Game => SceneNames.Game,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a scene of the game."),
    };

    public void Pressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        SceneLoader.LoadSceneAsync(SceneName(scene));
    }

    protected override void Awake()
    {
        button = SceneObject.GetBehaviour<Button>();
        if (button is null)
            Log.Error($"The scene button \"{SceneObject.Name}\" has no Button to listen to.");
        else
            Listen(button.OnClick, Pressed);
    }
}
