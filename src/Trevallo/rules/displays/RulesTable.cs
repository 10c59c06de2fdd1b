/*
 * Opens the shared pop-up on its rules page at one click and closes it at another, so the page
 * stays up without being held, unlike the press-and-hold panels that use the same pop-up.
 */
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Rules.Displays;

/// <summary>The rules button, which opens the rules page, and the page's close button.</summary>
public sealed class RulesTable : Behaviour
{
    public required PaytablePopup popup;
    public required Button rulesButton;
    public required Button closeButton;

    public void RulesPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        popup.ShowPage(PaytablePopup.Page.Rules);
    }

    public void ClosePressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        popup.Hide();
    }

    protected override void Awake()
    {
        Listen(rulesButton.OnClick, RulesPressed);
        Listen(closeButton.OnClick, ClosePressed);
    }

}
