using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Tutorial;

/// <summary>
/// The pop-up that asks whether to skip the tutorial. Each opening is answered at most once:
/// hiding it drops every listener of <see cref="OnSkipped"/>, so a confirmation after a later
/// opening reaches only the listener of that opening.
/// </summary>
public sealed class TutorialSkip : Behaviour
{
    public required Button skipButton;
    public required Button closeButton;

    public GameEvent OnSkipped { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        skipButton.OnClick.AddListener(SkipPressed);
        closeButton.OnClick.AddListener(ClosePressed);
        BackKeyCloser.Attach(SceneObject, ClosePressed);
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide()
    {
        OnSkipped.RemoveAllListeners();
        SceneObject.SetActive(false);
    }

    private void SkipPressed()
    {
        OnSkipped.Invoke();
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    private void ClosePressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }
}
