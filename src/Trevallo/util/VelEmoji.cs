namespace Trevallo.Util;

/// <summary>Whether notification texts may carry emoji.</summary>
public static class VelEmoji
{
    private const string BuildRecord = "/system/build.prop";
    private const string SdkProperty = "ro.build.version.sdk=";

    /// <summary>
    /// Android renders emoji from API level 23 on. Desktop systems' notification services render
    /// them, so off Android the answer is yes rather than an error.
    /// </summary>
    public static bool IsSupported => !OperatingSystem.IsAndroid() || GetSDKInt() > 22;

    /// <summary>The Android API level from the system's build record.</summary>
    /// <exception cref="PlatformNotSupportedException">Not running on Android.</exception>
    /// <exception cref="IOException">The build record cannot be read.</exception>
    /// <exception cref="FormatException">The build record holds no API level.</exception>
    public static int GetSDKInt()
    {
        if (!OperatingSystem.IsAndroid())
            throw new PlatformNotSupportedException("There is no Android API level off Android.");
        foreach (var line in File.ReadLines(BuildRecord))
        {
            if (line.StartsWith(SdkProperty, StringComparison.Ordinal))
                return ValueText.ReadInt(line[SdkProperty.Length..]);
        }
        throw new FormatException($"{BuildRecord} has no {SdkProperty.TrimEnd('=')} entry.");
    }
}
