using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Profile;

namespace Trevallo.Shop;

/// <summary>
/// Shows a deal started at the end of a payout once nothing else asks for the player: a level-up
/// pop-up offering (or about to offer) its reward, a got-coins pop-up, any open pop-up (the free
/// bonus's offer among them), or one of the table's own pop-ups (<see cref="tablePopupShown"/>) is
/// answered first and the deal's pop-up opens after it; a press still held is let go first, so a
/// tap on Deal under way is not caught by the pop-up.
/// It lives in the table's scene, so an offer still waiting when the player leaves is not shown
/// elsewhere; the deal itself runs on in the shop.
/// </summary>
public sealed class SpecialDealOffer : Behaviour
{
    /// <summary>One of the table's own pop-ups (the rate-us prompt, the not-enough-chips refusal) is shown or waiting to be.</summary>
    public Func<bool>? tablePopupShown;

    /// <summary>The deal waiting to be shown, if any.</summary>
    public SpecialDealType? Waiting { get; private set; }

    public void Offer(SpecialDealType type) => Waiting = type;

    protected override void Update()
    {
        // Not in the middle of a tap: a press made on the table counts for the table.
        if (Waiting is not { } type || OtherPopups.Showing || UiInput.PointerIsDown || tablePopupShown?.Invoke() == true)
            return;
        Waiting = null;
        SpecialDealPopup.Show(type);
    }
}
