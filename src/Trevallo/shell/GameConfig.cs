using System.Text.Json;
using Trevallo.Cloud;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Services;

namespace Trevallo.Shell;

/// <summary>
/// The game's settings file, "trevallo.json": the copy shipped beside the game, with any entry
/// overridden by a file of the same name in the data directory. A file that cannot be read is
/// reported in the log and its entries keep their defaults.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "trevallo.json";

    /// <summary>The 5-character title id the back-end answers to.</summary>
    public const string DefaultTitleId = CloudOptions.DefaultTitleId;

    public string TitleId { get; private set; } = DefaultTitleId;

    /// <summary>The cloud back-end's address; empty runs one inside the game.</summary>
    public string Backend { get; private set; } = "";

    public double BackendTimeoutSeconds { get; private set; } = 10;

    /// <summary>The IP location service's address; empty asks the cloud back-end, which answers the check too.</summary>
    public string Geolocation { get; private set; } = "";

    /// <summary>The access key of the location service's time lookup.</summary>
    public string GeolocationTimeKey { get; private set; } = "";

    public string FontRegular { get; private set; } = "";

    public string FontBold { get; private set; } = "";

    /// <summary>"auto" (on unless the renderer is a software one), "on" or "off".</summary>
    public Multisampling Multisampling { get; private set; } = Multisampling.Auto;

    /// <summary>The platform services' catalogue and per-platform texts.</summary>
    public ZumoSettings Zumo { get; } = new();
    /// <summary>The support mail address, the maker's pages and the store page.</summary>
    public EngagementAddresses Addresses { get; private set; } = new();

    public static GameConfig Load(string shippedFolder, string dataDir)
    {
        var config = new GameConfig();
        config.Apply(Path.Combine(shippedFolder, FileName), required: true);
        config.Apply(Path.Combine(dataDir, FileName), required: false);
        return config;
    }

    /// <summary>Reads the entries of one file over the current values.</summary>
    public void Apply(string path, bool required)
    {
        if (!File.Exists(path))
        {
            if (required)
                Log.Warning($"Configuration: {path} is missing; the built-in defaults are used.");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Configuration: {path} is not a JSON object; its entries are ignored.");
                return;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
                ApplyEntry(path, entry);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Configuration: {path} cannot be read ({e.Message}); its entries are ignored.");
        }
    }

    private void ApplyEntry(string path, JsonProperty entry)
    {
        if (Zumo.TryApply(path, entry))
            return;
        switch (entry.Name)
        {
            case "titleId" when entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString()!.Length == 5:
                TitleId = entry.Value.GetString()!;
                break;
            case "backend" when entry.Value.ValueKind == JsonValueKind.String:
                var address = entry.Value.GetString()!;
                if (address.Length == 0 || Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                    Backend = address;
                else
                    Log.Error($"Configuration: \"backend\" in {path} is not an http(s) address; it is ignored.");
                break;
            case "geolocation" when entry.Value.ValueKind == JsonValueKind.String:
                var geolocation = entry.Value.GetString()!;
                if (geolocation.Length == 0 || Uri.TryCreate(geolocation, UriKind.Absolute, out var geoUri) && (geoUri.Scheme == Uri.UriSchemeHttp || geoUri.Scheme == Uri.UriSchemeHttps))
                    Geolocation = geolocation;
                else
                    Log.Error($"Configuration: \"geolocation\" in {path} is not an http(s) address; it is ignored.");
                break;
            case "geolocationTimeKey" when entry.Value.ValueKind == JsonValueKind.String:
                GeolocationTimeKey = entry.Value.GetString()!;
                break;
            case "backendTimeoutSeconds" when entry.Value.ValueKind == JsonValueKind.Number && entry.Value.GetDouble() is > 0 and <= 300:
                BackendTimeoutSeconds = entry.Value.GetDouble();
                break;
            case "fontRegular" when entry.Value.ValueKind == JsonValueKind.String:
                FontRegular = entry.Value.GetString()!;
                break;
            case "fontBold" when entry.Value.ValueKind == JsonValueKind.String:
                FontBold = entry.Value.GetString()!;
                break;
            case "multisampling" when entry.Value.ValueKind == JsonValueKind.String
                && Enum.TryParse<Multisampling>(entry.Value.GetString(), ignoreCase: true, out var multisampling)
                && !int.TryParse(entry.Value.GetString(), out _):
                Multisampling = multisampling;
                break;
            case "supportMail" when entry.Value.ValueKind == JsonValueKind.String:
                var mail = entry.Value.GetString()!;
                // The address is put into a mail link as it is: one with a query or a line break would change the mail.
                if (mail.Length == 0 || mail.Contains('@') && mail.IndexOfAny(['?', '&', '#', '/', ' ', '\r', '\n', ':']) < 0)
                    Addresses = Addresses with { SupportMail = mail };
                else
                    Log.Error($"Configuration: \"supportMail\" in {path} is not a plain mail address; it is ignored.");
                break;
            case "facebookPage" when entry.Value.ValueKind == JsonValueKind.String:
                Addresses = Addresses with { FacebookPage = entry.Value.GetString()! };
                break;
            case "twitterPage" when entry.Value.ValueKind == JsonValueKind.String:
                Addresses = Addresses with { TwitterPage = entry.Value.GetString()! };
                break;
            case "website" when entry.Value.ValueKind == JsonValueKind.String:
                Addresses = Addresses with { Website = entry.Value.GetString()! };
                break;
            default:
                Log.Warning($"Configuration: the entry \"{entry.Name}\" in {path} is unknown or has an unusable value; it is ignored.");
                break;
        }
    }
}
