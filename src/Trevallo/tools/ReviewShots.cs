/*
 * Walks the running game through its screens by simulated input and saves a numbered picture of
 * each. TakeAll seeds the player's state, then hands each part to Part, which records an expected
 * failure in Missed and lets the next part go on. A part usually gets to its scene with OpenTable,
 * acts through the driver, waits with RunUntil for the state it wants, lets Settle frames pass and
 * calls Shot. Game state such as money, level and the tutorial flag is static or stored, so it
 * carries over from part to part, and the order of the parts matters.
 */
using System.Globalization;
using Trevallo.Chips;
using Trevallo.Cloud;
using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Engine.Input;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Kits.Backend;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Rules.Displays;
using Trevallo.Scenes;
using Trevallo.Shell;
using Trevallo.Shop;
using Trevallo.Table;
using Trevallo.Tutorial;
using Trevallo.Util;

namespace Trevallo.Tools;

/// <summary>
/// The screens of <see cref="ShotsCommand"/>, reached the way a player reaches them: taps on the
/// buttons' centres through the pointer input, the game's keys, the back key. Each part starts
/// from a scene it loads itself, so a screen that cannot be reached costs only its own part.
/// </summary>
internal sealed partial class ReviewShots(WindowDriver driver, string folder, TextWriter output)
{
    /// <summary>Frames for an animation to come to rest before a picture (a pop-up's fade, a card's turn).</summary>
    private const int Settle = 40;

    /// <summary>
    /// Holds what driver.Save returned, in the order taken. A picture is added only once its save
    /// has returned, so a save that throws is not counted.
    /// </summary>
    private readonly List<string> saved = [];
    private readonly List<string> missed = [];
    /// <summary>
    /// Runs on across all parts and is raised before the save, so a save that throws still uses up
    /// its number.
    /// </summary>
    private int number;

    public IReadOnlyList<string> Saved => saved;

    /// <summary>The parts that stopped short, each with why.</summary>
    public IReadOnlyList<string> Missed => missed;

    /// <summary>
    /// Expects the window open and the scenes registered. The seeding comes before the first part
    /// because the lobby and the table show this state.
    /// </summary>
    public void TakeAll()
    {
        // A regular player with chips, a level's reward already claimed and auto rebet off.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        // NotEnoughCredits needs a rack chip worth more than the balance, so raising this amount
        // can leave that part with no chip to tap.
        GlobalsAccessor.AddMoneyWithEvent(12_500, ChipsEarnedType.Install);
        // The level is checked after the XP is set, and RewardedLevel is copied from CurrentLevel
        // last. Copied earlier, it could hold the level from before the XP and leave a reward
        // owed, whose pop-up could come up in the middle of another part.
        LevelData.XP = 1_200;
        LevelData.CheckForLevelUp();
        LevelData.RewardedLevel = LevelData.CurrentLevel;
        GlobalsAccessor.AutoRebetOn = false;
        // The fastest dealing a player can choose: the pictures at rest are the same, taken sooner.
        GameSpeed.CurrentSpeedType = GameSpeed.SpeedType.SuperFast;
        // The free bonus was just collected, so its offer covers no table until its own part.
        FreeBonus.SetTimer();

        // LevelUp comes after TableHand because the hand may have earned the reward it shows.
        // Tutorial sets the completed flag back to 0 and does not restore it, so parts that need
        // an ordinary table come before it. MergeDialog leaves its dialog open and therefore ends
        // the run.
        Part("start scene and lobby", StartAndLobby);
        Part("not-enough-credits pop-up", NotEnoughCredits);
        Part("shop", Shop);
        Part("special deals", SpecialDeals);
        Part("table hand", TableHand);
        Part("paytable and rules", PaytableAndRules);
        Part("options and rate-us", OptionsAndRateUs);
        Part("level-up pop-ups", LevelUp);
        Part("debug menu", DebugMenuAndPicker);
        Part("cloud status", CloudBubble);
        Part("free bonus", FreeBonusScreens);
        Part("tutorial", Tutorial);
        Part("merge dialog", MergeDialog);
    }

