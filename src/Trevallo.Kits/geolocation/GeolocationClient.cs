using System.Globalization;
using System.Text.Json;
using Trevallo.Engine.Core;

namespace Trevallo.Kits.Geolocation;

/// <summary>
/// The client of the IP location check (GET /check?access_key=…&amp;output=json). Every call ends in exactly
/// one of its two callbacks, on the main thread. A service that cannot be reached, answers an error status,
/// an empty body, unreadable JSON or no time-zone offset gives the error callback with the reason.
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

    public void Check(Action<GeolocationAnswer> onResult, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        _ = CheckAsync(onResult, onError);
    }

    private async Task CheckAsync(Action<GeolocationAnswer> onResult, Action<string> onError)
    {
        string outcome;
        try
        {
            var path = "check?access_key=" + Uri.EscapeDataString(accessKey) + "&output=json";
            using var response = await http.GetAsync(path).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                outcome = $"the location check answered {(int)response.StatusCode}";
            else if (body.Length == 0)
                outcome = "the location check answered an empty body";
            else if (Read(body, out var answer, out var problem))
            {
                MainThread.Post(() => onResult(answer!));
                return;
            }
            else
                outcome = problem!;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            outcome = "the location check could not be reached (" + e.Message + ")";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller gets its one answer: a caller waiting for ever asks nothing again.
            outcome = "the location check failed (" + e.GetType().Name + ": " + e.Message + ")";
        }
        MainThread.Post(() => onError(outcome));
    }

    /// <summary>The fields the game reads; other fields are ignored.</summary>
    internal static bool Read(string body, out GeolocationAnswer? answer, out string? problem)
    {
        answer = null;
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time_zone", out var zone) || zone.ValueKind != JsonValueKind.Object
                || !zone.TryGetProperty("gmt_offset", out var offsetValue) || offsetValue.ValueKind != JsonValueKind.Number
                || !offsetValue.TryGetInt32(out var offset))
            {
                problem = "the location check's answer has no time-zone offset";
                return false;
            }
            DateTime? local = null;
            if (zone.TryGetProperty("current_time", out var timeValue) && timeValue.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(timeValue.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var stated))
            {
                // The wall clock as written: the offset is taken from gmt_offset, as the game computes UTC.
                local = stated.DateTime;
            }
            var country = root.TryGetProperty("country_code", out var code) && code.ValueKind == JsonValueKind.String ? code.GetString() : null;
            var isEu = root.TryGetProperty("location", out var location) && location.ValueKind == JsonValueKind.Object
                && location.TryGetProperty("is_eu", out var eu) && eu.ValueKind == JsonValueKind.True;
            answer = new GeolocationAnswer(country, isEu, local, offset);
            return true;
        }
        catch (JsonException e)
        {
            problem = "the location check's answer is not readable (" + e.Message + ")";
            return false;
        }
    }

    public void Dispose() => http.Dispose();
}
