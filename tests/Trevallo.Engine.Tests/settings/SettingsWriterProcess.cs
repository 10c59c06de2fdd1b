namespace Trevallo.Engine.Tests.Settings;

/// <summary>
/// The test assembly's entry point. Under the test runner it is never called; the durability test
/// starts this assembly as a child process that writes settings, opens a batch of two more, says so,
/// and waits to be killed,
/// and the window input test starts it to drive a window of its own.
/// </summary>
public static class SettingsWriterProcess
{
    public const string Verb = "--write-settings-then-wait";
    public const string DoneLine = "written";

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == Window.WindowInputProbe.Verb)
            return Window.WindowInputProbe.Run(Console.Out);
        if (args.Length != 3 || args[0] != Verb)
            return 2;
        var store = SettingsStore.Open(args[1]);
        var count = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"INT_{i}", i);
            store.SetFloat($"FLOAT_{i}", i + 0.25f);
            store.SetString($"STRING_{i}", $"value {i} é");
        }
        store.SetInt("LAST", count);
        // A batch the kill cuts short: none of its writes may survive.
        store.Batch();
        store.SetInt("BATCH_FIRST", 1);
        store.SetInt("BATCH_SECOND", 2);
        Console.Out.WriteLine(DoneLine);
        Console.Out.Flush();
        // Never closes the store: the parent kills this process right after the last write.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
