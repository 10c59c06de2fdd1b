/*
 * Draws the table, the debug menu and the card picker in a real window and compares screenshots.
 * The scene is loaded through a registered builder that hands the table and the menu back to the
 * test. Four pictures are saved in turn: table, menu, closed picker and picker with an open list.
 * Only then are they read back and compared in pairs, within the rectangles noted while those
 * parts were on screen.
 */
using Trevallo.Tests.Table;

namespace Trevallo.Tests.Debug;

/// <summary>
/// The debug menu and its card picker drawn over the table in a real window; the pictures are kept
/// where TREVALLO_TEST_PICTURES says, for a person to look at.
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
        using var pictures = TestPictures.For("debug-menu");
        try
        {
            var driver = new WindowDriver(window);
            DebugMenu menu = null!;
            GameSceneContext table = null!;
            // The builder must be registered before the scene is loaded, and both locals stay null
            // until it has run.
            SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene =>
            {
                table = GameSceneBuilder.Build(scene, TestTables.WithoutTutorial());
                menu = table.DebugMenu!;
            });
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            driver.Step(3);
            var tablePath = driver.Save(pictures.PathOf("table.png"));

            driver.PressKey(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
            driver.Step(2);
            Assert.True(menu.IsShown);
            var menuPath = driver.Save(pictures.PathOf("debug-menu.png"));
            var headline = menu.headline.SceneObject.Transform.ScreenRect;
            var menuPart = menu.menuPart.Transform.ScreenRect;

            // Hide stands in as the action of the Deal button, which this test does not tap.
            menu.ShowDebugDeal(menu.Hide);
            driver.Step();
            // Gives the dealer the player's default Queen of Diamonds, so the duplicate warning is
            // in the pictures too.
            menu.debugDeal.dealerSuitPickers[0].Value = (int)CardSuit.Diamond;
            driver.Step(2);
            // Taken with the list closed, as the base against which the open list is measured.
            var closedPath = driver.Save(pictures.PathOf("card-picker-closed.png"));
            var picker = menu.debugDeal.playerValuePickers[1];
            picker.Show();
            driver.Step(3);
            var pickerPath = driver.Save(pictures.PathOf("card-picker.png"));
            var list = picker.ListRoot!.FindChild("Panel")!.Transform.ScreenRect;

            var tableShot = PngPixels.Read(tablePath);
            var menuShot = PngPixels.Read(menuPath);
            var closedShot = PngPixels.Read(closedPath);
            var pickerShot = PngPixels.Read(pickerPath);
            var covered = tableShot.Differing(menuShot, menuPart);
            // A third of the area is enough, since some menu pixels may match the table behind;
            // 300 by 300 would need more than 30,000 changed ones.
            Assert.True(covered > menuPart.Width * menuPart.Height / 3, $"the menu covers the table where it lies ({covered} pixels changed)");
            // Gold is counted as strong red and green with little blue, which leaves white letters
            // out.
            var letters = menuShot.Count(headline, p => p.R > 200 && p.G > 150 && p.B < 110);
            Assert.True(letters > 150, $"the headline \"{DebugMenu.MenuHeadline}\" is drawn in gold ({letters} gold pixels)");
            var opened = closedShot.Differing(pickerShot, list);
            Assert.True(opened > list.Width * list.Height / 4, $"the open list is drawn over the picker ({opened} pixels changed in {list})");
        }
        finally
        {
            // Runs after a failed assertion too, so the window does not stay open for later tests.
            window!.Dispose();
        }
    }
}
