/*
 * Turns each store call into an HTTP request and its outcome into a StoreReply, so that callers
 * branch on a StoreProblem rather than catch network or JSON errors. The public methods choose the
 * path and body; SendAsync runs the attempt, renews the ticket if needed and sorts the answer;
 * SendOnceAsync waits for a ticket and sends one request. Calls share only the HttpClient and the
 * session.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Trevallo.Contracts;
using Trevallo.Kits.Backend;

namespace Trevallo.Kits.Store;

/// <summary>
/// The store service's calls over HTTP, made off the main thread. The session's ticket is read at
/// every call; a ticket the service says has run out is renewed through the session once and the call repeated.
/// </summary>
internal sealed class StoreConnection(IBackendSession session, TimeSpan timeout)
{
    /// <summary>
    /// A longer answer makes HttpClient throw HttpRequestException, which SendAsync reports as
    /// Unreachable.
    /// </summary>
    private const int MaxAnswerBytes = 1024 * 1024;
    private static readonly TimeSpan LoginPollInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The base needs its closing slash, or resolving a relative path drops its last segment:
    /// "/api" with "v1/store" would give "/v1/store", not "/api/v1/store". For the same reason the
    /// call paths have no leading slash.
    /// </summary>
    private readonly HttpClient http = new()
    {
        BaseAddress = session.BaseAddress.AbsoluteUri.EndsWith('/') ? session.BaseAddress : new Uri(session.BaseAddress.AbsoluteUri + "/"),
        Timeout = timeout,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    public Task<StoreReply<StoreCatalogueResponse>> CatalogueAsync() => SendAsync<StoreCatalogueResponse>(HttpMethod.Get, "v1/store/products", null);

    public Task<StoreReply<StoreTransaction>> StartAsync(string productId, string? payload) =>
        SendAsync<StoreTransaction>(HttpMethod.Post, "v1/store/purchases", new StartPurchaseRequest(productId, payload));

    /// <summary>
    /// The id is escaped so that a slash in it cannot split the path; step goes in as it is and
    /// must be a plain path segment.
    /// </summary>
    public Task<StoreReply<StoreTransaction>> StepAsync(string transactionId, string step) =>
        SendAsync<StoreTransaction>(HttpMethod.Post, "v1/store/purchases/" + Uri.EscapeDataString(transactionId) + "/" + step, null);

    public Task<StoreReply<StoreTransactionsResponse>> OwedAsync() => SendAsync<StoreTransactionsResponse>(HttpMethod.Get, "v1/store/purchases/owed", null);

    private async Task<StoreReply<T>> SendAsync<T>(HttpMethod method, string path, object? body) where T : class
    {
        try
        {
            var (status, text, ticket) = await SendOnceAsync(method, path, body);
            // Renewal needs a ticket that was really sent, which rules out the 401 made up locally
            // when no login came. The second answer is final, so there is no loop.
            if (status == 401 && ErrorOf(text)?.Code == (int)BackendErrorCode.UserisNotValid && ticket is not null && await session.RenewSessionAsync(ticket))
                (status, text, _) = await SendOnceAsync(method, path, body);
            if (status is >= 200 and <= 299)
            {
                // A body of JSON null deserialises to null; a wholly empty body throws
                // JsonException and ends in the last catch.
                var value = JsonSerializer.Deserialize<T>(text, WireFormat.Json);
                return value is null ? StoreReply<T>.Failed(StoreProblem.Unreachable, "The store's answer is empty.") : StoreReply<T>.Ok(value);
            }
            var error = ErrorOf(text);
            // An unreadable error body gives a null code, which falls to Unreachable, as does a
            // ticket that could not be renewed.
            var problem = (BackendErrorCode?)error?.Code switch
            {
                BackendErrorCode.InvalidTitleId => StoreProblem.NotServed,
                BackendErrorCode.ProductUnavailable => StoreProblem.ProductUnavailable,
                BackendErrorCode.TransactionClosed => StoreProblem.Closed,
                BackendErrorCode.NotFound or BackendErrorCode.InvalidParams => StoreProblem.Refused,
                _ => StoreProblem.Unreachable,
            };
            return StoreReply<T>.Failed(problem, $"/{path} answered HTTP {status}: {error?.Message ?? "no error body"}");
        }
        catch (OperationCanceledException)
        {
            // HttpClient reports its time-out as a cancellation, and no other cancellation token
            // is passed in.
            return StoreReply<T>.Failed(StoreProblem.Unreachable, $"/{path} got no answer within {timeout.TotalSeconds:0.#} s.");
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or InvalidOperationException)
        {
            return StoreReply<T>.Failed(StoreProblem.Unreachable, $"/{path} failed: {e.Message}");
        }
    }

    private async Task<(int Status, string Body, string? Ticket)> SendOnceAsync(HttpMethod method, string path, object? body)
    {
        // At launch the store starts while the login is still on its way: give it the call's own time-out.
        var ticket = session.SessionTicket;
        // With 10 s this polls up to 200 times. The request then has its own full time-out, so one
        // attempt can last about twice that.
        for (var waited = TimeSpan.Zero; ticket is null && waited < timeout; waited += LoginPollInterval)
        {
            await Task.Delay(LoginPollInterval);
            ticket = session.SessionTicket;
        }
        if (ticket is null)
            return (401, """{"code":1030,"error":"UserisNotValid","message":"The player is not logged in."}""", null);
        // Built anew for each attempt, because an HttpRequestMessage cannot be sent twice.
        using var message = new HttpRequestMessage(method, path);
        message.Headers.Add(WireFormat.TitleIdHeader, session.TitleId);
        message.Headers.Add(WireFormat.TicketHeader, ticket);
        if (body is not null)
        {
            message.Content = new StringContent(JsonSerializer.Serialize(body, WireFormat.Json), Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        }
        using var response = await http.SendAsync(message);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(), ticket);
    }

    /// <summary>
    /// Null when the text is not JSON, such as a proxy's HTML page, so callers must allow for a
    /// missing error.
    /// </summary>
    private static ErrorBody? ErrorOf(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<ErrorBody>(text, WireFormat.Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
