/*
 * Drives the game in a real window through a fixed script and saves a picture at each stage, then
 * does the same briefly in other window shapes. Each test resets the static state, puts the
 * settings in memory, opens the window, sets up money and registers the scene builders before it
 * loads a scene. From there the script moves the game on by running frames through Frames, Until
 * and Tap, so a picture shows whatever those frames have reached. The pictures are compared with
 * nothing; a run fails only through an assertion or an exception.
 */
using Trevallo.Engine;

namespace Trevallo.Tests.Presentation;

/// <summary>
/// Screenshots of the table, its pop-ups and the lobby in the real window, for a person to look
/// at. Runs only when TREVALLO_SHOTS names a folder and a display is present, e.g.
/// <c>TREVALLO_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1600x900x24" dotnet test --filter WindowShots</c>.
/// </summary>
[Collection("Host")]
public sealed class WindowShots
{
    [ScreenshotFact]
    public void Table_pop_ups_and_lobby()
    {
        var folder = ScreenshotFactAttribute.Folder!;
        Directory.CreateDirectory(folder);
        StaticState.ResetAll();
        // Replaced after the reset and before the window opens, so the run starts from empty
        // settings and the tutorial flag below is the one the scenes read.
        SettingsStore.Current = SettingsStore.InMemory();
        // A regular player's table: the first-run tutorial is behind them.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false, ScreenshotFolder = folder }, out var failure);
        Assert.True(window is not null, failure);
        using (window)
        {
            GlobalsAccessor.AddMoneyWithEvent(12_500, ChipsEarnedType.Install);
            LevelData.XP = 1_200;
            LevelData.CheckForLevelUp();
            // The level reached with 1,200 XP is marked as already rewarded, so that the level-up
            // shown near the end comes from the later rise to 2,000 XP.
            LevelData.RewardedLevel = LevelData.CurrentLevel;
            GlobalsAccessor.AutoRebetOn = false;
            var deck = new ScriptedDeck();
            // The deal is fixed so the pictures repeat. One hand is a straight flush, nine to jack
            // of hearts, and the six cards together hold a straight from nine to king. The waits
            // for stacked wins and a payout further down count on this deal.
            deck.Then("Kc Qd 4s", "9h Th Jh");
            // Only the deck differs from the usual table services. The factory has to be
            // registered before the table scene is loaded below.
            GameSceneBuilder.Register(() => TableServices.Game() with { Deck = deck });
            LobbySceneBuilder.Register();

            SceneLoader.LoadScene(LobbySceneBuilder.SceneName);
            Frames(window, 60);
            window.SaveScreenshot(Path.Combine(folder, "lobby.png"));

            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            Frames(window, 40);
            var ctx = GameSceneBuilder.Current!;
            Bet(window, ctx, BetHolder.Type.PairPlus, 10);
            Bet(window, ctx, BetHolder.Type.SixCardBonus, 5);
            Bet(window, ctx, BetHolder.Type.Ante, 25);
            Frames(window, 40);
            window.SaveScreenshot(Path.Combine(folder, "table-bets.png"));
            ctx.DealButton.Pressed();
            // The length of the deal is not assumed: the Play button being shown is the sign that
            // the player's choice is open.
            Until(window, () => ctx.PlayButton.IsShown);
            Frames(window, 30);
            window.SaveScreenshot(Path.Combine(folder, "table-choice.png"));
            ctx.PlayButton.Pressed();
            var stacked = false;
            var paid = false;
            // Both listeners are added before the next frame is run here. Added after the wait,
            // they could miss the event and the wait would run out.
            ctx.ChipMover!.OnWinsStacked.AddListener(() => stacked = true);
            ctx.Events.OnPayoutHandled.AddListener(() => paid = true);
            // The two waits are kept apart to catch the moment between them, when the wins are
            // stacked but the payout is not yet handled.
            Until(window, () => stacked);
            Frames(window, 20);
            window.SaveScreenshot(Path.Combine(folder, "table-win.png"));
            Until(window, () => paid);
            Frames(window, 40);
            window.SaveScreenshot(Path.Combine(folder, "table-after-payout.png"));

            var popup = ctx.PopupLayer.FindChild("PaytablePopup")!.GetBehaviour<PaytablePopup>()!;
            popup.ShowPage(PaytablePopup.Page.PairPlus);
            Frames(window, 5);
            window.SaveScreenshot(Path.Combine(folder, "paytable-popup.png"));
            popup.ShowPage(PaytablePopup.Page.SixCardBonus);
            Frames(window, 5);
            window.SaveScreenshot(Path.Combine(folder, "paytable-popup-six.png"));
            popup.ShowPage(PaytablePopup.Page.Rules);
            Frames(window, 5);
            window.SaveScreenshot(Path.Combine(folder, "rules.png"));
            popup.Hide();

            ctx.PopupLayer.FindChild("NotEnoughCreditsPopup")!.GetBehaviour<NotEnoughCreditsPopup>()!.Show();
            Frames(window, 5);
            window.SaveScreenshot(Path.Combine(folder, "not-enough.png"));
            ctx.PopupLayer.FindChild("NotEnoughCreditsPopup")!.GetBehaviour<NotEnoughCreditsPopup>()!.Hide();

            LevelData.XP = 2_000;
            LevelData.CheckForLevelUp();
            // Raised by hand after the XP is assigned directly. The 80 frames that follow give the
            // level-up pop-up time to come up before its claim is pressed.
            LevelBar.OnRefreshBar.Invoke();
            Frames(window, 80);
            window.SaveScreenshot(Path.Combine(folder, "level-up.png"));
            ctx.PopupLayer.FindChild("LevelUpPopup")!.GetBehaviour<LevelUpPopup>()!.ClaimPressed();
            Frames(window, 10);
            window.SaveScreenshot(Path.Combine(folder, "got-coins.png"));
            GotCoinsPopup.instance?.Hide();
            StartingBalancePopup.Show(tutorialSkipped: false);
            Frames(window, 5);
            window.SaveScreenshot(Path.Combine(folder, "starting-balance.png"));
        }
    }

