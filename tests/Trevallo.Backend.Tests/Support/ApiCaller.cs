using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Trevallo.Backend.Tests.Support;

/// <summary>Calls the service the way a client does: title id and ticket headers, JSON bodies.</summary>
public sealed class ApiCaller(HttpClient http)
{
    public string? Ticket { get; set; }

    public string? TitleId { get; set; } = BackendFactory.TitleId;

    public HttpClient Http => http;

    public Task<Reply> GetAsync(string path) => SendAsync(HttpMethod.Get, path, null);

    /// <summary>Posts the body with its property names as written (entry names such as "SaveData" keep their case).</summary>
    public Task<Reply> PostAsync(string path, object? body = null) =>
        SendAsync(HttpMethod.Post, path, JsonSerializer.Serialize(body ?? new { }));

    public Task<Reply> PostRawAsync(string path, string body) => SendAsync(HttpMethod.Post, path, body);

    /// <summary>Signs in with a new device and keeps the ticket for the calls that follow.</summary>
    public async Task<LoginResponse> LoginDeviceAsync(string? deviceId = null)
    {
        var reply = await PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = deviceId ?? Guid.NewGuid().ToString(), createAccount = true, getAccountInfo = true });
        var login = reply.As<LoginResponse>();
        Ticket = login.SessionTicket;
        return login;
    }

    /// <summary>A token of the desktop identity provider ("facebook" or "apple") for a login name.</summary>
    public async Task<string> IdentityTokenAsync(string provider, string login, string firstName = "Ann", string lastName = "Lee")
    {
        var reply = await PostAsync($"/v1/identity/{provider}/sign-in", new { login, password = "secret-" + login, firstName, lastName });
        return reply.As<IdentityToken>().Token;
    }

    private async Task<Reply> SendAsync(HttpMethod method, string path, string? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (TitleId is not null)
            request.Headers.Add(WireFormat.TitleIdHeader, TitleId);
        if (Ticket is not null)
            request.Headers.Add(WireFormat.TicketHeader, Ticket);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        using var response = await http.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
