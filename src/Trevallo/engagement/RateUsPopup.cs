/*
 * Runs a two-page prompt that asks for an opinion and then, after a yes, offers to open the store
 * page. Awake hides the panel, wires the buttons and registers this object in ProfileServices,
 * through which other code can call ShowRateUsPopup. Show starts on the first page; a yes leads to
 * the second, while a no or the close button hides the panel. The two answers on the first page
 * are reported to analytics. OnDestroy takes the registration back.
 */
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Tween;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Services;
using Trevallo.Util;

namespace Trevallo.Engagement;

#pragma warning disable IDE1006 // the game's own names for the two pages
/// <summary>
/// The one-time review prompt: first asks whether the player enjoys the game, and on a yes invites
/// them to rate it in the store. It sits on an always-active holder in the table scene and
/// <see cref="panel"/> shows and hides; while it lives it is the profile's rate-us pop-up.
/// </summary>
public sealed class RateUsPopup : Behaviour, IRateUsPopup
{
    public const string EnjoyingYesEvent = "Review Popup Enjoying Yes";
    public const string EnjoyingNotReallyEvent = "Review Popup Enjoying Not Really";
    /// <summary>
    /// Seconds the second page stays transparent after the switch.
    /// </summary>
    public const float Step2FadeDelay = 0.25f;

    /// <summary>The platform string that holds the store page's address.</summary>
    public const string StoreUrlId = "storeURL";

    public required SceneObject panel;
    public required SceneObject step1;
    public required SceneObject step2;
    public required Button yes1Button;
    public required Button noButton;
    public required Button yes2Button;
    public required Button closeButton;

    public required IGameAnalytics Analytics { get; init; }

    public required LinkOpener Opener { get; init; }

    public bool IsShown => panel.ActiveSelf;

    protected override void Awake()
    {
        panel.SetActive(false);
        Listen(yes1Button.OnClick, Yes1ButtonPressed);
        Listen(noButton.OnClick, NoButtonPressed);
        Listen(yes2Button.OnClick, Yes2ButtonPressed);
        Listen(closeButton.OnClick, CloseButtonPressed);
        BackKeyCloser.Attach(panel, CloseButtonPressed);
        // Replaces just the rate-us entry; the copy keeps the other services as they were.
        ProfileServices.Use(ProfileServices.Current with { RateUs = this });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ProfileServices.Current.RateUs, this))
            ProfileServices.Use(ProfileServices.Current with { RateUs = new AbsentRateUsPopup() });
    }

    /// <summary>Shown only while the table that holds it is there.</summary>
    public bool ShowRateUsPopup()
    {
        // False tells the caller that nothing was shown. The second test looks at the holder, not
        // the panel, which is normally hidden at this point.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            return false;
        Show();
        return true;
    }

    public void Show()
    {
        // The pages are reset before the panel appears, so a prompt left on its second page opens
        // on the first again.
        ShowStep1();
        panel.SetActive(true);
        SceneObject.SetAsLastSibling();
    }

    public void Hide() => panel.SetActive(false);

    public void ShowStep1()
    {
        step1.SetActive(true);
        step2.SetActive(false);
        Alpha(step1, 1f);
        // The second page waits at zero opacity, ready for the fade in ShowStep2.
        Alpha(step2, 0f);
    }

    public void ShowStep2()
    {
        step1.SetActive(false);
        step2.SetActive(true);
        Tween.FadeTo(step1, 0f, new TweenOptions { Time = 0f, Delay = 0f, Ease = EaseType.Linear });
        // With a time of zero this is a delayed jump rather than a gradual fade: the page is
        // active at once but becomes visible after a quarter of a second.
        Tween.FadeTo(step2, 1f, new TweenOptions { Time = 0f, Delay = Step2FadeDelay, Ease = EaseType.Linear });
    }

    public void Yes1ButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Analytics.LogEvent(EnjoyingYesEvent);
        ShowStep2();
    }

    public void NoButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Analytics.LogEvent(EnjoyingNotReallyEvent);
        Hide();
    }

    public void Yes2ButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        // Closed before the address is looked up, so the prompt goes away even when the lookup
        // fails.
        Hide();
        string address;
        try
        {
            // The two exceptions caught below are logged and end the attempt; any other passes on
            // to the caller.
            address = Zumo.platformString.GetString(StoreUrlId);
        }
        catch (Exception e) when (e is ArgumentException or MissingValueInConfigurationException)
        {
            Log.Error(e.Message + " The store page cannot be opened.");
            return;
        }
        // The opener refuses schemes other than http, https and mailto with a warning, so the
        // configured address must be an ordinary web address.
        Opener.Open(address);
    }

    public void CloseButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    private static void Alpha(SceneObject page, float alpha)
    {
        // A page without an opacity group is left as it is.
        if (page.GetBehaviour<OpacityGroup>() is { } group)
            group.Alpha = alpha;
    }
}
