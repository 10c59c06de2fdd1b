/*
 * Counts login requests and answers the first busyAnswers of them itself; other requests go on to
 * the real network handler.
 */
using System.Net;
using System.Text;

namespace Trevallo.Tests.Cloud;

/// <summary>A network in front of the real back-end whose first logins are answered "busy" with a Retry-After.</summary>
internal sealed class BusyBackend(int status, int code, int retryAfterSeconds, int busyAnswers) : DelegatingHandler(new HttpClientHandler())
{
    private int logins;

    public int Logins => logins;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The path test comes first, so requests other than logins do not raise the counter. With
        // busyAnswers at 2, logins 1 and 2 are refused and login 3 goes through, yet Logins then
        // reads 3.
        if (request.RequestUri!.AbsolutePath.Contains("/v1/login/", StringComparison.Ordinal) && Interlocked.Increment(ref logins) <= busyAnswers)
        {
            var answer = new HttpResponseMessage((HttpStatusCode)status)
            {
                Content = new StringContent($"{{\"code\":{code},\"error\":\"Busy\",\"message\":\"busy\"}}", Encoding.UTF8, "application/json"),
            };
            answer.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(retryAfterSeconds));
            return Task.FromResult(answer);
        }
        return base.SendAsync(request, cancellationToken);
    }
}
