namespace Trevallo.Tests.Cloud;

/// <summary>A network in front of the real back-end on which save updates are sent and never answered.</summary>
internal sealed class StalledUpdates() : DelegatingHandler(new HttpClientHandler())
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/v1/user-data", StringComparison.Ordinal))
            await Task.Delay(Timeout.InfiniteTimeSpan, cancellationToken);
        return await base.SendAsync(request, cancellationToken);
    }
}
