using Trevallo.Engine.Core;

namespace Trevallo.Services.Platformstring;

/// <summary>Texts that differ per platform, by id (<c>Zumo.platformString</c>); initialised first of all services.</summary>
public sealed class PlatformStringManager
{
    private static PlatformStringManager current = new();

    static PlatformStringManager() => StaticState.Register(() => current = new PlatformStringManager());

    private PlatformStringManager()
    {
    }

    public static PlatformStringManager instance => current;

    /// <summary>Id to the text of the current platform.</summary>
    public Dictionary<string, string> platformStrings { get; } = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">Two entries share an id; the entries before it are kept.</exception>
    public void Init(PlatformStringConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var platform = CurrentPlatform.instance.platform;
        foreach (var data in configuration.stringData)
        {
            var text = platform switch
            {
                CurrentPlatform.ANDROID => data.stringAndroid,
                CurrentPlatform.FIREOS => data.stringFireOS,
                _ => data.stringIOS,
            };
            platformStrings.Add(data.id, text);
        }
    }

    /// <exception cref="ArgumentException">The id was not configured.</exception>
    /// <exception cref="MissingValueInConfigurationException">The id has no text for this platform.</exception>
    public string GetString(string stringID)
    {
        if (!platformStrings.TryGetValue(stringID, out var text))
            throw new ArgumentException("stringID " + stringID + " not found. Check PlatformStringConfiguration.", nameof(stringID));
        if (text.Length == 0)
            throw new MissingValueInConfigurationException("stringID \"" + stringID + "\" for platform \"" + CurrentPlatform.instance.platform + "\" not found in PlatformStringConfiguration");
        return text;
    }
}
