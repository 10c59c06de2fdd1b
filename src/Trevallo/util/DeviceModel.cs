using System.Runtime.InteropServices;

namespace Trevallo.Util;

/// <summary>The device model (sent with the device login, named by the platform detector): the machine's product name where the system tells it.</summary>
public static class DeviceModel
{
    private static string? name;

    public static string Name => name ??= Read();

    private static string Read()
    {
        const string productFile = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(productFile))
            {
                var product = File.ReadAllText(productFile).Trim();
                if (product.Length > 0)
                    return Limit(product + " (" + RuntimeInformation.OSDescription + ")");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not readable in some containers; the system's description serves as well.
        }
        return Limit(RuntimeInformation.OSDescription);
    }

    private static string Limit(string text) => text.Length <= 100 ? text : text[..100];
}
