/*
 * Configures one network's country and time offset; a null offset means unset, unlike 0.
 */
namespace Trevallo.Backend.Settings;

public sealed class GeolocationNetwork
{
    public string Cidr { get; set; } = "";

    public string Country { get; set; } = "";

    public int? GmtOffsetSeconds { get; set; }
}
