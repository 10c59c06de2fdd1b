namespace Trevallo.Kits.Backend;

/// <summary>The back-end's error codes, plus <see cref="ConnectionError"/>, which the client itself produces.</summary>
public enum BackendErrorCode
{
    /// <summary>The back-end could not be reached, did not answer in time, or answered something unreadable.</summary>
    ConnectionError = 2,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    InvalidTitleId = 1004,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    UserisNotValid = 1030,
    FacebookAPIError = 1143,
    LinkedIdentifierAlreadyClaimed = 1184,
    InvalidAppleToken = 1301,
    IdentifierNotLinked = 1302,
    RequestTooLarge = 1303,
    TooManyRequests = 1304,
    InvalidCredentials = 1305,
    NotFound = 1306,

    /// <summary>The save would take more entries or bytes than the back-end keeps for one player.</summary>
    DataQuotaExceeded = 1307,

    /// <summary>The back-end is out of database connections for now; it says when to try again.</summary>
    ServiceBusy = 1308,
    InternalError = 1399,
}
