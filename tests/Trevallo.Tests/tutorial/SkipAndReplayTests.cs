/*
 * Covers leaving the tutorial early and playing it again. A skip goes through a question pop-up;
 * in the first run it sets the lesson flags and the starting balance is still credited, while in a
 * replay it leads to the lobby with nothing credited. A replay begins either by setting its flag
 * before the table opens or by tapping the replay button of a small lobby built here. Money,
 * events and analytics tell the two kinds of run apart.
 */
namespace Trevallo.Tests.Tutorial;

[Collection("Host")]
public sealed class SkipAndReplayTests : TutorialTest
{
    /// <summary>
    /// Goes up whenever the lobby is built: 1 after the first visit, 2 once a skipped replay has
    /// returned.
    /// </summary>
    private int lobbyLoads;

    /// <summary>
    /// Null until the lobby has been loaded, and replaced at each further load.
    /// </summary>
    private SceneObject? replayButton;

    /// <summary>A lobby holding a replay button, as the lobby places it.</summary>
    private void RegisterLobby() =>
        SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene =>
        {
            lobbyLoads++;
            var root = scene.CreateRoot("LobbyCanvas");
            root.AddBehaviour<Canvas>();
            replayButton = new SceneObject("ReplayTutorial", root);
            replayButton.Transform.SizeDelta = new System.Numerics.Vector2(300f, 100f);
            replayButton.AddBehaviour<Image>();
            replayButton.AddBehaviour<Button>();
            replayButton.AddBehaviour(new TutorialReplayButton { Flow = new FaderSceneFlow() });
        });

    /// <summary>
    /// Needs the skip button to be showing. The first tap merely opens the question; the pop-up's
    /// own button does the skipping.
    /// </summary>
    private void ConfirmSkip()
    {
        host.Tap(Handler.skipButton.SceneObject);
        Assert.True(Handler.skipPopup.IsShown);
        host.Tap(Handler.skipPopup.skipButton.SceneObject);
    }

    [Fact]
    public void Skipping_on_the_welcome_panel_sets_the_flags_and_still_gives_the_starting_balance_with_the_skipped_wording()
    {
        PlayFabTitleData.StartingBalance = 5000;
        OpenTable();
        ConfirmSkip();

        Assert.False(Handler.skipPopup.IsShown);
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED));
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED));
        // The exact order shows that a skip ends the run without completing step 0.
        Assert.Equal(["start", "started 0", "finished", "clean"], events);
        Assert.Equal(["tutorial_start", "tutorial_skip"], analytics);
        // The credit does not come with the skip itself: the money is still 0 here and is 5000
        // once the balance pop-up exists.
        Assert.Equal(0, GlobalsAccessor.Money);
        Assert.All(Handler.SceneObject.Children, child => Assert.False(child.ActiveSelf));

        host.RunUntil(() => StartingBalancePopup.instance is not null);
        Assert.Equal(5000, GlobalsAccessor.Money);
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_COMPLETED));
        // The skipped mark is already reset by now, yet the headline has the skipped wording, so
        // the mark must have been used before the reset.
        Assert.False(Handler.TutorialWasSkipped);
        Assert.Equal(StartingBalancePopup.SkippedHeadline, StartingBalancePopup.instance!.headline.Value);
        Assert.Equal("Let's get your balance up to a respectable <color=yellow>5,000</color><sprite=0>", StartingBalancePopup.instance.coinText.Value);
    }

    [Fact]
    public void Closing_the_skip_pop_up_keeps_the_tutorial_and_a_later_confirmation_skips_once()
    {
        OpenTable();
        host.Tap(Handler.skipButton.SceneObject);
        host.Tap(Handler.skipPopup.closeButton.SceneObject);
        Assert.False(Handler.skipPopup.IsShown);
        host.Tap(Handler.skipButton.SceneObject);
        host.PressBack();
        Assert.False(Handler.skipPopup.IsShown);
        Assert.True(TutorialHandler.TutorialIsActive);
        Assert.DoesNotContain("finished", events);

        ConfirmSkip();
        // A single event over the whole run proves that the two closings above skipped nothing.
        Assert.Single(events, e => e == "finished");
        Assert.Single(analytics, a => a == "tutorial_skip");
    }

    [Fact]
    public void Escape_closes_the_skip_question_over_the_welcome_panel_then_the_panel_as_its_start_button_does()
    {
        OpenTable();
        host.Tap(Handler.skipButton.SceneObject);
        host.PressBack();
        Assert.False(Handler.skipPopup.IsShown);
        Assert.True(Handler.welcomePanel.ActiveSelf);
        Assert.Equal(0, Step);

        // Back closes the topmost thing first. With the question gone it acts on the panel: step 0
        // completes and the table stays open.
        host.PressBack();
        Assert.False(Handler.welcomePanel.ActiveSelf);
        Assert.Contains("completed 0", events);
        WaitForStep(1);
        Assert.True(TutorialHandler.TutorialIsActive);
        Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
    }

    [Fact]
    public void The_skip_button_goes_once_step_0_is_done_in_the_first_run_but_stays_through_a_replay()
    {
        OpenTable();
        // Covers the first run; the replay test checks the button at steps 1 to 13.
        PlayFirstRunTo(1);
        Assert.False(Handler.skipButton.SceneObject.ActiveSelf);
        PlayFirstRunTo(3);
        Assert.False(Handler.skipButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_replay_sends_only_its_start_keeps_the_skip_button_and_credits_nothing_at_its_end()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(2500, ChipsEarnedType.Install);
        // Set before the table opens, so that the run starts as a replay.
        TutorialHandler.TutorialReplayisActive = true;
        OpenTable();
        Assert.Equal(100, Practice);

        for (var target = 1; target <= 13; target++)
        {
            PlayFirstRunTo(target);
            Assert.True(Handler.skipButton.SceneObject.ActiveInHierarchy, "skip shown at step " + target);
            Assert.Equal(2500, GlobalsAccessor.Money);
        }
        // Step 13 is the last of this run, so a target of 14 plays it to its end. The extra second
        // gives a late credit or pop-up time to show.
        PlayFirstRunTo(14);
        host.Advance(1.0);

        Assert.False(TutorialHandler.TutorialReplayisActive);
        Assert.False(TutorialHandler.TutorialIsActive);
        Assert.Equal(2500, GlobalsAccessor.Money);
        Assert.Null(StartingBalancePopup.instance);
        Assert.Equal(["tutorial_replay"], analytics);
        Assert.Contains("finished", events);
    }

    [Fact]
    public void Skipping_a_replay_leaves_for_the_lobby_with_empty_bets_and_nothing_credited()
    {
        RegisterLobby();
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(2500, ChipsEarnedType.Install);
        RegisterTable();
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.Step();
        host.Tap(replayButton!);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Game && Handler.welcomePanel.ActiveInHierarchy);
        Assert.Equal(["tutorial_replay"], analytics);
        PlayFirstRunTo(2);
        // A bet of 25 is on the table at this point, so the 0 checked after the skip shows that it
        // was cleared.
        Assert.Equal(25, BetHandler.AnteBet);

        ConfirmSkip();
        host.RunUntil(() => lobbyLoads == 2);
        host.Advance(1.0);

        Assert.False(TutorialHandler.TutorialReplayisActive);
        Assert.Equal(0, BetHandler.AnteBet);
        Assert.Equal(2500, GlobalsAccessor.Money);
        Assert.DoesNotContain("tutorial_skip", analytics);
        // Unlike a skip in the first run, this one leaves the bad-hand flag unset.
        Assert.False(Flag(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED));
        Assert.Null(StartingBalancePopup.instance);
        Assert.Equal(SceneNames.Lobby, SceneLoader.ActiveScene.Name);
    }
}
