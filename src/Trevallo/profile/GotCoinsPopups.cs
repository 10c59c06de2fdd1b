using Trevallo.Engine.Resources;

namespace Trevallo.Profile;

/// <summary>
/// The got-coins pop-up, made from its template; the table registers the template when it is first
/// built, so before that there is none to show.
/// </summary>
public sealed class GotCoinsPopups : IGotCoinsPopup
{
    public void ShowGotCoinsPopup(double amount)
    {
        if (Resources.IsRegistered(GotCoinsPopup.ResourceName))
            GotCoinsPopup.Show(amount);
    }
}
