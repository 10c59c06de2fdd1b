/*
 * Starts the real server in a temporary directory and talks to it over HTTP, as a game process
 * would. The first test follows one server through start, login, disposal and a second start on
 * the same directory, and compares what was kept on disk. The others check the title id given at
 * start and the location check, whose answers depend on configuration. The access key test uses
 * the in-process factory instead of a port.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>The service as the game hosts it: a real loopback port, the database in the game's data directory.</summary>
public sealed class EmbeddedServerTests
{
    private static BackendOptions Options(string directory, IReadOnlyDictionary<string, string?>? settings = null) => new()
    {
        DataDirectory = directory,
        TitleId = "GAME1",
        Settings = settings,
    };

    /// <summary>
    /// Success is asserted first, with the body as the message, so that a refusal shows its reason
    /// and not a parsing error. The body can be read twice because the client buffers it.
    /// </summary>
    private static async Task<LoginResponse> LoginAsync(HttpClient http, string deviceId)
    {
        using var response = await http.PostAsJsonAsync("v1/login/device", new DeviceLoginRequest("GAME1", deviceId, "test", null, true, true), WireFormat.Json);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync<LoginResponse>(WireFormat.Json))!;
    }

    [Fact]
    public async Task Starts_on_a_loopback_port_keeps_its_data_across_restarts_and_stops_on_dispose()
    {
        using var directory = new TempDirectory();
        var lines = new List<string>();
        string playFabId;
        Uri address;
        // The inner block bounds the first server's life: what follows it runs after disposal. The
        // lock lets log lines arrive from several threads without harming the list.
        await using (var server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = directory.Path, TitleId = "GAME1", Log = (_, l) => { lock (lines) lines.Add(l); } }))
        {
            address = server.BaseAddress;
            Assert.Equal("127.0.0.1", address.Host);
            Assert.NotEqual(0, address.Port);
            Assert.Equal(Path.Combine(directory.Path, BackendServer.DatabaseFileName), server.DatabasePath);
            using var http = new HttpClient { BaseAddress = address };
            Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync("health"));
            var login = await LoginAsync(http, "device-1");
            Assert.True(login.NewlyCreated);
            playFabId = login.PlayFabId;
            // A session ticket lets its holder act as the account, so it must stay out of the log.
            Assert.DoesNotContain(lines, l => l.Contains(login.SessionTicket, StringComparison.Ordinal));
        }
        Assert.True(File.Exists(Path.Combine(directory.Path, BackendServer.DatabaseFileName)));
        var keyFile = Path.Combine(directory.Path, BackendServer.SigningKeyFileName);
        // The key file must be readable and writable by its owner and nobody else. Windows has no
        // such mode bits, and GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // The old address must refuse connections after disposal, which shows that the listener is
        // closed.
        using (var stopped = new HttpClient { BaseAddress = address })
            await Assert.ThrowsAsync<HttpRequestException>(() => stopped.GetStringAsync("health"));

        // Read before the second start, so that the comparison at the end can tell a reused key
        // from a newly made one.
        var key = await File.ReadAllTextAsync(keyFile);
        await using var again = await BackendServer.StartAsync(Options(directory.Path));
        using var client = new HttpClient { BaseAddress = again.BaseAddress };
        // The login asks for an account to be created if there is none. NewlyCreated being false
        // therefore means that the account was found in the database kept from the first run.
        var second = await LoginAsync(client, "device-1");
        Assert.False(second.NewlyCreated);
        Assert.Equal(playFabId, second.PlayFabId);
        Assert.Equal(key, await File.ReadAllTextAsync(keyFile));
    }

    /// <summary>
    /// Covers empty, one character short, one too long, and the right length with a hyphen in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("GAME")]
    [InlineData("GAME12")]
    [InlineData("GA-E1")]
    public async Task A_title_id_that_is_not_five_letters_or_digits_is_refused(string titleId)
    {
        using var directory = new TempDirectory();
        await Assert.ThrowsAsync<ArgumentException>(() => BackendServer.StartAsync(new BackendOptions { DataDirectory = directory.Path, TitleId = titleId }));
    }

    /// <summary>
    /// With nothing configured the country is US. A network that contains the loopback address wins
    /// over LoopbackCountry, as in the US to DE row, while one that does not contain it changes
    /// nothing. The unusable country "??" gives no country and no EU membership.
    /// </summary>
    [Theory]
    [InlineData(null, null, "US", false)]
    [InlineData("FR", null, "FR", true)]
    [InlineData("US", "127.0.0.0/8=DE", "DE", true)]
    [InlineData("US", "10.0.0.0/8=DE", "US", false)]
    [InlineData("??", null, null, false)]
    public async Task The_location_check_answers_loopback_callers_from_configuration(string? loopbackCountry, string? network, string? country, bool isEu)
    {
        using var directory = new TempDirectory();
        var settings = new Dictionary<string, string?> { ["Backend:Geolocation:GmtOffsetSeconds"] = "3600" };
        // A null argument leaves the setting out altogether, so the service's default is what gets
        // tested.
        if (loopbackCountry is not null)
            settings["Backend:Geolocation:LoopbackCountry"] = loopbackCountry;
        if (network is not null)
        {
            settings["Backend:Geolocation:Networks:0:Cidr"] = network.Split('=')[0];
            settings["Backend:Geolocation:Networks:0:Country"] = network.Split('=')[1];
        }
        await using var server = await BackendServer.StartAsync(Options(directory.Path, settings));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var body = JsonDocument.Parse(await http.GetStringAsync("check?access_key=0123456789abcdef0123456789abcdef&output=json"));
        var root = body.RootElement;
        // A missing country_code and a JSON null both count as no country here.
        Assert.Equal(country, root.TryGetProperty("country_code", out var code) ? code.GetString() : null);
        Assert.Equal(isEu, root.GetProperty("location").GetProperty("is_eu").GetBoolean());
        Assert.Equal(3600, root.GetProperty("time_zone").GetProperty("gmt_offset").GetInt32());
        var local = DateTimeOffset.Parse(root.GetProperty("time_zone").GetProperty("current_time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // The 3600 seconds must also appear as a +01:00 offset in the time text, not just in
        // gmt_offset.
        Assert.Equal(TimeSpan.FromHours(1), local.Offset);
    }

    [Fact]
    public async Task The_location_check_refuses_a_wrong_access_key_when_one_is_configured()
    {
        using var factory = new BackendFactory(new Dictionary<string, string?> { ["Backend:Geolocation:AccessKey"] = "0123456789abcdef0123456789abcdef" });
        var api = factory.Caller();
        (await api.GetAsync("/check?access_key=ffffffffffffffffffffffffffffffff&output=json")).AssertError(BackendErrorCode.InvalidCredentials, 401);
        var good = await api.GetAsync("/check?access_key=0123456789abcdef0123456789abcdef&output=json");
        Assert.Equal(200, good.Status);
        Assert.Contains("\"country_code\":\"US\"", good.Body, StringComparison.Ordinal);
    }
}
