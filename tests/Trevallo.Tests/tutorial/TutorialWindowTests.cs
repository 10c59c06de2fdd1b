using Trevallo.Tests.Table;

namespace Trevallo.Tests.Tutorial;

/// <summary>The first-run tutorial drawn in a real window; the pictures are kept where TREVALLO_TEST_PICTURES says.</summary>
[Collection("Host")]
public sealed class TutorialWindowTests
{
    [DisplayFact]
    public void The_skip_question_fades_the_welcome_text_that_runs_out_past_its_sides()
    {
        using var headless = new HeadlessHost();
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure);
        Assert.True(window is not null, failure);
        using var pictures = TestPictures.For("tutorial-skip");
        try
        {
            var driver = new WindowDriver(window);
            GameSceneContext table = null!;
            SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene => table = GameSceneBuilder.Build(scene, TableServices.Game()));
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            var handler = table.Tutorial!.Handler;
            driver.RunUntil(() => WindowDriver.CanTap(handler.skipButton.SceneObject) && handler.centerNote.IsVisible);
            driver.Step(30);
            driver.Tap(handler.skipButton.SceneObject);
            driver.Step(3);
            Assert.True(handler.skipPopup.IsShown);
            var shot = PngPixels.Read(driver.Save(pictures.PathOf("skip-question.png")));

            var text = handler.centerNote.noteText.SceneObject.Transform.ScreenRect;
            var panel = handler.skipPopup.SceneObject.FindChild("Panel")!.Transform.ScreenRect;
            Assert.True(text.X < panel.X, "the welcome text runs out past the question's left side");
            var beside = new UiRect(text.X, text.Y, panel.X - 4f - text.X, text.Height);
            var brightest = 0;
            shot.Count(beside, c =>
            {
                brightest = Math.Max(brightest, (c.R + c.G + c.B) / 3);
                return false;
            });
            Assert.True(brightest > 20, "the welcome text still shows beside the question");
            Assert.True(brightest < 100, $"the welcome text beside the question is faded back (its brightest pixel {brightest} of 255)");
            var title = handler.skipPopup.SceneObject.FindChild("Title")!.Transform.ScreenRect;
            Assert.True(shot.Count(title, c => c.R > 200 && c.G > 200) > 100, "the question's own title stays bright");
        }
        finally
        {
            window!.Dispose();
        }
    }
}
