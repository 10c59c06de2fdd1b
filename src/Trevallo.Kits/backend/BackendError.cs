using System.Globalization;
using Trevallo.Contracts;

namespace Trevallo.Kits.Backend;

/// <summary>A failed back-end call: the code, its message, and where it happened.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorMessage, string call = "", int httpStatus = 0)
    {
        Error = error;
        ErrorMessage = errorMessage;
        Call = call;
        HttpStatus = httpStatus;
    }

    public BackendErrorCode Error { get; }

    /// <summary>The numeric code; codes this client does not know keep their number here.</summary>
    public int Code { get; init; }

    public string ErrorMessage { get; }

    /// <summary>The call that failed, such as "/v1/user-data" (empty for errors made before any request).</summary>
    public string Call { get; }

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int HttpStatus { get; }

    /// <summary>True when the back-end took the call and did not answer within the client's time-out.</summary>
    public bool TimedOut { get; init; }

    /// <summary>How long the back-end asked the client to wait before trying again (Retry-After on 429 and 5xx).</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>
    /// True for an error that repeating the same call cannot mend: a title id the back-end does not
    /// serve, a request it refuses as invalid, too large, over the player's quota or unknown.
    /// </summary>
    public bool IsPermanent => Error is BackendErrorCode.InvalidTitleId or BackendErrorCode.InvalidParams
        or BackendErrorCode.RequestTooLarge or BackendErrorCode.DataQuotaExceeded or BackendErrorCode.NotFound;

    /// <summary>The printable report: call, code name and number, message.</summary>
    public string GenerateErrorReport()
    {
        var code = Code != 0 ? Code : (int)Error;
        var name = Enum.IsDefined(Error) && code == (int)Error ? Error.ToString() : "Error";
        var where = Call.Length > 0 ? Call + ": " : "";
        return string.Create(CultureInfo.InvariantCulture, $"{where}{name} ({code}) {ErrorMessage}");
    }

    public override string ToString() => GenerateErrorReport();
}
