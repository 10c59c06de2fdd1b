namespace Trevallo.Tests.Cloud;

/// <summary>
/// A network that holds the first save update back: the game's call times out, and the request
/// still reaches the real back-end later, after the updates that followed it.
/// </summary>
internal sealed class LateFirstUpdate(TimeSpan hold) : DelegatingHandler(new HttpClientHandler())
{
    private int updates;

    public Task<HttpResponseMessage>? Late { get; private set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/v1/user-data", StringComparison.Ordinal)
            && Interlocked.Increment(ref updates) == 1)
        {
            var copy = new HttpRequestMessage(request.Method, request.RequestUri);
            foreach (var header in request.Headers)
                copy.Headers.TryAddWithoutValidation(header.Key, header.Value);
            var body = await request.Content!.ReadAsByteArrayAsync(cancellationToken);
            copy.Content = new ByteArrayContent(body);
            copy.Content.Headers.ContentType = request.Content.Headers.ContentType;
            Late = SendLateAsync(copy);
            await Task.Delay(Timeout.InfiniteTimeSpan, cancellationToken);
        }
        return await base.SendAsync(request, cancellationToken);
    }

    private async Task<HttpResponseMessage> SendLateAsync(HttpRequestMessage request)
    {
        await Task.Delay(hold);
        return await base.SendAsync(request, CancellationToken.None);
    }
}