    /// <summary>
    /// Runs one part and keeps its failure from ending the run. The filter takes in what a missing
    /// screen leads to: InvalidOperationException from Find, Single or First,
    /// NullReferenceException from a child lookup that found nothing, KeyNotFoundException from a
    /// chip value the rack lacks. Exceptions of other types pass through and stop TakeAll.
    /// </summary>
    private void Part(string name, Action take)
    {
        try
        {
            take();
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException or NullReferenceException or KeyNotFoundException)
        {
            // Pictures taken before the failure stay in Saved, so a part can add to both lists.
            // One entry stands for the whole part, however many of its screens were left.
            missed.Add($"{name}: {e.Message}");
            output.WriteLine($"Could not reach every screen of the {name}: {e.Message}");
            // What the window showed instead, to see why; not counted among the pictures.
            Window.SaveScreenshot(Path.Combine(folder, "unreached-" + name.Replace(' ', '-') + ".png"));
        }
    }

    private WindowHost Window => driver.Window;

    /// <summary>
    /// Pads the number to two digits, so the first file is 01-start-scene.png and the names sort in
    /// the order taken up to 99.
    /// </summary>
    private void Shot(string name)
    {
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{++number:00}-{name}.png"));
        saved.Add(driver.Save(path));
    }

    private void StartAndLobby()
    {
        // Only three frames pass before the picture because the start scene gives way to the lobby
        // by itself: the wait after it expects the lobby without any tap.
        SceneLoader.LoadSceneAsync(0);
        driver.Step(3);
        Shot("start-scene");
        driver.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
        var play = LobbyPlayButton();
        driver.RunUntil(() => WindowDriver.CanTap(play));
        driver.Step(Settle);
        Shot("lobby");

        // The back key in the lobby raises the quit question. It is answered with No, so the game
        // keeps running for the parts that follow.
        driver.PressBack();
        var quit = Lobby().GetBehaviourInChildren<QuitQuestion>()!;
        driver.RunUntil(() => quit.IsShown && WindowDriver.CanTap(quit.noButton.SceneObject));
        driver.Step(Settle);
        Shot("lobby-quit-question");
        driver.Tap(quit.noButton.SceneObject);
        driver.RunUntil(() => !quit.IsShown);
    }

    /// <summary>
    /// Plays one real hand from three bets to the payout, always choosing Play over folding, so the
    /// hand goes on to a result. The bets come out of the balance and the result may change money
    /// and XP for the later parts.
    /// </summary>
    private void TableHand()
    {
        var table = OpenTable();
        Shot("table-idle");

        Bet(table, BetHolder.Type.PairPlus, 10);
        Bet(table, BetHolder.Type.SixCardBonus, 5);
        Bet(table, BetHolder.Type.Ante, 25);
        driver.Step(Settle);
        Shot("table-bets-rack-open");

        // The listener is added before the deal so that the result cannot come before anyone
        // listens. It is removed in the finally block because OnWinLose is reached through the
        // type and would otherwise keep calling into this part after it ended.
        var settled = false;
        void Settled(WinLoseData result) => settled = true;
        BetHandler.OnWinLose.AddListener(Settled);
        try
        {
            driver.Tap(table.DealButton.SceneObject);
            driver.RunUntil(() => table.PlayButton.IsShown && WindowDriver.CanTap(table.PlayButton.SceneObject));
            driver.Step(Settle);
            Shot("table-dealt-rack-folded-play-or-fold");
            driver.Tap(table.PlayButton.SceneObject);
            driver.RunUntil(() => settled);
        }
        finally
        {
            BetHandler.OnWinLose.RemoveListener(Settled);
        }
        driver.Step(Settle);
        Shot("table-settled-result-labels");
        // The result event comes before the table is ready again. Waiting for the Deal button and
        // for no hand in progress puts this picture after the payout and leaves the table free for
        // the next part.
        driver.RunUntil(() => table.DealButton.IsShown && !BetHandler.HandInProgress);
        driver.Step(Settle);
        Shot("table-after-payout");
    }

