using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Input;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Engagement;

#pragma warning disable IDE1006 // the game's own names for the pop-up's parts
/// <summary>
/// The options: sound, music, notifications, vibration and automatic rebet on or off, the game
/// speed, the consent pop-up, the tutorial replay, the support mail and the maker's pages. Every
/// setting is stored and takes effect as it is switched. It sits on an always-active holder and
/// <see cref="panel"/> shows and hides; the O key opens it when its button could be tapped.
/// </summary>
public sealed class OptionsPopup : Behaviour
{
    public const Key OpenKey = Key.O;

    public required SceneObject panel;

    /// <summary>The settings page.</summary>
    public required SceneObject content1;

    public required Toggle soundToggle;
    public required Toggle ambientToggle;
    public required Toggle notificationToggle;
    public required Toggle hapticToggle;
    public required Toggle autoRebetToggle;

    /// <summary>The vibration toggle with its caption; shown only where the device can vibrate.</summary>
    public required SceneObject hapticRow;

    public required Button speedButton;
    public required Image speedIcon;

    /// <summary>One picture per game speed, indexed by the speed.</summary>
    public required IReadOnlyList<Sprite> speedIconSprites;

    /// <summary>The speed's name under its picture, one per game speed.</summary>
    public required Text speedText;

    public required IReadOnlyList<string> speedNames;

    public required Button buttonConsent;
    public required Button replayTutorialButton;
    public required Button feedbackButton;
    public required Button facebookButton;
    public required Button twitterButton;
    public required Button websiteButton;
    public required Button getMoreChipsButton;
    public required Button closeButton;

    /// <summary>The button that opens the pop-up; the O key works when a tap could reach it.</summary>
    public required Button openButton;

    /// <summary>Shows the player's back-end id while logged in.</summary>
    public required Text playfabIdText;

    /// <summary>Toggle handlers play the button sound; off while <see cref="Show"/> fills the toggles.</summary>
    public bool playToggleSound = true;

    public required OptionsServices Services { get; init; }

    public bool IsShown => panel.ActiveSelf;

    protected override void Awake()
    {
        panel.SetActive(false);
        Listen(soundToggle.OnValueChanged, SoundToggled);
        Listen(ambientToggle.OnValueChanged, MusicToggled);
        Listen(notificationToggle.OnValueChanged, NotificationsToggled);
        Listen(hapticToggle.OnValueChanged, HapticToggled);
        Listen(autoRebetToggle.OnValueChanged, AutoRebetToggled);
        Listen(speedButton.OnClick, SpeedPressed);
        Listen(buttonConsent.OnClick, ConsentPressed);
        Listen(replayTutorialButton.OnClick, ReplayTutorialPressed);
        Listen(feedbackButton.OnClick, FeedbackPressed);
        Listen(facebookButton.OnClick, FacebookPressed);
        Listen(twitterButton.OnClick, TwitterPressed);
        Listen(websiteButton.OnClick, WebsitePressed);
        Listen(getMoreChipsButton.OnClick, GetMoreChipsPressed);
        Listen(closeButton.OnClick, ClosePressed);
        Listen(openButton.OnClick, Show);
        BackKeyCloser.Attach(panel, ClosePressed);
    }

    protected override void Update()
    {
        if (!IsShown && Keyboard.WasPressed(OpenKey, KeyModifiers.None) && CanTap(openButton))
            Show();
    }

    public void Show()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        panel.SetActive(true);
        SceneObject.SetAsLastSibling();

        playToggleSound = false;
        soundToggle.IsOn = GlobalsAccessor.SoundOn;
        ambientToggle.IsOn = GlobalsAccessor.MusicOn;
        notificationToggle.IsOn = GlobalsAccessor.NotificationsOn;
        autoRebetToggle.IsOn = GlobalsAccessor.AutoRebetOn;
        hapticToggle.IsOn = GlobalsAccessor.HapticFeedbackOn;
        playToggleSound = true;

