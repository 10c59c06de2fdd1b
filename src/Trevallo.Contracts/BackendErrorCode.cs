namespace Trevallo.Contracts;

/// <summary>
/// Error codes carried in every error body. The first group keeps the numbers the game examines;
/// the 13xx group belongs to this service.
/// </summary>
public enum BackendErrorCode
{
    /// <summary>Produced by the client only: the service could not be reached or did not answer in time.</summary>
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

    /// <summary>The update would leave the player with more entries or bytes than the service keeps per player.</summary>
    DataQuotaExceeded = 1307,

    /// <summary>The database has no room for this call now (too many connections); try again after Retry-After.</summary>
    ServiceBusy = 1308,

    /// <summary>The store does not sell this product (unknown, or taken off sale by the operator).</summary>
    ProductUnavailable = 1309,

    /// <summary>The transaction is not in a state that allows this step (paying a cancelled one, say).</summary>
    TransactionClosed = 1310,
    InternalError = 1399,
}
