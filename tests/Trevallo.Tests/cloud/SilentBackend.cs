/*
 * Listens on a free loopback port and keeps accepted connections open without reading or writing,
 * so that a client's request ends by its own time-out and not by a refused connection.
 */
using System.Net;
using System.Net.Sockets;

namespace Trevallo.Tests.Cloud;

/// <summary>A back-end that accepts connections and never answers.</summary>
internal sealed class SilentBackend : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Holds the clients open until Dispose; locked because the accept loop can add from another
    /// thread.
    /// </summary>
    private readonly List<TcpClient> held = [];
    private readonly CancellationTokenSource stop = new();

    public SilentBackend()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>
    /// Port 0 above lets the system choose, so the real port is known only after Start.
    /// </summary>
    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var client in held)
                client.Dispose();
        }
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held)
                    held.Add(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}
