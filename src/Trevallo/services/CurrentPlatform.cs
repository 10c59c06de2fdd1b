using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services;

/// <summary>
/// Which platform the game runs on, as the package's per-platform tables name it. A desktop is none
/// of the four: it says so once in the log and runs the Android column, whose handlers drive the
/// desktop kits.
/// </summary>
public sealed class CurrentPlatform
{
    public const string EDITOR = "Editor";
    public const string IOS = "iOS";
    public const string ANDROID = "Android";
    public const string FIREOS = "FireOS";

    private static CurrentPlatform? current;

    static CurrentPlatform() => StaticState.Register(() => current = null);

    /// <summary>The kinds of device the detector tells apart.</summary>
    public enum DeviceKind
    {
        Editor,
        IPhone,
        Android,
        Other,
    }

    internal CurrentPlatform(DeviceKind kind, string deviceModel)
    {
        switch (kind)
        {
            case DeviceKind.Editor:
                platform = EDITOR;
                break;
            case DeviceKind.IPhone:
                platform = IOS;
                break;
            case DeviceKind.Android:
                platform = deviceModel.Contains("Amazon", StringComparison.Ordinal) ? FIREOS : ANDROID;
                break;
            default:
                Log.Warning("Unsupported platform: " + deviceModel);
                platform = ANDROID;
                break;
        }
    }

    /// <summary>The one detector, made the first time it is asked for.</summary>
    public static CurrentPlatform instance => current ??= new CurrentPlatform(ThisDevice, DeviceModel.Name);

    /// <summary>One of <see cref="EDITOR"/>, <see cref="IOS"/>, <see cref="ANDROID"/>, <see cref="FIREOS"/>.</summary>
    public string platform { get; private set; }

    /// <summary>Puts a detector of the given kind in place, for tests of the per-platform columns.</summary>
    internal static void Use(CurrentPlatform platform) => current = platform;

    public void SetPlatformToAmazon() => platform = FIREOS;

    // There is no engine editor; the game itself is built for the desktop only.
    private static DeviceKind ThisDevice =>
        OperatingSystem.IsIOS() ? DeviceKind.IPhone
        : OperatingSystem.IsAndroid() ? DeviceKind.Android
        : DeviceKind.Other;
}
