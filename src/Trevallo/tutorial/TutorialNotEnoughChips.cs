/*
 * Shows and hides the pop-up by switching its scene object, and reports both through static
 * events, so listeners need no reference to the instance. The close button and the back key both
 * lead to Close.
 */
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Tutorial;

/// <summary>The pop-up that tells the player the practice chips do not cover that bet.</summary>
public sealed class TutorialNotEnoughChips : Behaviour
{
    public required Button closeButton;

    static TutorialNotEnoughChips() => StaticState.Register(Reset);

    public static GameEvent OnShowed { get; } = new();

    public static GameEvent OnClosed { get; } = new();

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        closeButton.OnClick.AddListener(Close);
        BackKeyCloser.Attach(SceneObject, Close);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        OnShowed.Invoke();
    }

    public void Close()
    {
        // Closing an already hidden pop-up plays no sound and raises no second OnClosed.
        if (!SceneObject.ActiveSelf)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        SceneObject.SetActive(false);
        OnClosed.Invoke();
    }

    private static void Reset()
    {
        OnShowed.RemoveAllListeners();
        OnClosed.RemoveAllListeners();
    }
}
