using Trevallo.Backend.Wire;

namespace Trevallo.Backend.Api;

/// <summary>Error answers: every failure carries the same body shape and an HTTP status that fits its code.</summary>
internal static class ApiErrors
{
    public static IResult Result(ErrorCode code, string message) =>
        Results.Json(Body(code, message), WireFormat.Json, statusCode: StatusFor(code));

    public static Task WriteAsync(HttpContext context, ErrorCode code, string message)
    {
        context.Response.StatusCode = StatusFor(code);
        return context.Response.WriteAsJsonAsync(Body(code, message), WireFormat.Json);
    }

    public static ErrorBody Body(ErrorCode code, string message) => new((int)code, code.ToString(), message);

    public static int StatusFor(ErrorCode code) => code switch
    {
        ErrorCode.InvalidParams => StatusCodes.Status400BadRequest,
        ErrorCode.AccountNotFound or ErrorCode.IdentifierNotLinked or ErrorCode.NotFound => StatusCodes.Status404NotFound,
        ErrorCode.InvalidTitleId => StatusCodes.Status403Forbidden,
        ErrorCode.AccountAlreadyLinked or ErrorCode.LinkedAccountAlreadyClaimed or ErrorCode.LinkedIdentifierAlreadyClaimed
            => StatusCodes.Status409Conflict,
        ErrorCode.UserisNotValid or ErrorCode.FacebookAPIError or ErrorCode.InvalidAppleToken or ErrorCode.InvalidCredentials
            => StatusCodes.Status401Unauthorized,
        ErrorCode.RequestTooLarge => StatusCodes.Status413PayloadTooLarge,
        ErrorCode.TooManyRequests => StatusCodes.Status429TooManyRequests,
        ErrorCode.DataQuotaExceeded => StatusCodes.Status403Forbidden,
        ErrorCode.ServiceBusy => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    /// <summary>The code for an HTTP status that the framework set before any endpoint ran.</summary>
    public static ErrorCode CodeForStatus(int status) => status switch
    {
        StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed => ErrorCode.NotFound,
        StatusCodes.Status413PayloadTooLarge => ErrorCode.RequestTooLarge,
        StatusCodes.Status429TooManyRequests => ErrorCode.TooManyRequests,
        StatusCodes.Status503ServiceUnavailable => ErrorCode.ServiceBusy,
        >= 400 and < 500 => ErrorCode.InvalidParams,
        _ => ErrorCode.InternalError,
    };
}
