namespace Trevallo.Table;

/// <summary>The advert consent the table asks for after enough hands.</summary>
public interface IConsent
{
    /// <summary>The player is in the EU and no consent state is saved yet.</summary>
    bool ConsentMissing { get; }

    void ShowConsentPopup();
}
