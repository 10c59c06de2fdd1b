using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Trevallo.Backend.Api;
using Trevallo.Backend.Settings;
using Trevallo.Contracts;

namespace Trevallo.Backend.Geo;

/// <summary>
/// The IP location lookup (GET /check?access_key=…&amp;output=json), answered from configuration:
/// the caller's address picks a configured network's country, loopback callers get the loopback
/// country, everyone else the default country. Field names follow the common geolocation services.
/// </summary>
internal static class GeolocationEndpoint
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/check", Check);

    /// <summary>The largest offset of a time zone from UTC.</summary>
    public const int MaxOffsetSeconds = 14 * 3600;

    private static async Task<IResult> Check(HttpContext context, IOptions<BackendSettings> settings, ServerClock clock)
    {
        var geo = settings.Value.Geolocation;
        var accessKey = context.Request.Query["access_key"].ToString();
        if (geo.AccessKey.Length > 0 && !string.Equals(accessKey, geo.AccessKey, StringComparison.Ordinal))
            return ApiErrors.Result(BackendErrorCode.InvalidCredentials, "The access key is not valid.");

        var address = context.Connection.RemoteIpAddress;
        var (country, configured) = Locate(geo, address);
        // The local time carries the offset in whole minutes; the offset answered is that same one, so
        // current_time's wall clock less gmt_offset is the service's UTC time.
        var offset = (int)Math.Round(Math.Clamp(configured, -MaxOffsetSeconds, MaxOffsetSeconds) / 60.0) * 60;
        var now = (await clock.NowAsync()).ToOffset(TimeSpan.FromSeconds(offset));
        var body = new JsonObject
        {
            ["ip"] = address?.ToString(),
            ["type"] = address?.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "ipv6" : "ipv4",
            ["country_code"] = country,
            ["region_code"] = null,
            ["region_name"] = null,
            ["city"] = null,
            ["zip"] = null,
            ["latitude"] = null,
            ["longitude"] = null,
            ["time_zone"] = new JsonObject
            {
                ["id"] = offset == 0 ? "UTC" : null,
                ["current_time"] = now.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
                ["gmt_offset"] = offset,
                ["code"] = offset == 0 ? "UTC" : "UTC" + now.ToString("zzz", CultureInfo.InvariantCulture),
                ["is_daylight_saving"] = false,
            },
        };
        var location = new JsonObject { ["is_eu"] = country is not null && Countries.IsEu(country) };
        if (country is not null)
        {
            var facts = Countries.Describe(country);
            body["continent_code"] = facts.Continent;
            body["continent_name"] = facts.ContinentName;
            body["country_name"] = facts.Name;
            location["geoname_id"] = null;
            location["capital"] = facts.Capital;
            location["languages"] = new JsonArray();
            location["country_flag"] = null;
            location["country_flag_emoji"] = Countries.FlagEmoji(country);
            location["country_flag_emoji_unicode"] = Countries.FlagUnicode(country);
            location["calling_code"] = facts.CallingCode;
        }
        body["location"] = location;
        return Results.Content(body.ToJsonString(), "application/json");
    }

    private static (string? Country, int Offset) Locate(GeolocationSettings geo, IPAddress? address)
    {
        if (address is not null)
        {
            if (address.IsIPv4MappedToIPv6)
                address = address.MapToIPv4();
            foreach (var network in geo.Networks)
            {
                if (IPNetwork.TryParse(network.Cidr, out var range) && range.Contains(address))
                    return (CountryCode(network.Country), network.GmtOffsetSeconds ?? geo.GmtOffsetSeconds);
            }
            if (IPAddress.IsLoopback(address))
                return (CountryCode(geo.LoopbackCountry), geo.GmtOffsetSeconds);
        }
        return (CountryCode(geo.DefaultCountry), geo.GmtOffsetSeconds);
    }

    // Two letters A–Z, else unknown (no country in the answer, so the game asks again next time).
    private static string? CountryCode(string? text)
    {
        var code = text?.Trim().ToUpperInvariant();
        return code is { Length: 2 } && code.All(c => c is >= 'A' and <= 'Z') ? code : null;
    }
}
