namespace Trevallo.Tests.Cloud;

/// <summary>A network in front of the real back-end that can be cut and restored; while cut every request fails to connect.</summary>
internal sealed class Outage : DelegatingHandler
{
    private volatile bool down;

    public Outage(bool down = false)
        : base(new HttpClientHandler())
    {
        this.down = down;
    }

    public bool Down
    {
        get => down;
        set => down = value;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        down ? throw new HttpRequestException("connection refused") : base.SendAsync(request, cancellationToken);
}
