using Microsoft.Extensions.Options;
using Trevallo.Backend.Sessions;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>
/// Guards every call but the logins: the title id header must name this title and the session
/// ticket header must hold a live ticket. The account of the ticket is left in the request's items.
/// </summary>
internal sealed class SessionFilter(IBackendStore store, IOptions<BackendSettings> settings, TimeProvider time) : IEndpointFilter
{
    private const string PlayerIdItem = "Trevallo.PlayerId";

    public static string PlayerId(HttpContext context) =>
        context.Items[PlayerIdItem] as string ?? throw new InvalidOperationException("The endpoint runs without the session filter.");

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var titleError = TitleCheck.Check(settings.Value, context.Request.Headers[WireFormat.TitleIdHeader].ToString());
        if (titleError is not null)
            return titleError;

        var ticket = context.Request.Headers[WireFormat.TicketHeader].ToString();
        if (ticket.Length == 0)
            return ApiErrors.Result(BackendErrorCode.UserisNotValid, "The call needs a session ticket (" + WireFormat.TicketHeader + " header); log in first.");
        // The session check and the call's own work share one connection.
        await using var connection = store.BeginRequestScope();
        var session = ticket.Length <= 128 ? await store.FindSessionAsync(SessionTickets.Hash(ticket)) : null;
        if (session is null)
            return ApiErrors.Result(BackendErrorCode.UserisNotValid, "The session ticket is not valid; log in again.");
        if (session.ExpiresAt <= time.GetUtcNow().ToUnixTimeMilliseconds())
            return ApiErrors.Result(BackendErrorCode.UserisNotValid, "The session ticket has expired; log in again.");
        context.Items[PlayerIdItem] = session.PlayerId;
        RequestLog.SetPlayer(context, session.PlayerId);
        return await next(invocation);
    }
}
