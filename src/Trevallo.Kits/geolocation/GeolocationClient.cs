using Trevallo.Engine.Core;

namespace Trevallo.Kits.Geolocation;

/// <summary>
/// The client of the IP location check (GET /check?access_key=…&amp;output=json). Every call ends in exactly
/// one reply, on the main thread; the request and the body's read run off it. Reading the answer is the game's.
/// </summary>
public sealed class GeolocationClient : IDisposable
{
    private const int MaxAnswerBytes = 64 * 1024;

    private readonly HttpClient http;
    private readonly string accessKey;

    public GeolocationClient(Uri baseAddress, string accessKey, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentNullException.ThrowIfNull(accessKey);
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
        this.accessKey = accessKey;
    }

    public Uri BaseAddress => http.BaseAddress!;

    public void Check(Action<GeolocationReply> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = Task.Run(() => CheckAsync(done));
    }

    private async Task CheckAsync(Action<GeolocationReply> done)
    {
        GeolocationReply reply;
        try
        {
            var path = "check?access_key=" + Uri.EscapeDataString(accessKey) + "&output=json";
            using var response = await http.GetAsync(path).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            reply = response.IsSuccessStatusCode
                ? new GeolocationReply(null, body)
                : new GeolocationReply($"the location check answered {(int)response.StatusCode}", "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            reply = new GeolocationReply("the location check could not be reached (" + e.Message + ")", "");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller gets its one reply: a caller waiting for ever asks nothing again.
            reply = new GeolocationReply("the location check failed (" + e.GetType().Name + ": " + e.Message + ")", "");
        }
        MainThread.Post(() => done(reply));
    }

    public void Dispose() => http.Dispose();
}
