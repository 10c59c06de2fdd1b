using Trevallo.Engine.Core;

namespace Trevallo.Engagement;

/// <summary>
/// Opens web pages and mail links through the system's opener. The addresses come from the settings
/// file, which a player can override, so only http, https and mailto are handed on; anything else
/// is refused with a warning.
/// </summary>
public sealed class LinkOpener(ISystemOpener system)
{
    private static readonly string[] allowed = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>The game's opener over the real system one.</summary>
    public static LinkOpener System() => new(new SystemOpener());

    /// <summary>Opens <paramref name="address"/> when its scheme is allowed; true when it was handed on.</summary>
    public bool Open(string? address)
    {
        if (!IsAllowed(address))
        {
            Log.Warning($"Refused to open \"{address}\": only http, https and mailto addresses are opened.");
            return false;
        }
        return system.Open(address!);
    }

    public static bool IsAllowed(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && address.Trim() == address
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && allowed.Contains(uri.Scheme, StringComparer.Ordinal)
        // A scheme name must begin the text exactly; nothing may hide in front of it.
        && address.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)
        && (uri.Scheme == Uri.UriSchemeMailto || uri.Host.Length > 0);
}
