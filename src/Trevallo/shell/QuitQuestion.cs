using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// The lobby's "quit the game?" question, which the back key asks when nothing else is open there.
/// No (or the back key again) closes it; Yes quits as the window's close button does.
/// </summary>
public sealed class QuitQuestion : Behaviour
{
    public const string Title = "QUIT TREVALLO?";
    public const string Message = "Your chips and progress are saved.";

    public required SceneObject panel;
    public required Button yesButton;
    public required Button noButton;

    public bool IsShown => panel.ActiveSelf;

    public void Show()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        panel.SetActive(true);
        panel.SetAsLastSibling();
    }

    public void NoPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        panel.SetActive(false);
    }

    public void YesPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        panel.SetActive(false);
        Application.Quit();
    }

    protected override void Awake()
    {
        panel.SetActive(false);
        Listen(yesButton.OnClick, YesPressed);
        Listen(noButton.OnClick, NoPressed);
    }

}
