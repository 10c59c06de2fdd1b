namespace Trevallo.Profile;

public interface IRateUsPopup
{
    void ShowRateUsPopup();
}
