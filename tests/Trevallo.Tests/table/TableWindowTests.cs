using Trevallo.Engine;

namespace Trevallo.Tests.Table;

[Collection("Host")]
[Trait("Category", "Window")]
public sealed class TableWindowTests
{
    [WindowFact]
    public void The_table_opens_in_the_window_and_a_hand_is_captured()
    {
        StaticState.ResetAll();
        var root = Environment.GetEnvironmentVariable("TREVALLO_SCREENSHOTS") ?? Path.Combine(Path.GetTempPath(), "trevallo-table");
        var data = Path.Combine(root, "data-" + Environment.ProcessId);
        try
        {
            var pictures = GameWindow.CaptureTable(data, root);
            Assert.Equal(3, pictures.Count);
            Assert.All(pictures, p => Assert.True(new FileInfo(p).Length > 10_000, p));
        }
        finally
        {
            SettingsStore.Current.Dispose();
            StaticState.ResetAll();
        }
    }
}
