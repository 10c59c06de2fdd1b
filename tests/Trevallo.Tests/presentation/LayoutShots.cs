/*
 * Plays scripted hands and tutorial steps in a real window and saves a picture at each chosen
 * moment. Open gives every run fresh static state and in-memory settings; Frames lets animations
 * run for a fixed count, Until waits for a game state, and Shot writes the file. The assertions
 * cover only reaching those states and saving the pictures, so judging the layout is left to the
 * viewer. Within a test the moments form one session, and each relies on the balance, XP and scene
 * left by the one before.
 */
using Trevallo.Engine;

namespace Trevallo.Tests.Presentation;

/// <summary>
/// Screenshots of the table's layout at the moments where things crowd each other, in three window
/// shapes, for a person to look at: after a payout, a $500 win's spot results, an automatic and a
/// refused rebet, the level-up pop-up with a refusal behind it, the deal, the folded rack, the
/// tutorial's notes, arrows and skip question, the card picker's open list and the lobby's quit
/// question. Runs only when TREVALLO_SHOTS names a folder and a display is present:
/// <c>TREVALLO_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1600x1000x24" dotnet test --filter LayoutShots</c>.
/// </summary>
[Collection("Host")]
public sealed class LayoutShots
{
    /// <summary>
    /// The window size goes into every file name, so the three shapes can share one folder without
    /// overwriting each other.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void Table_moments(int width, int height)
    {
        var folder = ScreenshotFactAttribute.Folder!;
        Directory.CreateDirectory(folder);
        var size = $"{width}x{height}";
        using var window = Open(width, height);
        // Marking the tutorial completed lets the scene open as an ordinary table, where hands can
        // be dealt straight away.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(1_600, ChipsEarnedType.Install);
        GlobalsAccessor.AutoRebetOn = true;
        // 700 XP is below the 750 of level 2, and recording the current level as already rewarded
        // means no level-up pop-up is owed when the table opens.
        LevelData.XP = 700;
        LevelData.CheckForLevelUp();
        LevelData.RewardedLevel = LevelData.CurrentLevel;
        var deck = new ScriptedDeck();
        // The deck is handed over through the registered services, so this has to come before
        // LoadScene. Hands queued later with Then still reach the table because it holds this same
        // deck object.
        GameSceneBuilder.Register(() => TableServices.Game() with { Deck = deck });
        LobbySceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        Frames(window, 40);
        var ctx = GameSceneBuilder.Current!;

        // A $500 win: both middle spots count "$500 ● $1k" beside each other.
        Bet(window, ctx, BetHolder.Type.Ante, 500);
        // The dealer's cards come first. King high meets the queen-high rule, and the player's
        // 9-10-J of hearts is a straight flush, so the ante and play bets both win.
        deck.Then("Kc Qd 4s", "9h Th Jh");
        ctx.DealButton.Pressed();
        Frames(window, 12);
        Shot(window, folder, $"deal-{size}.png");
        Until(window, () => ctx.PlayButton.IsShown);
        ctx.PlayButton.Pressed();
        // The listener is in place before another frame runs, so the moment the winnings land on
        // the spots is not missed; the shot follows 30 frames later.
        var stacked = false;
        ctx.ChipMover!.OnWinsStacked.AddListener(() => stacked = true);
        Until(window, () => stacked);
        Frames(window, 30);
        Shot(window, folder, $"win-500-{size}.png");
        // This counts payouts instead of setting a flag because the same listener serves the
        // second hand, which waits for the count to reach 2.
        var paid = 0;
        ctx.Events.OnPayoutHandled.AddListener(() => paid++);
        Until(window, () => paid == 1);
        Frames(window, 40);
        Shot(window, folder, $"auto-rebet-{size}.png");

        // Lose a played hand with all but the stake gone: the rebet is refused while a level-up is owed.
        GlobalsAccessor.RemoveMoneyWithEvent(GlobalsAccessor.Money - 1_000, ChipsSpentType.Gameplay);
        // The dealer's pair of kings beats nine high, so the played hand loses both its ante and
        // its play bet.
        deck.Then("Kc Kd 4s", "2h 7c 9d");
        Until(window, () => ctx.DealButton.IsShown);
        var levelUp = ctx.PopupLayer.FindChild("LevelUpPopup")!.GetBehaviour<LevelUpPopup>()!;
        // One claim pays one level, and the pop-up stays open while another is owed, hence the
        // loop. The got-coins pop-up is hidden after each claim so that it does not stay over the
        // table.
        while (levelUp.IsShown)
        {
            levelUp.ClaimPressed();
            Frames(window, 20);
            GotCoinsPopup.instance?.Hide();
        }
        LevelData.XP = 2_100;
        ctx.DealButton.Pressed();
        Until(window, () => ctx.PlayButton.IsShown);
        ctx.PlayButton.Pressed();
        Until(window, () => paid == 2);
        Frames(window, 90);
        Shot(window, folder, $"refused-rebet-level-up-{size}.png");
        // A refusal while a level reward is offered waits behind it, and opens once it is claimed.
        var refusal = ctx.PopupLayer.FindChild("NotEnoughCreditsPopup")!.GetBehaviour<NotEnoughCreditsPopup>()!;
        // The refusal from the lost hand is hidden first, so the next one is raised while the
        // level reward is already open.
        refusal.Hide();
        LevelData.XP += 5_000;
        // The order matters: the check brings the level up to date with the new XP, and the event
        // then makes the pop-up look for unpaid levels.
        LevelData.CheckForLevelUp();
        LevelUpPopup.OnCheckForLevelUp.Invoke();
        Frames(window, 10);
        // Raising the event directly brings up a refusal without having to place a bet that the
        // balance cannot cover.
        ctx.Events.OnNotEnoughCredits.Invoke();
        Frames(window, 20);
        Shot(window, folder, $"level-up-refusal-waiting-{size}.png");
        while (levelUp.IsShown)
        {
            levelUp.ClaimPressed();
            Frames(window, 20);
            GotCoinsPopup.instance?.Hide();
        }
        Frames(window, 20);
        Shot(window, folder, $"refusal-after-claim-{size}.png");
        ctx.PopupLayer.FindChild("NotEnoughCreditsPopup")!.GetBehaviour<NotEnoughCreditsPopup>()!.Hide();
        Frames(window, 30);
        Shot(window, folder, $"folded-rack-{size}.png");

        var menu = ctx.DebugMenu!;
        menu.ShowDebugDeal(menu.Hide);
        window.RunFrame();
        menu.debugDeal.playerValuePickers[1].Show();
        Frames(window, 3);
        Shot(window, folder, $"card-picker-{size}.png");
        // The player's list is closed before the dealer's opens, so each picture shows a single
        // open list.
        menu.debugDeal.playerValuePickers[1].Hide();
        menu.debugDeal.dealerValuePickers[2].Show();
        Frames(window, 3);
        Shot(window, folder, $"card-picker-dealer-{size}.png");
        menu.Hide();

        SceneLoader.LoadScene(LobbySceneBuilder.SceneName);
        Frames(window, 30);
        SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").GetBehaviourInChildren<QuitQuestion>()!.Show();
        Frames(window, 5);
        Shot(window, folder, $"lobby-quit-{size}.png");
    }