    /// <summary>
    /// One PaytablePopup serves the three paytables and the rules, so each use has to see it closed
    /// before the next one starts.
    /// </summary>
    private void PaytableAndRules()
    {
        var table = OpenTable();
        var popup = table.PopupLayer.FindChild("PaytablePopup")!.GetBehaviour<PaytablePopup>()!;
        // A paytable is read while it is held.
        foreach (var (area, name) in new[]
        {
            (table.AnteBonusPaytableArea, "paytable-ante-bonus"),
            (table.PairPlusPaytableArea, "paytable-pair-plus"),
            (table.SixCardBonusPaytableArea, "paytable-six-card-bonus"),
        })
        {
            // Press returns the point it pressed, and Release needs that same point to end the
            // hold.
            var at = driver.Press(area);
            driver.RunUntil(() => popup.IsShown);
            driver.Step(Settle);
            Shot(name);
            driver.Release(at);
            // Without this wait the next turn's check of IsShown could pass at once on the pop-up
            // still closing, and the picture would show the wrong paytable.
            driver.RunUntil(() => !popup.IsShown);
        }

        driver.Tap(Find(table.CanvasObject, "RulesButton"));
        // Waits for the page and not just for IsShown, as the same pop-up also shows the
        // paytables.
        driver.RunUntil(() => popup.ShownPage == PaytablePopup.Page.Rules);
        driver.Step(Settle);
        Shot("rules");
        driver.Tap(popup.rulesTable.Parent!.FindChild("CloseButton")!);
        driver.RunUntil(() => !popup.IsShown);
    }

    /// <summary>A chip worth more than the balance: the game offers more chips.</summary>
    private void NotEnoughCredits()
    {
        var table = OpenTable();
        var refusal = table.PopupLayer.FindChild("NotEnoughCreditsPopup")!.GetBehaviour<NotEnoughCreditsPopup>()!;
        driver.Tap(table.Spot(BetHolder.Type.Ante).SceneObject);
        // Any chip above the balance will do, so the first key found is taken; one worth exactly
        // the balance is passed over. When no chip is worth more, First throws
        // InvalidOperationException and Part records the screen as missed.
        TapChip(ChipSelectionLogic.instance!.chipHandStacks.Keys.First(v => v > GlobalsAccessor.Money));
        driver.RunUntil(() => refusal.IsShown);
        driver.Step(Settle);
        Shot("not-enough-credits-popup");
        driver.Tap(Find(refusal.SceneObject, "CloseButton"));
        driver.RunUntil(() => !refusal.IsShown);
    }

    /// <summary>
    /// The shop from the lobby's shop slot, from the table's button and from the not-enough-credits
    /// pop-up's "get more chips"; this run has no store, so its packs wait for it, and offline they say so.
    /// </summary>
    private void Shop()
    {
        // The table is opened only to leave it by its lobby button, so this part reaches the lobby
        // the same way whatever the part before it left on screen.
        OpenTable();
        driver.Tap(GameSceneBuilder.Current!.UiLayer.FindChild("LobbyButton")!);
        driver.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
        var lobbyShop = OpenShop(Lobby().FindChild("UI/OfferSlots/ShopSlot/ShopButton")!);
        Shot("shop-from-lobby-store-not-ready");
        CloseShop(lobbyShop);

        // The lobby and the table each have a ShopPopupNew of their own, found in the active
        // scene. The one from the lobby must not be waited on here; the table's is kept for the
        // offline check below, which stays in the same scene.
        var table = OpenTable();
        var shop = OpenShop(table.UiLayer.FindChild("ShopButton")!);
        Shot("shop-from-table-store-not-ready");
        CloseShop(shop);

        // The override is static and would make the rest of the run offline, so the finally block
        // clears it even when a wait in between fails.
        Network.ReachabilityOverride = false;
        try
        {
            var refusal = table.PopupLayer.FindChild("NotEnoughCreditsPopup")!.GetBehaviour<NotEnoughCreditsPopup>()!;
            refusal.Show();
            driver.RunUntil(() => refusal.IsShown && WindowDriver.CanTap(refusal.getMoreCoinsButton.SceneObject));
            driver.Step(Settle);
            // The returned shop is dropped because it is the table's one, already held in the
            // local. This time the back key closes it instead of its close button.
            OpenShop(refusal.getMoreCoinsButton.SceneObject);
            Shot("shop-from-get-more-chips-offline");
            driver.PressBack();
            driver.RunUntil(() => !shop.IsShown);
        }
        finally
        {
            Network.ReachabilityOverride = null;
        }
    }

