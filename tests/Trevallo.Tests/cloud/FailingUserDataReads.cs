namespace Trevallo.Tests.Cloud;

/// <summary>A network in front of the real back-end that drops the first few downloads of the player's data.</summary>
internal sealed class FailingUserDataReads(int failures) : DelegatingHandler(new HttpClientHandler())
{
    private int dropped;

    public int Dropped => dropped;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Method == HttpMethod.Get && request.RequestUri!.AbsolutePath.EndsWith("/v1/user-data", StringComparison.Ordinal)
            && Interlocked.Increment(ref dropped) <= failures)
            throw new HttpRequestException("the connection was reset");
        return base.SendAsync(request, cancellationToken);
    }
}