    /// <summary>
    /// The tutorial is walked in order, each step being left by the action it asks for: a chip, the
    /// deal, a tap anywhere, then play. Each Until confirms the step number before the next action,
    /// because an action sent early would meet the wrong step.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void Tutorial_moments(int width, int height)
    {
        var folder = ScreenshotFactAttribute.Folder!;
        Directory.CreateDirectory(folder);
        var size = $"{width}x{height}";
        using var window = Open(width, height);
        TutorialSceneParts? tutorial = null;
        // The builder is registered by hand to catch the tutorial parts that the build returns.
        // The variable is filled only when LoadScene runs the builder, so it must not be read
        // before that.
        SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene =>
            tutorial = GameSceneBuilder.Build(scene).Tutorial!);
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        var ctx = GameSceneBuilder.Current!;
        var handler = tutorial!.Handler;
        Frames(window, 40);
        handler.skipButton.OnClick.Invoke();
        Frames(window, 5);
        Shot(window, folder, $"tutorial-skip-{size}.png");
        // The skip question is opened only for its picture; closing it keeps the tutorial
        // available to start.
        handler.skipPopup.closeButton.OnClick.Invoke();
        handler.startButton.OnClick.Invoke();
        Until(window, () => TutorialHandler.CurrentStep == 1);
        Frames(window, 40);
        Shot(window, folder, $"tutorial-step1-{size}.png");
        TapChip(window, 25);
        Until(window, () => TutorialHandler.CurrentStep == 2);
        Frames(window, 30);
        Shot(window, folder, $"tutorial-step2-{size}.png");
        ctx.DealButton.Pressed();
        Frames(window, 10);
        Shot(window, folder, $"tutorial-step2-dealt-{size}.png");
        Until(window, () => TutorialHandler.CurrentStep == 3);
        handler.TapAnywherePressed();
        Until(window, () => TutorialHandler.CurrentStep == 4);
        Frames(window, 40);
        Shot(window, folder, $"tutorial-step4-{size}.png");
        ctx.PlayButton.Pressed();
        Frames(window, 10);
        Shot(window, folder, $"tutorial-step4-played-{size}.png");
        Until(window, () => TutorialHandler.CurrentStep == 5);
        Frames(window, 30);
        Shot(window, folder, $"tutorial-step5-{size}.png");
    }

    /// <summary>
    /// State is reset and settings are switched to memory before the window opens, so a run neither
    /// reads nor changes saved settings and inherits nothing from the previous size. If no window
    /// can be opened, the test fails with the reported reason.
    /// </summary>
    private static WindowHost Open(int width, int height)
    {
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        var window = WindowHost.TryOpen(new WindowHostOptions { Width = width, Height = height, EnableAudio = false, ScreenshotFolder = ScreenshotFactAttribute.Folder }, out var failure);
        Assert.True(window is not null, failure);
        return window;
    }

    /// <summary>
    /// Places one chip of the given value on a spot, so the amount must be a value that has its own
    /// rack stack. The rack has to be fully extended first, and the spot is pressed before the chip
    /// so that the chip goes there.
    /// </summary>
    private static void Bet(WindowHost window, GameSceneContext ctx, BetHolder.Type type, double amount)
    {
        Until(window, () => ctx.RackArea.GetBehaviourInChildren<ChipNavigation>()!.ExtendProgress >= 1f);
        ctx.Spot(type).Pressed();
        Frames(window, 2);
        var stack = ChipSelectionLogic.instance!.chipHandStacks[amount];
        var navigation = ctx.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
        // The arrows turn one page at a time: from index 0 to page 2 takes two presses to the
        // right. Waiting for isMoving to clear lets each turn finish before the next press.
        while (ChipNavigation.index != stack.Page)
        {
            navigation.OnArrowPressed(ChipNavigation.index < stack.Page ? 1 : -1);
            Until(window, () => !navigation.isMoving);
        }
        stack.rackChip!.Pressed();
        Frames(window, 30);
    }

    /// <summary>
    /// Unlike Bet, this neither picks a spot nor turns pages; it waits for the rack to extend and
    /// settle, then presses the chip.
    /// </summary>
    private static void TapChip(WindowHost window, double value)
    {
        Until(window, () => ChipNavigation.isExtended);
        Frames(window, 40);
        ChipSelectionLogic.instance!.chipHandStacks[value].rackChip!.Pressed();
        Frames(window, 2);
    }

    private static void Shot(WindowHost window, string folder, string name) => Assert.True(window.SaveScreenshot(Path.Combine(folder, name)));

    private static void Frames(WindowHost window, int count)
    {
        for (var i = 0; i < count; i++)
            window.RunFrame();
    }

    /// <summary>
    /// Runs at most 3,000 frames, and none if the condition already holds. The condition is
    /// evaluated once more at the end, so it must have no side effects and must still be true then.
    /// </summary>
    private static void Until(WindowHost window, Func<bool> condition)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
            window.RunFrame();
        Assert.True(condition());
    }
}
