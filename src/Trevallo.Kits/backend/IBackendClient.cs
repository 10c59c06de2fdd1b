using Trevallo.Contracts;

namespace Trevallo.Kits.Backend;

/// <summary>
/// The cloud back-end as the game uses it. Every operation ends in exactly one of its two callbacks,
/// on the main thread and never from inside the call; either callback may be null. Errors carry the
/// back-end's code, or <see cref="BackendErrorCode.ConnectionError"/> when it could not be reached.
/// </summary>
public interface IBackendClient
{
    /// <summary>The title id sent with every call.</summary>
    string TitleId { get; set; }

    /// <summary>The back-end's address; a save's markers belong to it and to the account.</summary>
    Uri BaseAddress { get; }

    /// <summary>True from a successful login until <see cref="ForgetAllCredentials"/>.</summary>
    bool IsClientLoggedIn();

    /// <summary>Logs the client out; the next login starts fresh.</summary>
    void ForgetAllCredentials();

    void LoginWithAndroidDeviceID(string deviceId, string? deviceModel, bool createAccount, bool getAccountInfo,
        Action<LoginResult>? onResult, Action<BackendError>? onError);

    void LoginWithFacebook(string accessToken, bool createAccount, bool getAccountInfo, Action<LoginResult>? onResult, Action<BackendError>? onError);

    void LoginWithApple(string identityToken, bool createAccount, bool getAccountInfo, Action<LoginResult>? onResult, Action<BackendError>? onError);

    /// <summary>Fails with AccountAlreadyLinked or LinkedAccountAlreadyClaimed when the Facebook account belongs elsewhere.</summary>
    void LinkFacebookAccount(string accessToken, Action? onResult, Action<BackendError>? onError);

    /// <summary>Fails with AccountAlreadyLinked or LinkedIdentifierAlreadyClaimed when the Apple account belongs elsewhere.</summary>
    void LinkApple(string identityToken, Action? onResult, Action<BackendError>? onError);

    void LinkAndroidDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError);

    void LinkIOSDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError);

    void UnlinkAndroidDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError);

    void UnlinkIOSDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError);

    /// <summary>All of the player's entries and the data version (0 while the player never stored data).</summary>
    void GetUserData(Action<UserDataResult>? onResult, Action<BackendError>? onError);

    /// <summary>
    /// Writes the entries as one update that raises the data version by one. With a writer and a
    /// sequence growing with each update it starts, an update overtaken by a later one of the same
    /// writer is not applied (<see cref="UpdateUserDataResult.Applied"/> false).
    /// </summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action<UpdateUserDataResult>? onResult, Action<BackendError>? onError,
        IReadOnlyCollection<string>? keysToRemove = null, string? writer = null, long writerSequence = 0);

    /// <summary>The same update for a caller that cannot wait for a frame (closing); the task completes off the main thread.</summary>
    Task<UpdateUserDataResult> UpdateUserDataNowAsync(IReadOnlyDictionary<string, string> data, string? writer, long writerSequence);

    /// <summary>The title's data, name to text ("StartingBalance", "TwoHourBonus", …).</summary>
    void GetTitleData(Action<IReadOnlyDictionary<string, string>>? onResult, Action<BackendError>? onError);

    /// <summary>The server's current time, in UTC.</summary>
    void GetTime(Action<DateTime>? onResult, Action<BackendError>? onError);

    void GetAccountInfo(Action<UserAccountInfo>? onResult, Action<BackendError>? onError);

    /// <summary>Sets the display name; the result is the name as stored.</summary>
    void UpdateUserTitleDisplayName(string displayName, Action<string>? onResult, Action<BackendError>? onError);

    /// <summary>Signs in to the back-end's desktop identity provider ("facebook" or "apple") and gets its token.</summary>
    void SignInToIdentityProvider(string provider, string login, string password, string? firstName, string? lastName, string? email,
        Action<IdentityToken>? onResult, Action<BackendError>? onError);

    /// <summary>The first and last name behind a Facebook access token.</summary>
    void GetFacebookProfile(string accessToken, Action<IdentityProfile>? onResult, Action<BackendError>? onError);
}
