using Trevallo.Engine;

namespace Trevallo.Tests.Debug;

/// <summary>
/// The debug menu and its card picker drawn over the table in a real window. The screenshots are
/// kept in the folder named by TREVALLO_SCREENSHOTS when it is set, for a person to look at.
/// </summary>
[Collection("Host")]
public sealed class DebugMenuWindowTests
{
    [DisplayFact]
    public void The_menu_and_the_card_picker_with_an_open_list_are_drawn_over_the_table()
    {
        using var headless = new HeadlessHost();
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure);
        Assert.True(window is not null, failure);
        var folder = Environment.GetEnvironmentVariable("TREVALLO_SCREENSHOTS");
        var keep = !string.IsNullOrEmpty(folder);
        folder = keep ? folder! : Path.Combine(Path.GetTempPath(), $"trevallo-debug-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            DebugMenu menu = null!;
            GameSceneContext table = null!;
            SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene =>
            {
                table = GameSceneBuilder.Build(scene, TestTables.WithoutTutorial());
                menu = table.DebugMenu!;
            });
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            for (var i = 0; i < 3; i++)
                window.RunFrame();
            var tablePath = Path.Combine(folder, "table.png");
            Assert.True(window.SaveScreenshot(tablePath));

            Keyboard.Queue(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
            for (var i = 0; i < 3; i++)
                window.RunFrame();
            Assert.True(menu.IsShown);
            var menuPath = Path.Combine(folder, "debug-menu.png");
            Assert.True(window.SaveScreenshot(menuPath));

            menu.ShowDebugDeal(menu.Hide);
            window.RunFrame();
            menu.debugDeal.dealerSuitPickers[0].Value = (int)CardSuit.Diamond;
            menu.debugDeal.playerValuePickers[1].Show();
            for (var i = 0; i < 3; i++)
                window.RunFrame();
            var pickerPath = Path.Combine(folder, "card-picker.png");
            Assert.True(window.SaveScreenshot(pickerPath));

            Assert.True(new FileInfo(menuPath).Length > 10_000);
            Assert.True(new FileInfo(pickerPath).Length > 10_000);
        }
        finally
        {
            window!.Dispose();
            if (!keep)
                Directory.Delete(folder, recursive: true);
        }
    }
}
