namespace Trevallo.Tests.Cloud;

/// <summary>
/// Network delay in front of the real back-end: the first few save updates travel slowly, so that
/// requests sent side by side would arrive in the opposite order.
/// </summary>
internal sealed class SlowFirstUpdates(int slowCount, TimeSpan delay) : DelegatingHandler(new HttpClientHandler())
{
    private int updates;

    public int Updates => updates;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/v1/user-data", StringComparison.Ordinal))
        {
            var n = Interlocked.Increment(ref updates);
            if (n <= slowCount)
                await Task.Delay(delay * (slowCount - n + 1), cancellationToken);
        }
        return await base.SendAsync(request, cancellationToken);
    }
}
