using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Tutorial;

/// <summary>
/// Starts a replay of the first-run tutorial: marks the replay and opens the table, where the
/// tutorial starts on its own. Placed on a button of the lobby (and later of the options).
/// </summary>
public sealed class TutorialReplayButton : Behaviour
{
    private Button? button;

    public required ISceneFlow Flow { get; init; }

    protected override void Awake()
    {
        button = SceneObject.GetBehaviour<Button>();
        if (button is null)
            Log.Error($"The tutorial replay button \"{SceneObject.Name}\" has no Button to listen to.");
        else
            Listen(button.OnClick, Pressed);
    }

    public void Pressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        StartReplay();
    }

    /// <summary>The replay starts when the table scene opens; the stored first-run flag stays set.</summary>
    public void StartReplay()
    {
        TutorialHandler.TutorialReplayisActive = true;
        Flow.GoToGame();
    }
}
