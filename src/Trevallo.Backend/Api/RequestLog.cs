using System.Diagnostics;

namespace Trevallo.Backend.Api;

/// <summary>
/// One structured log line per request: method, path (never the query, which may hold access keys),
/// status, time taken and the account when known. Headers and bodies, with tickets and tokens, are never logged.
/// </summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    private const string PlayerItem = "Trevallo.LogPlayer";

    public static void SetPlayer(HttpContext context, string playerId) => context.Items[PlayerItem] = playerId;

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Answered(logger, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode,
                Math.Round(elapsed, 1), context.Items[PlayerItem] as string ?? "-");
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} answered {Status} in {ElapsedMs} ms for {PlayFabId}")]
    private static partial void Answered(ILogger logger, string method, string path, int status, double elapsedMs, string playFabId);
}
