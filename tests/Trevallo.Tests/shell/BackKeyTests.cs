/*
 * Checks what the back key does at the table and in the lobby, whatever is open. tableThings maps
 * a name to an opener, which opens one thing on a PresentationTable and returns a probe telling
 * whether it is still open. The stack test opens several in order and presses back once for each,
 * checking all the probes as it goes. Things with their own rules, such as the level-up pop-up,
 * the merge dialog and the lobby's quit question, have separate tests.
 */
using Trevallo.Tests.Presentation;

namespace Trevallo.Tests.Shell;

/// <summary>
/// Escape on every screen: one press closes the topmost open thing and only that; with nothing
/// open the table leaves for the lobby and the lobby asks whether to quit.
/// </summary>
[Collection("Host")]
public sealed class BackKeyTests
{
    /// <summary>A thing on the table screen that can be open: how to open it and how to tell it is.</summary>
    private sealed record Opened(string Name, Func<PresentationTable, Func<bool>> Open);

    /// <summary>
    /// Openers run only when a test calls them with its own table, so this shared dictionary holds
    /// no open objects.
    /// </summary>
    private static readonly Dictionary<string, Opened> tableThings = new[]
    {
        new Opened("rules", t => Popup(t, p => p.ShowPage(PaytablePopup.Page.Rules))),
        new Opened("paytable", t => Popup(t, p => p.ShowPage(PaytablePopup.Page.SixCardBonus))),
        new Opened("not-enough", t =>
        {
            var popup = t.FindObject("NotEnoughCreditsPopup").GetBehaviour<NotEnoughCreditsPopup>()!;
            popup.Show();
            return () => popup.IsShown;
        }),
        new Opened("level-up", t =>
        {
            // Experience is raised and the level check run before Show, so that the pop-up has a
            // level-up to present.
            LevelData.XP = 800;
            LevelData.CheckForLevelUp();
            var popup = t.FindObject("LevelUpPopup").GetBehaviour<LevelUpPopup>()!;
            popup.Show();
            return () => popup.IsShown;
        }),
        new Opened("got-coins", t =>
        {
            GotCoinsPopup.Show(30);
            // The coins pop-up gets one frame after the request before its state is relied on.
            t.Host.Step();
            return () => GotCoinsPopup.IsActive;
        }),
        new Opened("level-bubble", t =>
        {
            var bar = t.FindObject("LevelBar").GetBehaviour<LevelBar>()!;
            bar.Tapped();
            return () => bar.IsBubbleOpen;
        }),
        new Opened("cloud-bubble", t =>
        {
            var mark = t.FindObject("CloudStatus").GetBehaviour<CloudStatusMark>()!;
            mark.Tapped();
            return () => mark.IsBubbleOpen;
        }),
        new Opened("debug-menu", t =>
        {
            var menu = t.Context.DebugMenu!;
            menu.ShowMenu();
            return () => menu.IsShown;
        }),
        new Opened("card-picker", t =>
        {
            var menu = t.Context.DebugMenu!;
            // The picker is shown by the debug menu itself, so its probe is the same as the
            // menu's. The two could not be told apart within one stack.
            menu.ShowDebugDeal(menu.Hide);
            return () => menu.IsShown;
        }),
    }.ToDictionary(o => o.Name);

    /// <summary>
    /// Names run from bottom to top, the last one opened being the topmost. The level-up pop-up is
    /// left out because closing it brings up another pop-up, which breaks the rule of one press for
    /// each thing.
    /// </summary>
    public static TheoryData<string[]> TableStacks => new()
    {
        { ["rules"] },
        { ["paytable"] },
        { ["not-enough"] },
        { ["got-coins"] },
        { ["level-bubble"] },
        { ["cloud-bubble"] },
        { ["debug-menu"] },
        { ["card-picker"] },
        { ["level-bubble", "rules"] },
        { ["not-enough", "got-coins"] },
        { ["paytable", "debug-menu"] },
    };

