using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// A pop-up telling of chips just credited. Its close button, its collect button and the back key
/// each close it once, with the button sound; closing raises the type's <see cref="OnClosed"/> and
/// destroys it, so the next credit loads it again.
/// </summary>
public abstract class CoinCreditPopup<T> : GlobalShowable<T>
    where T : CoinCreditPopup<T>
{
    public required Text coinText;
    public required Button closeButton;
    public required Button collectButton;

    static CoinCreditPopup() => StaticState.Register(() => OnClosed.RemoveAllListeners());

    /// <summary>Raised once per pop-up of this type when it closes.</summary>
    public static GameEvent OnClosed { get; } = new();

    /// <summary>True from the moment it starts closing.</summary>
    protected bool Closing { get; private set; }

    public void ClosePressed()
    {
        if (Closing)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    /// <summary>Closes it without the button sound.</summary>
    public void Hide()
    {
        if (Closing)
            return;
        Closing = true;
        OnClosed.Invoke();
        Destroy();
    }

    /// <summary>Shows it again for a new credit.</summary>
    protected void Open()
    {
        Closing = false;
        SceneObject.SetActive(true);
    }

    protected override void Awake()
    {
        Listen(closeButton.OnClick, ClosePressed);
        Listen(collectButton.OnClick, ClosePressed);
        BackKeyCloser.Attach(SceneObject, ClosePressed, () => !Closing);
    }
}
