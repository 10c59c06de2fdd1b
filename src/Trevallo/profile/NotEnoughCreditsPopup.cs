using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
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

    public required SceneObject panel;
    public required Button closeButton;
    public required Button getMoreCoinsButton;

    /// <summary>The table's refusal of a bet the balance cannot cover, which this shows.</summary>
    public required GameEvent NotEnoughCredits { get; init; }

    /// <summary>Where the get-more-coins button leads; without a shop it is not offered.</summary>
    public required IShop Shop { get; init; }

    public required IGameAnalytics Analytics { get; init; }

    public required IHaptics Haptics { get; init; }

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
        Haptics.Failure();
        getMoreCoinsButton.SceneObject.SetActive(Shop.IsAvailable);
        panel.SetActive(true);
        panel.SetAsLastSibling();
        Analytics.LogEvent(ShownEventName);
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
        Shop.OpenShop();
    }

    protected override void Awake()
    {
        panel.SetActive(false);
        Listen(closeButton.OnClick, CloseButtonPressed);
        Listen(getMoreCoinsButton.OnClick, GetMoreCoinsButtonPressed);
        BackKeyCloser.Attach(panel, CloseButtonPressed);
        Listen(NotEnoughCredits, Show);
    }

}
