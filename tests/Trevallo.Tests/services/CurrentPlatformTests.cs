/*
 * Checks how a device kind and model text become a platform name, and when an unsupported device
 * is logged. One test builds detectors directly, the other goes through the shared instance; both
 * compare the whole captured log, so an extra or missing warning fails them.
 */
using Kind = Trevallo.Services.CurrentPlatform.DeviceKind;

namespace Trevallo.Tests.Services;

[Collection("Host")]
public sealed class CurrentPlatformTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly Action<LogLevel, string> sink;

    public CurrentPlatformTests()
    {
        sink = (level, message) => log.Add((level, message));
        // The delegate is kept in a field because Dispose has to hand the same one back to
        // RemoveSink.
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
    }

    /// <summary>
    /// On Android the model decides between ANDROID and FIREOS, and lower-case "amazon-like tablet"
    /// does not count as Amazon. For Other the model is not consulted: even "Amazon WorkSpaces
    /// desktop" runs as ANDROID, with a warning.
    /// </summary>
    [Theory]
    [InlineData(Kind.Editor, "MacBookPro18,1", CurrentPlatform.EDITOR, false)]
    [InlineData(Kind.IPhone, "iPhone14,2", CurrentPlatform.IOS, false)]
    [InlineData(Kind.Android, "Pixel 8", CurrentPlatform.ANDROID, false)]
    [InlineData(Kind.Android, "Amazon KFTRWI", CurrentPlatform.FIREOS, false)]
    [InlineData(Kind.Android, "amazon-like tablet", CurrentPlatform.ANDROID, false)]
    [InlineData(Kind.Other, "Amazon WorkSpaces desktop", CurrentPlatform.ANDROID, true)]
    [InlineData(Kind.Other, "ThinkPad X1 (Debian GNU/Linux 13)", CurrentPlatform.ANDROID, true)]
    public void The_device_picks_the_column_and_any_other_platform_runs_android(Kind kind, string model, string platform, bool warned)
    {
        var detector = new CurrentPlatform(kind, model);

        Assert.Equal(platform, detector.platform);
        Assert.Equal(warned ? [(LogLevel.Warning, "Unsupported platform: " + model)] : [], log);
    }

    [Fact]
    public void This_desktop_is_an_unsupported_platform_said_once_per_process()
    {
        var platforms = Enumerable.Range(0, 3).Select(_ => CurrentPlatform.instance.platform).ToList();

        Assert.All(platforms, p => Assert.Equal(CurrentPlatform.ANDROID, p));
        Assert.Equal([(LogLevel.Warning, "Unsupported platform: " + DeviceModel.Name)], log);
        CurrentPlatform.instance.SetPlatformToAmazon();
        Assert.Equal(CurrentPlatform.FIREOS, CurrentPlatform.instance.platform);
        Assert.Single(log);
    }
}
