/*
 * Parses the text of a location answer into a flat set of values plus two nested records. Parse
 * hands a fresh instance to the shared Read, which fills it through the private setters and
 * returns it, or returns null when the text is not usable. IpStackResponse passes an instance of
 * its own type through the same path, so both read the same fields. After that, nothing in this
 * class changes the values.
 */
using System.Text.Json;

namespace Trevallo.Engagement;

/// <summary>The location check's answer (the caller's country and the time at its address).</summary>
public class LocationData
{
    public string? Ip { get; private set; }

    public string? Type { get; private set; }

    public string? ContinentCode { get; private set; }

    public string? ContinentName { get; private set; }

    /// <summary>Null when the service does not know the country.</summary>
    public string? CountryCode { get; private set; }

    public string? CountryName { get; private set; }

    public string? RegionCode { get; private set; }

    public string? RegionName { get; private set; }

    public string? City { get; private set; }

    public string? Zip { get; private set; }

    public double? Latitude { get; private set; }

    public double? Longitude { get; private set; }

    /// <summary>
    /// Starts as an empty record, so readers need no null check when the answer has no location
    /// object.
    /// </summary>
    public IpStackLocation Location { get; private set; } = new();

    public IpStackTimeZone TimeZone { get; private set; } = new();

    /// <summary>The answer in <paramref name="body"/>, or null when it is not a JSON object.</summary>
    public static LocationData? Parse(string body) => Read(body, new LocationData());

    /// <summary>
    /// Generic so that a derived class gets its own type back. The instance is filled in place, so
    /// callers pass a new one.
    /// </summary>
    private protected static T? Read<T>(string body, T into)
        where T : LocationData
    {
        // A null body is a caller's mistake and throws; bad text from the service gives null
        // instead.
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            // Elements of the document are unusable once it is disposed, so everything must be
            // read out before this block ends.
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            // Valid JSON of another kind, such as a list or a bare number, also counts as no
            // answer.
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            into.Ip = CheckAnswerFields.Text(root, "ip");
            into.Type = CheckAnswerFields.Text(root, "type");
            into.ContinentCode = CheckAnswerFields.Text(root, "continent_code");
            into.ContinentName = CheckAnswerFields.Text(root, "continent_name");
            into.CountryCode = CheckAnswerFields.Text(root, "country_code");
            into.CountryName = CheckAnswerFields.Text(root, "country_name");
            into.RegionCode = CheckAnswerFields.Text(root, "region_code");
            into.RegionName = CheckAnswerFields.Text(root, "region_name");
            into.City = CheckAnswerFields.Text(root, "city");
            into.Zip = CheckAnswerFields.Text(root, "zip");
            into.Latitude = CheckAnswerFields.Number(root, "latitude");
            into.Longitude = CheckAnswerFields.Number(root, "longitude");
            if (CheckAnswerFields.Field(root, "location", JsonValueKind.Object) is { } location)
                into.Location = IpStackLocation.Read(location);
            if (CheckAnswerFields.Field(root, "time_zone", JsonValueKind.Object) is { } zone)
                into.TimeZone = IpStackTimeZone.Read(zone);
            return into;
        }
        catch (JsonException)
        {
            // Malformed text, an empty body included, ends here.
            return null;
        }
    }
}
