/*
 * Turns a BackendErrorCode into the HTTP answer a client sees. Result builds an IResult for
 * endpoints and filters to return, while WriteAsync writes the same answer straight to a response;
 * both take the body from Body and the status from StatusFor. CodeForStatus goes the other way,
 * from a bare status to a code. The two mappings are not inverses: InvalidTitleId gives 403, but
 * 403 gives InvalidParams.
 */
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>Error answers: every failure carries the same body shape and an HTTP status that fits its code.</summary>
internal static class ApiErrors
{
    public static IResult Result(BackendErrorCode code, string message) =>
        Results.Json(Body(code, message), WireFormat.Json, statusCode: StatusFor(code));

    /// <summary>
    /// The status is set first because it is sent with the headers, ahead of the first body bytes.
    /// Call this only while the response has not started.
    /// </summary>
    public static Task WriteAsync(HttpContext context, BackendErrorCode code, string message)
    {
        context.Response.StatusCode = StatusFor(code);
        return context.Response.WriteAsJsonAsync(Body(code, message), WireFormat.Json);
    }

    /// <summary>
    /// Both the number and the name of the enum member go to the client, so renaming or renumbering
    /// a member changes the answers.
    /// </summary>
    public static ErrorBody Body(BackendErrorCode code, string message) => new((int)code, code.ToString(), message);

    /// <summary>
    /// A code without an arm here is answered as 500, so a new code for a client's mistake needs
    /// its own arm.
    /// </summary>
    public static int StatusFor(BackendErrorCode code) => code switch
    {
        BackendErrorCode.InvalidParams => StatusCodes.Status400BadRequest,
        BackendErrorCode.AccountNotFound or BackendErrorCode.IdentifierNotLinked or BackendErrorCode.NotFound or BackendErrorCode.ProductUnavailable
            => StatusCodes.Status404NotFound,
        BackendErrorCode.InvalidTitleId => StatusCodes.Status403Forbidden,
        BackendErrorCode.AccountAlreadyLinked or BackendErrorCode.LinkedAccountAlreadyClaimed or BackendErrorCode.LinkedIdentifierAlreadyClaimed
            or BackendErrorCode.TransactionClosed => StatusCodes.Status409Conflict,
        BackendErrorCode.UserisNotValid or BackendErrorCode.FacebookAPIError or BackendErrorCode.InvalidAppleToken or BackendErrorCode.InvalidCredentials
            => StatusCodes.Status401Unauthorized,
        BackendErrorCode.RequestTooLarge => StatusCodes.Status413PayloadTooLarge,
        BackendErrorCode.TooManyRequests => StatusCodes.Status429TooManyRequests,
        BackendErrorCode.DataQuotaExceeded => StatusCodes.Status403Forbidden,
        BackendErrorCode.ServiceBusy => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    /// <summary>The code for an HTTP status that the framework set before any endpoint ran.</summary>
    public static BackendErrorCode CodeForStatus(int status) => status switch
    {
        StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed => BackendErrorCode.NotFound,
        StatusCodes.Status413PayloadTooLarge => BackendErrorCode.RequestTooLarge,
        StatusCodes.Status429TooManyRequests => BackendErrorCode.TooManyRequests,
        StatusCodes.Status503ServiceUnavailable => BackendErrorCode.ServiceBusy,
        >= 400 and < 500 => BackendErrorCode.InvalidParams,
        _ => BackendErrorCode.InternalError,
    };
}
