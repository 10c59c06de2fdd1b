using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// Refuses a bet the balance cannot cover and leads to the shop. It is part of the table scene;
/// the behaviour sits on an always-active holder and <see cref="panel"/> shows and hides. While a
/// level-up pop-up offers (or is about to offer) a reward, the refusal waits and opens after it.
/// </summary>
public sealed class NotEnoughCreditsPopup : Behaviour
{
    public const string ShownEventName = "not_enough_chips_popup_shown";

    public SceneObject panel = null!;
    public Button closeButton = null!;
    public Button getMoreCoinsButton = null!;

    static NotEnoughCreditsPopup() => StaticState.Register(() =>
    {
        OpenShop = null;
        LogEvent = null;
    });

    /// <summary>The shop's shop-button handler; set by the shop. Without a shop the get-more-coins button is not offered.</summary>
    public static Action? OpenShop { get; set; }

    /// <summary>Logs an analytics event by name; set by analytics.</summary>
    public static Action<string>? LogEvent { get; set; }

    public bool IsShown => panel.ActiveSelf;

    /// <summary>A refusal is waiting for the level-up pop-up to finish.</summary>
    public bool IsQueued { get; private set; }

    public void Show()
    {
        if (LevelUpPopup.IsOfferingOrDue)
        {
            IsQueued = true;
            return;
        }
        ShowNow();
    }

    private void ShowNow()
    {
        IsQueued = false;
        Audio.Play(AudioNames.SND_NO_COINS);
        HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.Failure);
        getMoreCoinsButton.SceneObject.SetActive(OpenShop is not null);
        panel.SetActive(true);
        panel.SetAsLastSibling();
        LogEvent?.Invoke(ShownEventName);
    }

    public void Hide()
    {
        IsQueued = false;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (IsQueued && !LevelUpPopup.IsOfferingOrDue)
            ShowNow();
    }

    public void CloseButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    public void GetMoreCoinsButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
        OpenShop?.Invoke();
    }

    protected override void Awake()
    {
        panel.SetActive(false);
        closeButton.OnClick.AddListener(CloseButtonPressed);
        getMoreCoinsButton.OnClick.AddListener(GetMoreCoinsButtonPressed);
        BackKeyCloser.Attach(panel, CloseButtonPressed);
        TableSeams.ShowNotEnoughCreditsPopup = Show;
    }

    protected override void OnDestroy()
    {
        closeButton.OnClick.RemoveListener(CloseButtonPressed);
        getMoreCoinsButton.OnClick.RemoveListener(GetMoreCoinsButtonPressed);
        if (TableSeams.ShowNotEnoughCreditsPopup == Show)
            TableSeams.ShowNotEnoughCreditsPopup = null;
    }
}
