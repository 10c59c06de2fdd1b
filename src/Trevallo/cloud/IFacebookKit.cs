namespace Trevallo.Cloud;

/// <summary>The Facebook kit as the start-scene login starts it and the account's naming asks it.</summary>
public interface IFacebookKit
{
    /// <summary>Starts the kit; its answer is not waited for.</summary>
    void InitializeFacebookKit();

    /// <summary>Asks for the first and last name of the signed-in user ("me"): exactly one of the two answers.</summary>
    void AskProfile(Action<string, string> onNames, Action onFailure);
}
