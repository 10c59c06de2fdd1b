namespace Trevallo;

public interface IRateUsPopup
{
    void ShowRateUsPopup();
}
