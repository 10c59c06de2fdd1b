namespace Trevallo.Profile;

public interface IGotCoinsPopup
{
    /// <summary>Shows the pop-up with the amount credited.</summary>
    void ShowGotCoinsPopup(double amount);
}
