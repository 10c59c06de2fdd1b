using System.Runtime.InteropServices;

namespace Trevallo.Engagement;

/// <summary>The device as a support mail names it: its model and its operating system.</summary>
public sealed record DeviceDescription(string Model, string OperatingSystem)
{
    private static DeviceDescription? current;

    /// <summary>This machine: the product name where the system tells it, and the system's own description.</summary>
    public static DeviceDescription Current => current ??= new DeviceDescription(ReadModel(), RuntimeInformation.OSDescription);

    private static string ReadModel()
    {
        const string productFile = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (System.OperatingSystem.IsLinux() && File.Exists(productFile))
            {
                var product = File.ReadAllText(productFile).Trim();
                if (product.Length > 0)
                    return product;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable in some containers; the architecture still tells support something.
        }
        return "Desktop " + RuntimeInformation.OSArchitecture;
    }
}
