/*
 * Answers the location client at the HTTP layer from a fixed status and body or a fixed exception,
 * so the client and the parsing above it run as usual without a network.
 */
using System.Net;

namespace Trevallo.Tests.Engagement;

/// <summary>A location check that answers every request with one status and body, or fails with one exception.</summary>
internal sealed class CheckService(HttpStatusCode status, string body, Exception? failure = null) : HttpMessageHandler
{
    public int Requests { get; private set; }

    public static IpStackAPI Api(CheckService service) => new(new GeolocationClient(new Uri("http://geo.test/"), "k&y", handler: service));

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Requests++;
        Assert.Equal(HttpMethod.Get, request.Method);
        // The key "k&y" must arrive as k%26y, since a bare ampersand would end the parameter
        // there.
        Assert.Equal("/check?access_key=k%26y&output=json", request.RequestUri!.PathAndQuery);
        if (failure is not null)
            throw failure;
        return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
    }
}