    [Theory]
    [MemberData(nameof(TableStacks))]
    public void At_the_table_each_press_closes_the_topmost_open_thing_and_then_one_more_leaves(string[] stack)
    {
        using var table = new PresentationTable();
        // ToList opens everything now, once and in order. Left lazy, each pass over the sequence
        // would open the things again.
        var open = stack.Select(name => tableThings[name].Open(table)).ToList();
        table.Host.StepFrames(2);
        Assert.All(open, isOpen => Assert.True(isOpen()));

        // Goes from the top down. For level-bubble and rules, the first press must close rules and
        // leave the bubble open, and the second closes the bubble, with the game scene active
        // throughout. Only the press after the loop leaves for the lobby.
        for (var top = open.Count - 1; top >= 0; top--)
        {
            table.Host.PressBack();
            table.Host.StepFrames(3);
            Assert.False(open[top](), $"the press closes {stack[top]}");
            for (var below = 0; below < top; below++)
                Assert.True(open[below](), $"{stack[below]} under it stays open");
            Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
        }

        table.Host.PressBack();
        table.Host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
    }

    [Fact]
    public void The_level_up_pop_up_is_claimed_then_its_got_coins_closed_before_the_table_is_left()
    {
        // A known balance makes the claim visible: 1,000 becomes 1,030, so closing by key pays out
        // the 30 coins just as claiming does.
        using var table = new PresentationTable(balance: 1_000);
        var isOpen = tableThings["level-up"].Open(table);
        table.Host.StepFrames(2);
        table.Host.PressBack();
        Assert.False(isOpen());
        Assert.Equal(1_030, GlobalsAccessor.Money);
        // The coins pop-up follows some frames after the claim, so the second press has to wait
        // for it.
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        table.Host.PressBack();
        Assert.False(GotCoinsPopup.IsActive);
        // A few more frames would reveal a press that also started leaving the table.
        table.Host.StepFrames(3);
        Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
    }

    [Fact]
    public void The_merge_dialog_has_no_safe_close_so_the_key_does_nothing_while_it_waits()
    {
        using var table = new PresentationTable();
        var merge = PlayfabMergeUI.Create(SceneLoader.ActiveScene, isGamescene: true);
        merge.dialog!.SetActive(true);
        table.Host.StepFrames(2);
        table.Host.PressBack();
        // Half a second or so of frames gives a delayed close or scene change time to show before
        // the dialog is checked.
        table.Host.StepFrames(30);
        Assert.True(PlayfabMergeUI.IsShowing);
        Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
    }

    [Fact]
    public void In_the_lobby_the_key_asks_to_quit_no_or_the_key_again_closes_the_question_and_yes_quits()
    {
        using var host = new HeadlessHost();
        // The scenes have to be registered before the lobby is loaded by name.
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.StepFrames(2);
        var question = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").GetBehaviourInChildren<QuitQuestion>()!;
        Assert.False(question.IsShown);

        host.PressBack();
        Assert.True(question.IsShown);
        // The key acts as "no": it closes the question and does not confirm it.
        host.PressBack();
        Assert.False(question.IsShown);

        host.PressBack();
        host.Tap(question.noButton.SceneObject);
        Assert.False(question.IsShown);
        Assert.False(Application.QuitRequested);

        // A pop-up over the lobby is closed first; the question comes only when nothing is open.
        LevelData.XP = 800;
        LevelData.CheckForLevelUp();
        var levelUp = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").GetBehaviourInChildren<LevelUpPopup>()!;
        levelUp.Show();
        // One press must do one thing: it closes the level-up pop-up without also bringing up the
        // question.
        host.PressBack();
        Assert.False(levelUp.IsShown);
        Assert.False(question.IsShown);

        host.RunUntil(() => GotCoinsPopup.IsActive);
        // The first press closes the coins pop-up that followed the claim. The second finds
        // nothing open and asks whether to quit.
        host.PressBack();
        host.PressBack();
        Assert.True(question.IsShown);
        host.Tap(question.yesButton.SceneObject);
        Assert.True(Application.QuitRequested);
        // Saying yes only raises the quit request; the lobby remains the active scene.
        Assert.Equal(SceneNames.Lobby, SceneLoader.ActiveScene.Name);
    }

    /// <summary>
    /// Shows the pop-up in the way the caller asks and returns its probe. The probe tells only
    /// whether the pop-up is shown, not which page, so rules and paytable share it.
    /// </summary>
    private static Func<bool> Popup(PresentationTable table, Action<PaytablePopup> show)
    {
        var popup = table.FindObject("PaytablePopup").GetBehaviour<PaytablePopup>()!;
        show(popup);
        return () => popup.IsShown;
    }
}
