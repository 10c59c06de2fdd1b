namespace Trevallo.Engagement;

/// <summary>The advert consent pop-up as the options open it.</summary>
public interface IOptionsConsent
{
    void ShowConsentFromOptions();
}
