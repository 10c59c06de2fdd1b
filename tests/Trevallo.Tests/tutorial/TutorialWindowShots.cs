using System.Numerics;
using Trevallo.Tests.Table;

namespace Trevallo.Tests.Tutorial;

/// <summary>
/// Screenshots of the tutorial in the real window, for a person to look at: the welcome panel,
/// steps 1, 4 and 11 with their notes, arrows and lifted controls, the two pop-ups and the
/// starting-balance pop-up, with a few pixel checks: the overlay dims the felt, Deal is lifted bright
/// at step 2, the arrow of step 4 is drawn above Play. Runs only when TREVALLO_SHOTS names a folder
/// and a display is present:
/// <c>TREVALLO_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1600x900x24" dotnet test --filter TutorialWindowShots</c>.
/// </summary>
[Collection("Host")]
public sealed class TutorialWindowShots
{
    [ScreenshotFact]
    public void Tutorial_steps_and_pop_ups()
    {
        var folder = ScreenshotFactAttribute.Folder!;
        Directory.CreateDirectory(folder);
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false, ScreenshotFolder = folder }, out var failure);
        Assert.True(window is not null, failure);
        Vector2 feltPoint, dealPoint, playArrowPoint;
        using (window)
        {
            TutorialSceneParts? tutorial = null;
            SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene =>
                tutorial = GameSceneBuilder.Build(scene).Tutorial!);
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            var ctx = GameSceneBuilder.Current!;
            var handler = tutorial!.Handler;
            Frames(window, 40);
            Shot(window, folder, "tutorial-welcome.png");
            var probe = new SceneObject("FeltProbe", ctx.CanvasObject);
            probe.Transform.AnchoredPosition = new Vector2(430f, GameLayout.SixCardBonusSpotPosition.Y);
            Frames(window, 1);
            feltPoint = probe.Transform.ScreenCenter;
            dealPoint = ctx.DealButton.Transform.ScreenCenter;

            handler.skipButton.OnClick.Invoke();
            Frames(window, 5);
            Shot(window, folder, "tutorial-skip-popup.png");
            handler.skipPopup.closeButton.OnClick.Invoke();

            handler.startButton.OnClick.Invoke();
            Until(window, () => TutorialHandler.CurrentStep == 1);
            Frames(window, 40);
            Shot(window, folder, "tutorial-step1.png");

            TapChip(window, 25);
            Until(window, () => TutorialHandler.CurrentStep == 2);
            TapChip(window, 25);
            TapChip(window, 25);
            Frames(window, 20);
            Shot(window, folder, "tutorial-not-enough-chips.png");
            handler.notEnoughChipsPopup.closeButton.OnClick.Invoke();
            Frames(window, 20);
            Shot(window, folder, "tutorial-step2.png");

            ctx.DealButton.Pressed();
            Until(window, () => TutorialHandler.CurrentStep == 3);
            Frames(window, 20);
            Shot(window, folder, "tutorial-step3.png");
            handler.TapAnywherePressed();
            Until(window, () => TutorialHandler.CurrentStep == 4);
            Frames(window, 40);
            Shot(window, folder, "tutorial-step4.png");
            playArrowPoint = tutorial.Arrows["Play"].Transform.ScreenCenter;
            Assert.True(tutorial.Arrows["Play"].Transform.ScreenRect.Max.Y <= ctx.PlayButton.Transform.ScreenRect.Min.Y + 1f,
                "the arrow of step 4 sits above the Play button");

            ctx.PlayButton.Pressed();
            Until(window, () => TutorialHandler.CurrentStep == 5);
            Frames(window, 30);
            Shot(window, folder, "tutorial-step5.png");
            for (var step = 5; step < 8; step++)
            {
                TapWhenAccepted(window, handler);
                Until(window, () => TutorialHandler.CurrentStep == step + 1);
            }
            Frames(window, 30);
            Shot(window, folder, "tutorial-step8.png");
            TapChip(window, 10);
            TapWhenAccepted(window, handler);
            Until(window, () => TutorialHandler.CurrentStep == 10);
            ctx.DealButton.Pressed();
            Until(window, () => TutorialHandler.CurrentStep == 11);
            Frames(window, 40);
            Shot(window, folder, "tutorial-step11.png");
            ctx.PlayButton.Pressed();
            Until(window, () => TutorialHandler.CurrentStep == 12);
            TapWhenAccepted(window, handler);
            Until(window, () => TutorialHandler.CurrentStep == 13);
            Frames(window, 30);
            Shot(window, folder, "tutorial-step13.png");
            TapWhenAccepted(window, handler);
            Until(window, () => StartingBalancePopup.instance is not null);
            Frames(window, 30);
            Shot(window, folder, "tutorial-starting-balance.png");
            StartingBalancePopup.instance!.ClosePressed();
            Frames(window, 60);
            Shot(window, folder, "tutorial-after.png");

            // The replay from the lobby, through the button the lobby is to place.
            SceneLoader.RegisterBuilder(LobbySceneBuilder.SceneName, LobbySceneBuilder.BuildIndex, scene =>
            {
                var lobby = LobbySceneBuilder.Build(scene);
                var replay = ReplayButton(lobby.FindChild("UI")!, GameAssets.Art);
                replay.AddBehaviour<TutorialReplayButton>();
            });
            SceneLoader.LoadScene(LobbySceneBuilder.SceneName);
            Frames(window, 40);
            Shot(window, folder, "lobby-replay-button.png");
            SceneLoader.GetSceneByName(LobbySceneBuilder.SceneName)!.RootObjects[0].FindChild("UI/ReplayTutorialButton")!.GetBehaviour<TutorialReplayButton>()!.Pressed();
            Until(window, () => SceneLoader.ActiveScene.Name == GameSceneBuilder.SceneName && tutorial!.Handler.welcomePanel.ActiveInHierarchy);
            Frames(window, 30);
            Shot(window, folder, "tutorial-replay-welcome.png");
        }

        var welcome = PngPixels.Read(Path.Combine(folder, "tutorial-welcome.png"));
        var step1 = PngPixels.Read(Path.Combine(folder, "tutorial-step1.png"));
        var step2 = PngPixels.Read(Path.Combine(folder, "tutorial-step2.png"));
        var step4 = PngPixels.Read(Path.Combine(folder, "tutorial-step4.png"));
        var end = PngPixels.Read(Path.Combine(folder, "tutorial-after.png"));
        Assert.True(Brightness(end, feltPoint) > 1.4 * Brightness(step1, feltPoint), $"the overlay dims the felt ({Brightness(step1, feltPoint)} against {Brightness(end, feltPoint)} at {feltPoint})");
        Assert.True(Brightness(step2, dealPoint) > 1.4 * Brightness(welcome, dealPoint), $"Deal is lifted above the overlay at step 2 ({Brightness(step2, dealPoint)} against {Brightness(welcome, dealPoint)})");
        var (r, g, b) = Average(step4, playArrowPoint, 14);
        Assert.True(r > b + 40 && g > b + 40, $"the arrow of step 4 is drawn (average colour {r}, {g}, {b})");
    }

    private static double Brightness(PngPixels png, Vector2 at)
    {
        var (r, g, b) = Average(png, at, 10);
        return r + g + b;
    }

    private static (double R, double G, double B) Average(PngPixels png, Vector2 at, int radius)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
        {
            for (var x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                var p = png[x, y];
                (r, g, b, n) = (r + p.R, g + p.G, b + p.B, n + 1);
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>The replay button as the lobby is asked to place it: left of the seat button, same height.</summary>
    private static SceneObject ReplayButton(SceneObject parent, GameArt art)
    {
        var o = new SceneObject("ReplayTutorialButton", parent);
        o.Transform.AnchoredPosition = new System.Numerics.Vector2(-560f, -270f);
        o.Transform.SizeDelta = new System.Numerics.Vector2(300f, 100f);
        var image = o.AddBehaviour<Image>();
        image.Sprite = art.ButtonBlue;
        o.AddBehaviour<Button>().TargetGraphic = image;
        var caption = new SceneObject("Caption", o);
        caption.Transform.SizeDelta = new System.Numerics.Vector2(280f, 80f);
        var text = caption.AddBehaviour<Text>();
        text.Value = "HOW TO PLAY";
        text.FontSize = 34f;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = Alignment.MiddleCenter;
        text.RaycastTarget = false;
        return o;
    }

    private static void TapChip(WindowHost window, double value)
    {
        Until(window, () => ChipNavigation.isExtended);
        Frames(window, 40);
        ChipSelectionLogic.instance!.chipHandStacks[value].rackChip!.Pressed();
        Frames(window, 2);
    }

    private static void TapWhenAccepted(WindowHost window, TutorialHandler handler)
    {
        Until(window, () => handler.TapAnywhereAccepts);
        handler.TapAnywherePressed();
    }

    private static void Shot(WindowHost window, string folder, string name) => window.SaveScreenshot(Path.Combine(folder, name));

    private static void Frames(WindowHost window, int count)
    {
        for (var i = 0; i < count; i++)
            window.RunFrame();
    }

    private static void Until(WindowHost window, Func<bool> condition)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
            window.RunFrame();
        Assert.True(condition());
    }
}
