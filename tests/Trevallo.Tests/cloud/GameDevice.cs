using Trevallo.Tests.Util;
using System.Runtime.CompilerServices;

namespace Trevallo.Tests.Cloud;

/// <summary>
/// One run of the game on one device: a headless host on its own data directory (two directories
/// are two devices), connected to the test's back-end as the game connects at start-up. Back-end
/// answers come in real time, so waits step the fake clock and give the network a moment each frame.
/// </summary>
internal sealed class GameDevice : IDisposable
{

    private readonly Action<LogLevel, string> sink;

    public GameDevice(Uri backend, string dataDirectory, DateTime? startUtc = null)
    {
        DataDirectory = dataDirectory;
        Host = new HeadlessHost(dataDirectory, startUtc);
        Bootstrap = CloudBootstrap.Connect(new CloudOptions { DataDirectory = dataDirectory, BackendAddress = backend, Timeout = TimeSpan.FromSeconds(5) });
        Bootstrap.Install();
        sink = (level, message) => Logs.Add((level, message));
        Log.AddSink(sink);
    }

    public HeadlessHost Host { get; }

    public CloudBootstrap Bootstrap { get; }

    public string DataDirectory { get; }

    public List<(LogLevel Level, string Message)> Logs { get; } = [];

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Steps frames until the condition holds, failing with the condition and the call site after 20 s.</summary>
    public void Pump(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string text = "",
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
        => RealTimePumping.Pump(Host, condition, text, file, line);

    /// <summary>Lets every answer still travelling arrive.</summary>
    public void Settle(int frames = 30)
        => RealTimePumping.Settle(Host, frames);

    public LoginResult LoginWithDevice()
    {
        LoginResult? result = null;
        BackendError? error = null;
        PlayFabLogin.LoginWithDeviceID(r => result = r, e => error = e);
        Pump(() => result is not null || error is not null);
        Assert.True(error is null, "the device login failed: " + error?.GenerateErrorReport());
        return result!;
    }

    /// <summary>Uploads now and waits for the answer; every upload started before has ended too when it does.</summary>
    public void UploadAndWait()
    {
        var done = false;
        BackendError? error = null;
        PlayFabDataSync.UploadPlayerPrefKeys(() => done = true, e => error = e);
        Pump(() => done || error is not null);
        Assert.True(error is null, "the upload failed: " + error?.GenerateErrorReport());
    }

    /// <summary>The player's data as the back-end holds it now.</summary>
    public UserDataResult ServerData()
    {
        UserDataResult? data = null;
        BackendError? error = null;
        CloudBackend.Client!.GetUserData(d => data = d, e => error = e);
        Pump(() => data is not null || error is not null);
        Assert.True(error is null, "reading the player's data failed: " + error?.GenerateErrorReport());
        return data!;
    }

    /// <summary>The save record on the back-end.</summary>
    public OrderedDictionary<string, string> ServerSave() => PlayFabDataSync.DeserializeActualSaveData(ServerData());

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Bootstrap.Client.Dispose();
        Host.Dispose();
    }
}
