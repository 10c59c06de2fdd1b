/*
 * Renders the merge dialog in a real window, saves a screenshot and judges it by counting pixels
 * of given colours inside the screen rectangles of the dialog's controls. The local side comes
 * from the settings store, the cloud side from the UserDataResult given to PlayfabMergeUI.Show. A
 * few frames are stepped before the picture is taken, and the rectangles are read from the same
 * live dialog.
 */
using Trevallo.Tests.Table;

namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class MergeDialogWindowTests
{
    [DisplayFact]
    public void The_dialog_draws_both_saves_with_their_pictures_the_chip_icon_and_the_recent_badge_on_one_side_only()
    {
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        using var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure)
            ?? throw new InvalidOperationException(failure);
        // An empty builder gives the dialog an active scene that adds nothing of its own to the
        // picture.
        SceneLoader.RegisterBuilder(SceneNames.Startscene, 0, _ => { });
        SceneLoader.LoadScene(SceneNames.Startscene);
        SettingsStore.Current.SetString(PlayerPrefKeys.MONEY, "4300");
        // Local 12:00:05 is later than the cloud's 11:00:07, so the badge belongs on the local
        // side.
        SettingsStore.Current.SetString(PlayFabDataSync.LastSavedKey, "03/02/2026 12:00:05");
        PlayfabMergeUI.Show(new UserDataResult(new Dictionary<string, UserDataRecord>
        {
            [CloudBackend.LastSavedKey] = new("03/02/2026 11:00:07", DateTimeOffset.MinValue),
            [CloudBackend.SaveDataKey] = new("{\"MONEY\":\"3300\"}", DateTimeOffset.MinValue),
        }, 3));
        var driver = new WindowDriver(window);
        driver.Step(3);
        using var pictures = TestPictures.For("merge-dialog");
        var shot = driver.Save(pictures.PathOf("merge-dialog.png"));

        var ui = PlayfabMergeUI.instance!;
        var image = PngPixels.Read(shot);
        foreach (var box in new[] { ui.localBox!, ui.remoteBox! })
        {
            var button = box.useButton!.SceneObject.Transform.ScreenRect;
            Assert.True(image.Count(button, c => c.G > c.R + 40 && c.G > c.B + 40) > button.Width * button.Height / 3, "the use button is green");
            var chips = box.chipText!.SceneObject.Transform.ScreenRect;
            Assert.True(image.Count(chips, c => c.R > 180 && c.G > 140 && c.B < 90) > 150, "the chip icon is drawn beside the amount");
            Assert.True(image.Count(chips, c => c.R > 230 && c.G > 230 && c.B > 230) > 300, "the amount is drawn in white");
        }
        var badge = ui.localBox!.mostRecent!.Transform.ScreenRect;
        // The hidden badge still has a rectangle, which shows where gold would appear by mistake.
        var sameSpotOnCloudSide = ui.remoteBox!.mostRecent!.Transform.ScreenRect;
        var gold = image.Count(badge, IsGold);
        Assert.True(gold > badge.Width * badge.Height / 5, $"the local save carries the gold badge ({gold} gold pixels)");
        Assert.True(image.Count(sameSpotOnCloudSide, IsGold) < 20, "the cloud save carries none");
    }

    /// <summary>
    /// For example (200, 150, 50) passes, while white fails because its red does not exceed its
    /// blue by 70.
    /// </summary>
    private static bool IsGold((int R, int G, int B) c) => c.R > 150 && c.G > 90 && c.R > c.B + 70;
}