        ShowSpeed();
        content1.SetActive(true);
        hapticRow.SetActive(HapticFeedbackController.IsSupported);
        playfabIdText.Value = "";
        if (Services.Player.LoggedInPlayerId is { Length: > 0 } id)
            playfabIdText.Value = "Player ID: " + id;
        buttonConsent.SceneObject.SetActive(GlobalsAccessor.UserWithinEU);
        getMoreChipsButton.SceneObject.SetActive(Services.Shop.IsAvailable);
        var addresses = Services.Addresses;
        feedbackButton.SceneObject.SetActive(addresses.SupportMail.Length > 0);
        facebookButton.SceneObject.SetActive(addresses.FacebookPage.Length > 0);
        twitterButton.SceneObject.SetActive(addresses.TwitterPage.Length > 0);
        websiteButton.SceneObject.SetActive(addresses.Website.Length > 0);
    }

    public void Hide() => panel.SetActive(false);

    public void SoundToggled(bool on)
    {
        GlobalsAccessor.SoundOn = on;
        // Played after the switch, so the click is heard at the new setting.
        if (on && playToggleSound)
            Audio.Play(AudioNames.SND_BUTTON1);
    }

    public void MusicToggled(bool on)
    {
        ToggleSound();
        GlobalsAccessor.MusicOn = on;
        if (on && !Audio.IsMusicPlaying)
            Audio.PlayMusic(AudioNames.SND_GAME_LOOP, 1f);
    }

    public void NotificationsToggled(bool on)
    {
        ToggleSound();
        GlobalsAccessor.NotificationsOn = on;
        if (on)
            Services.Notifications.ScheduleNotifications();
        else
            Services.Notifications.CancelNotifications();
    }

    public void HapticToggled(bool on)
    {
        ToggleSound();
        GlobalsAccessor.HapticFeedbackOn = on;
    }

    public void AutoRebetToggled(bool on)
    {
        ToggleSound();
        GlobalsAccessor.AutoRebetOn = on;
    }

    /// <summary>Normal, Fast, SuperFast, then Normal again.</summary>
    public void SpeedPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        var speed = Services.Speed;
        speed.Speed = (speed.Speed + 1) % speed.Count;
        ShowSpeed();
    }

    public void GetMoreChipsPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
        Services.Shop.OpenShop();
    }

    public void FeedbackPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Services.Opener.Open(FeedbackLink);
    }

    /// <summary>The mail link the feedback button opens.</summary>
    public string FeedbackLink => FeedbackMail.Link(Services.Addresses.SupportMail, Services.Device, Services.Player.LoggedInPlayerId);

    public void FacebookPressed() => OpenPage(Services.Addresses.FacebookPage);

    public void TwitterPressed() => OpenPage(Services.Addresses.TwitterPage);

    public void WebsitePressed() => OpenPage(Services.Addresses.Website);

    public void ConsentPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Services.Consent.ShowConsentFromOptions();
    }

    public void ReplayTutorialPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Services.TutorialReplay.StartReplay();
        Hide();
    }

    public void ClosePressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    private void OpenPage(string address)
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Services.Opener.Open(address);
    }

    private void ToggleSound()
    {
        if (playToggleSound)
            Audio.Play(AudioNames.SND_BUTTON1);
    }

    private void ShowSpeed()
    {
        var speed = Services.Speed.Speed;
        if (speed >= 0 && speed < speedIconSprites.Count)
            speedIcon.Sprite = speedIconSprites[speed];
        speedText.Value = speed >= 0 && speed < speedNames.Count ? speedNames[speed] : "";
    }

    /// <summary>True when a tap at the button's centre would reach it: shown, interactable, nothing on top.</summary>
    private static bool CanTap(Button button)
    {
        if (!button.IsInteractable())
            return false;
        return UiRaycast.KeyReaches(button.SceneObject);
    }
}