    /// <summary>
    /// The button must belong to the active scene, since the shop is looked up there. Inactive
    /// objects are included because the lookup comes before the tap that opens the shop. Single
    /// throws when the scene has no ShopCanvas or more than one, and Part records that.
    /// </summary>
    private ShopPopupNew OpenShop(SceneObject button)
    {
        driver.RunUntil(() => WindowDriver.CanTap(button));
        driver.Step(Settle);
        var shop = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "ShopCanvas").GetBehaviourInChildren<ShopPopupNew>(includeInactive: true)!;
        driver.Tap(button);
        driver.RunUntil(() => shop.IsShown);
        driver.Step(Settle);
        return shop;
    }

    private void CloseShop(ShopPopupNew shop)
    {
        driver.Tap(shop.closeButton.SceneObject);
        driver.RunUntil(() => !shop.IsShown);
    }

    private void LevelUp()
    {
        var table = OpenTable();
        // A level's reward: the one the hand just played earned, or one a little more experience
        // earns; the level bar's refresh offers it. Every reward owed is claimed, as a refusal
        // would wait behind it.
        var levelUp = table.PopupLayer.FindChild("LevelUpPopup")!.GetBehaviour<LevelUpPopup>()!;
        // Experience is added only when no reward is waiting. It is set to one point past the
        // total for the next level: if that total were 2,000, XP would become 2,001 and the check
        // would find the level reached.
        if (!LevelUpPopup.IsOfferingOrDue)
        {
            LevelData.XP = LevelData.GetTotalXPForLevel(LevelData.NextLevel) + 1;
            LevelData.CheckForLevelUp();
        }
        LevelBar.OnRefreshBar.Invoke();
        // Claims until nothing is owed, with a limit of 20 so that a reward which never clears
        // cannot loop for ever. Only the first claim is pictured: with three rewards owed, the
        // loop runs three times but saves two pictures.
        for (var claimed = 0; claimed < 20 && LevelUpPopup.IsOfferingOrDue; claimed++)
        {
            var claim = Find(levelUp.SceneObject, "ClaimButton");
            driver.RunUntil(() => levelUp.IsShown && WindowDriver.CanTap(claim));
            driver.Step(Settle);
            if (claimed == 0)
                Shot("level-up-popup");
            driver.Tap(claim);
            driver.RunUntil(() => GotCoinsPopup.instance is { } coins && WindowDriver.CanTap(coins.collectButton.SceneObject));
            driver.Step(Settle);
            if (claimed == 0)
                Shot("got-coins-popup");
            driver.Tap(GotCoinsPopup.instance!.collectButton.SceneObject);
            // True when there is no pop-up or when it is inactive. The next claim must not start
            // before that, or its wait could accept this pop-up's button.
            driver.RunUntil(() => GotCoinsPopup.instance is not { } coins || !coins.SceneObject.ActiveInHierarchy);
            driver.Step(Settle);
        }
    }

    private void DebugMenuAndPicker()
    {
        var table = OpenTable();
        var menu = table.DebugMenu!;
        // The menu has no button to tap here; the key chord Ctrl+Shift+D opens it.
        driver.PressKey(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
        driver.RunUntil(() => menu.IsShown);
        driver.Step(Settle);
        Shot("debug-menu");

        driver.Tap(menu.menuPart.FindChild("ChooseCards")!);
        var picker = menu.debugDeal.playerValuePickers[1];
        driver.RunUntil(() => WindowDriver.CanTap(picker.SceneObject));
        driver.Tap(picker.SceneObject);
        driver.RunUntil(() => picker.IsExpanded);
        driver.Step(Settle);
        Shot("debug-card-picker-open-list");
        // With the list open, the back key is expected to fold the list and leave the menu shown,
        // so the wait is on IsExpanded.
        driver.PressBack();
        driver.RunUntil(() => !picker.IsExpanded);
        driver.Tap(Find(menu.SceneObject, "Back"));
        // The Back button may close the whole menu or only the card page, and the wait accepts
        // either. The menu is then closed only if it is still shown, so both ways end with it
        // hidden.
        driver.RunUntil(() => !menu.IsShown || !menu.debugDeal.SceneObject.ActiveInHierarchy);
        if (menu.IsShown)
            driver.Tap(Find(menu.SceneObject, "Close"));
        driver.RunUntil(() => !menu.IsShown);
    }

    private void CloudBubble()
    {
        var table = OpenTable();
        var mark = table.CanvasObject.GetBehaviourInChildren<CloudStatusMark>()!;
        driver.Tap(mark.button.SceneObject);
        driver.RunUntil(() => mark.IsBubbleOpen);
        driver.Step(Settle);
        Shot("cloud-status-bubble");
        driver.Tap(mark.closer.SceneObject);
        driver.RunUntil(() => !mark.IsBubbleOpen);
    }

    /// <summary>
    /// Goes through the tutorial up to step 8, then opens the table afresh to skip it. Each action
    /// waits for CurrentStep to change before the next, so a change to the order of the tutorial's
    /// steps has to be followed here.
    /// </summary>
    private void Tutorial()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 0);
        // OpenTable is told not to wait for an open rack and a tappable Ante spot, because the
        // welcome panel comes first.
        var table = OpenTable(settled: false);
        var parts = table.Tutorial!;
        var handler = parts.Handler;
        driver.RunUntil(() => WindowDriver.CanTap(handler.startButton.SceneObject));
        driver.Step(Settle);
        Shot("tutorial-welcome-panel");

        driver.Tap(handler.skipButton.SceneObject);
        var skipClose = handler.skipPopup.closeButton.SceneObject;
        driver.RunUntil(() => WindowDriver.CanTap(skipClose));
        driver.Step(Settle);
        Shot("tutorial-skip-dialog");
        // The dialog is closed and not confirmed, so the tutorial goes on; the start button being
        // tappable again shows that the dialog is out of the way.
        driver.Tap(skipClose);
        driver.RunUntil(() => WindowDriver.CanTap(handler.startButton.SceneObject));

        driver.Tap(handler.startButton.SceneObject);
        driver.RunUntil(() => TutorialHandler.CurrentStep == 1);
        driver.Step(Settle);
        Shot("tutorial-step-01-note-and-arrow");
        // The first 25 chip moves the tutorial from step 1 to step 2. The two further chips tapped
        // in step 2 are there to bring up the note about not having enough chips.
        TapChip(25);
        driver.RunUntil(() => TutorialHandler.CurrentStep == 2);
        TapChip(25);
        TapChip(25);
        var noChipsClose = handler.notEnoughChipsPopup.closeButton.SceneObject;
        driver.RunUntil(() => WindowDriver.CanTap(noChipsClose));
        driver.Step(Settle);
        Shot("tutorial-not-enough-chips-note");
        driver.Tap(noChipsClose);
        driver.Step(Settle);
        Shot("tutorial-step-02-deal-lifted");

        driver.RunUntil(() => WindowDriver.CanTap(table.DealButton.SceneObject));
        driver.Tap(table.DealButton.SceneObject);
        driver.RunUntil(() => TutorialHandler.CurrentStep == 3);
        driver.Step(Settle);
        Shot("tutorial-step-03-note-box");
        TapAnywhere(handler);
        driver.RunUntil(() => TutorialHandler.CurrentStep == 4);
        driver.Step(Settle);
        Shot("tutorial-step-04-play-arrow");
        driver.RunUntil(() => WindowDriver.CanTap(table.PlayButton.SceneObject));
        driver.Tap(table.PlayButton.SceneObject);
        driver.RunUntil(() => TutorialHandler.CurrentStep == 5);
        driver.Step(Settle);
        Shot("tutorial-step-05-result");
        // Taps at steps 5, 6 and 7 and waits for 6, 7 and 8 in turn. The wait keeps one tap from
        // being spent before the step before it has ended.
        for (var step = 5; step < 8; step++)
        {
            TapAnywhere(handler);
            driver.RunUntil(() => TutorialHandler.CurrentStep == step + 1);
        }
        driver.Step(Settle);
        Shot("tutorial-step-08-pair-plus");
        // Back at the table, the tutorial starts again; skipped, it offers the starting balance.
        table = OpenTable(settled: false);
        // OpenTable returned a new context, so the handler is read again; the old one belongs to
        // the scene just left.
        handler = table.Tutorial!.Handler;
        driver.RunUntil(() => WindowDriver.CanTap(handler.skipButton.SceneObject));
        driver.Tap(handler.skipButton.SceneObject);
        var skip = handler.skipPopup.skipButton.SceneObject;
        driver.RunUntil(() => WindowDriver.CanTap(skip));
        driver.Tap(skip);
        driver.RunUntil(() => StartingBalancePopup.instance is { } popup && WindowDriver.CanTap(popup.collectButton.SceneObject));
        driver.Step(Settle);
        Shot("tutorial-starting-balance-popup");
        driver.Tap(StartingBalancePopup.instance!.collectButton.SceneObject);
        driver.RunUntil(() => StartingBalancePopup.instance is not { } popup || !popup.SceneObject.ActiveInHierarchy);
        driver.Step(Settle);
        Shot("tutorial-skipped-table");
    }

    private void TapAnywhere(TutorialHandler handler)
    {
        // Both conditions are needed: the button can be tappable while the handler does not yet
        // accept a tap, and a tap lost that way would leave the caller waiting for a step that
        // never comes.
        driver.RunUntil(() => handler.TapAnywhereAccepts && WindowDriver.CanTap(handler.tapAnywhereButton.SceneObject));
        driver.Tap(handler.tapAnywhereButton.SceneObject);
    }

    private void MergeDialog()
    {
        // The cloud holds another save than this device: the player chooses which to keep.
        SettingsStore.Current.SetString(PlayFabDataSync.LastSavedKey, "03/02/2026 12:00:05");
        PlayfabMergeUI.Show(new UserDataResult(new Dictionary<string, UserDataRecord>
        {
            [CloudBackend.LastSavedKey] = new("03/02/2026 11:00:07", DateTimeOffset.MinValue),
            [CloudBackend.SaveDataKey] = new("{\"MONEY\":\"3300\"}", DateTimeOffset.MinValue),
        }, 3));
        // Read only after Show, which is what puts the dialog up. The dialog is pictured but not
        // answered, so neither save is chosen.
        var ui = PlayfabMergeUI.instance!;
        driver.RunUntil(() => WindowDriver.CanTap(ui.localBox!.useButton!.SceneObject));
        driver.Step(Settle);
        Shot("cloud-merge-dialog");
    }

    /// <summary>The table from the lobby's "TAKE A SEAT", with the rack open and nothing moving.</summary>
    private GameSceneContext OpenTable(bool settled = true)
    {
        // From the table, its lobby button; only when that cannot be reached is the lobby loaded directly.
        if (GameSceneBuilder.Current is { } current && current.Scene == SceneLoader.ActiveScene
            && current.UiLayer.FindChild("LobbyButton") is { } back && WindowDriver.CanTap(back))
            driver.Tap(back);
        else if (SceneLoader.ActiveScene.Name != SceneNames.Lobby)
            SceneLoader.LoadScene(LobbySceneBuilder.SceneName);
        // Passes at once when the lobby is already the active scene, in which case neither branch
        // above did anything.
        driver.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
        var play = LobbyPlayButton();
        driver.RunUntil(() => WindowDriver.CanTap(play));
        driver.Tap(play);
        // Current may still be the context of the table just left, so it counts only once its
        // scene is the active one.
        driver.RunUntil(() => GameSceneBuilder.Current is { } t && t.Scene == SceneLoader.ActiveScene);
        var table = GameSceneBuilder.Current!;
        if (settled)
        {
            // A table is settled when its rack is fully extended and the Ante spot can be tapped.
            // The tutorial skips this check, as its panel comes first.
            var navigation = table.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
            driver.RunUntil(() => navigation.ExtendProgress >= 1f && WindowDriver.CanTap(table.Spot(BetHolder.Type.Ante).SceneObject));
        }
        driver.Step(Settle);
        return table;
    }

    /// <summary>Taps the spot, then the rack chip of the amount, as a player would.</summary>
    private void Bet(GameSceneContext table, BetHolder.Type type, double amount)
    {
        driver.Tap(table.Spot(type).SceneObject);
        // One chip makes the whole bet, so the amount must be the value of a chip in the rack: 25
        // works only because there is a 25 chip, and sums are not made up from smaller ones.
        TapChip(amount);
        driver.Step(Settle);
    }

    /// <summary>Taps a rack chip once the rack has come to rest open, turning its pages to the chip with its arrows.</summary>
    private void TapChip(double value)
    {
        var rack = GameSceneBuilder.Current!.RackArea;
        var navigation = rack.GetBehaviourInChildren<ChipNavigation>()!;
        // A value without a stack throws KeyNotFoundException, which Part records.
        var stack = ChipSelectionLogic.instance!.chipHandStacks[value];
        driver.RunUntil(() => ChipNavigation.isExtended && !navigation.IsAnimating && !navigation.isMoving);
        // Turns toward the chip's page, right when the index is below it and left when above: from
        // index 0 to page 2 the right arrow is tapped twice. The limit of ten stops an endless
        // loop; if the page is still not reached, the wait for the chip below decides the outcome.
        for (var turns = 0; turns < 10 && ChipNavigation.index != stack.Page; turns++)
        {
            var arrow = Find(rack, ChipNavigation.index < stack.Page ? "RightArrow" : "LeftArrow");
            driver.RunUntil(() => WindowDriver.CanTap(arrow));
            driver.Tap(arrow);
            driver.RunUntil(() => !navigation.isMoving);
        }
        var chip = stack.rackChip!.SceneObject;
        driver.RunUntil(() => WindowDriver.CanTap(chip));
        driver.Step(Settle);
        driver.Tap(chip);
    }

    /// <summary>
    /// Throws when the active scene has no LobbyCanvas, so callers first make sure that the lobby
    /// is the active scene.
    /// </summary>
    private static SceneObject Lobby() => SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas");

    private static SceneObject LobbyPlayButton() => Lobby().FindChild("UI/PlayButton")!;

    /// <summary>The first button of that name under the root, depth first.</summary>
    private static SceneObject Find(SceneObject root, string name)
    {
        // The explicit stack gives the search its order: children are pushed last to first, so the
        // first child and everything under it is visited before the second. The root itself never
        // matches, and an object with the right name but no Button is passed over while its
        // children are still searched.
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.Name == name && !ReferenceEquals(o, root) && o.GetBehaviour<Button>() is not null)
                return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
                stack.Push(o.Children[i]);
        }
        throw new InvalidOperationException($"No button \"{name}\" under \"{root.Name}\".");
    }
}