    /// <summary>
    /// One narrower shape (4:3) and one wider (2.2:1). The size is part of the file name, as in
    /// lobby-1200x900.png, so the cases don't overwrite each other's pictures.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(1200, 900)]
    [InlineData(1980, 900)]
    public void Lobby_and_table_in_other_window_shapes(int width, int height)
    {
        var folder = ScreenshotFactAttribute.Folder!;
        Directory.CreateDirectory(folder);
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        // A regular player's table: the first-run tutorial is behind them.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        var window = WindowHost.TryOpen(new WindowHostOptions { Width = width, Height = height, EnableAudio = false, ScreenshotFolder = folder }, out var failure);
        Assert.True(window is not null, failure);
        using (window)
        {
            GlobalsAccessor.AddMoneyWithEvent(12_500, ChipsEarnedType.Install);
            GameSceneBuilder.Register();
            LobbySceneBuilder.Register();
            SceneLoader.LoadScene(LobbySceneBuilder.SceneName);
            Frames(window, 40);
            window.SaveScreenshot(Path.Combine(folder, $"lobby-{width}x{height}.png"));
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);
            Frames(window, 60);
            window.SaveScreenshot(Path.Combine(folder, $"table-{width}x{height}.png"));
        }
    }

    /// <summary>Taps the spot, then the rack chip of the amount, as a player would.</summary>
    private static void Bet(WindowHost window, GameSceneContext ctx, BetHolder.Type type, double amount)
    {
        // A tap goes to the place its target has at that moment, so the rack must be fully
        // extended before the chip's position is read.
        Until(window, () => ctx.RackArea.GetBehaviourInChildren<ChipNavigation>()!.ExtendProgress >= 1f);
        Tap(window, ctx.Spot(type).SceneObject);
        // The amount is the key of the chip stack, so it must be one the rack offers, as 5, 10 and
        // 25 are here.
        Tap(window, ChipSelectionLogic.instance!.chipHandStacks[amount].rackChip!.SceneObject);
        Frames(window, 30);
    }

    private static void Tap(WindowHost window, SceneObject target)
    {
        UiInput.Install();
        // Read once, so press and release land on the same point even if the target moves in the
        // frame between them.
        var at = target.Transform.ScreenCenter;
        UiInput.QueuePointer(PointerEventKind.Down, at);
        // Press and release each get a frame of their own, so the game sees them one after the
        // other.
        window.RunFrame();
        UiInput.QueuePointer(PointerEventKind.Up, at);
        window.RunFrame();
    }

    private static void Frames(WindowHost window, int count)
    {
        for (var i = 0; i < count; i++)
            window.RunFrame();
    }

    private static void Until(WindowHost window, Func<bool> condition)
    {
        // The condition is tested before each frame, so one that already holds costs no frame.
        // After 2,000 frames the loop gives up instead of hanging.
        for (var i = 0; i < 2000 && !condition(); i++)
            window.RunFrame();
        // Evaluates the condition once more, which turns a timeout into a failure. A condition
        // must therefore stay true once met and have no side effects.
        Assert.True(condition());
    }
}
