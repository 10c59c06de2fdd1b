using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// Tells the player the free bonus is ready and leads to the shop, where it is collected; this
/// pop-up pays nothing itself. The behaviour sits on an always-active holder; <see cref="panel"/>
/// is what shows and hides.
/// </summary>
public sealed class CollectFreeCoinsPopup : Behaviour
{
    public required SceneObject panel;
    public required Text infoText;
    public required Button collectButton;
    public required Button closeButton;

    /// <summary>Where the chips are collected.</summary>
    public required IShop Shop { get; init; }

    public required IFreeBonusAmount Amount { get; init; }

    public bool IsShown => panel.ActiveSelf;

    /// <summary>"Get your FREE" and the amount in yellow with the chip icon.</summary>
    public static string InfoMarkup(double chips) =>
        "Get your FREE <color=yellow>" + GroupedNumber.Format(chips) + "</color><sprite=0>";

    public void Show()
    {
        infoText.Value = InfoMarkup(Amount.Chips);
        panel.SetActive(true);
        panel.SetAsLastSibling();
    }

    public void Hide() => panel.SetActive(false);

    /// <summary>As the not-enough-credits pop-up does: its own sound, then the shop through the shop button's handler.</summary>
    public void CollectPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Shop.OpenShop();
        Hide();
    }

    public void ClosePressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    protected override void Awake()
    {
        panel.SetActive(false);
        Listen(collectButton.OnClick, CollectPressed);
        Listen(closeButton.OnClick, ClosePressed);
        BackKeyCloser.Attach(panel, ClosePressed);
    }
}
