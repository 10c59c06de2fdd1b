namespace Trevallo.Backend.Hosting;

/// <summary>A service running inside this process; disposing it stops the service.</summary>
public sealed class BackendHandle : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    internal BackendHandle(WebApplication app, Uri baseAddress, string databasePath)
    {
        this.app = app;
        BaseAddress = baseAddress;
        DatabasePath = databasePath;
    }

    /// <summary>The bound loopback address, such as http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public string DatabasePath { get; }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
