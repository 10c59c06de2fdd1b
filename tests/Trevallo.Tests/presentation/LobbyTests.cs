/*
 * Runs the lobby and the table as registered scenes on a headless host and checks what carries
 * over between them: the balance, the level, navigation in both directions and the single haptics
 * controller. Both builders must be registered before a test moves between the scenes, since each
 * is loaded by name. Scene changes are awaited with RunUntil, because the new scene need not be
 * active as soon as a tap or back press returns.
 */
namespace Trevallo.Tests.Presentation;

[Collection("Host")]
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host,
    /// already in place before the test body touches settings or scenes, and disposes it
    /// afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_lobby_shows_the_balance_and_level_and_its_button_reaches_the_table_and_back()
    {
        // A finished tutorial and a bonus collected a moment ago keep the table free of tutorial
        // steps and of the bonus offer, either of which could get in the way of the taps.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        GlobalsAccessor.AddMoneyWithEvent(12_500, ChipsEarnedType.Install);
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        Assert.Equal(LobbySceneBuilder.BuildIndex, SceneLoader.GetBuildIndex(SceneNames.Lobby));

        SceneLoader.LoadScene(SceneNames.Lobby);
        host.Step();
        var canvas = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas");
        Assert.Equal("TREVALLO", canvas.FindChild("UI/Title")!.GetBehaviour<Text>()!.Value);
        var balance = canvas.FindChild("UI/BalanceArea")!.GetBehaviour<MoneyTextUI>()!;
        Assert.Equal(CurrencyFormatter.Format(12_500, false), balance.text.Value);
        GlobalsAccessor.AddMoneyWithEvent(500, ChipsEarnedType.Gameplay);
        // The shown balance counts up to its new value, so the text is compared only once the
        // counting has stopped: 12,500 + 500 = 13,000.
        host.RunUntil(() => !balance.IsCounting);
        Assert.Equal(CurrencyFormatter.Format(13_000, false), balance.text.Value);
        Assert.Equal("1", canvas.GetBehaviourInChildren<LevelBar>()!.levelText.Value);

        // The account's slot is placed and empty: nothing there to tap yet. The shop and the free bonus have their buttons.
        Assert.NotNull(canvas.FindChild("UI/OfferSlots/ShopSlot/ShopButton")!.GetBehaviour<Button>());
        Assert.NotNull(canvas.FindChild("UI/OfferSlots/FreeBonusSlot/FreeBonusButton")!.GetBehaviour<FreeBonusButton>());
        var account = canvas.FindChild("UI/TopSlots/AccountSlot")!;
        Assert.Empty(account.Children);
        Assert.Null(account.GetBehaviour<Button>());

        host.ClearPlayedSounds();
        host.Tap(canvas.FindChild("UI/PlayButton")!);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Game);
        // Only the first sound is compared, so whatever the table plays once it has loaded does
        // not matter.
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds.Take(1));
        host.Step();

        host.Tap(GameSceneBuilder.Current!.UiLayer.FindChild("LobbyButton")!);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
    }

    [Fact]
    public void Escape_at_the_table_leaves_for_the_lobby_but_a_press_that_closes_a_pop_up_does_not()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Install);
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Game);
        host.StepFrames(3);

        var popup = GameSceneBuilder.Current!.PopupLayer.GetBehaviourInChildren<NotEnoughCreditsPopup>(includeInactive: true)!;
        popup.Show();
        host.StepFrames(2);
        host.PressBack();
        // The 30 frames give an unwanted scene change time to happen, so still being at the table
        // means the press was used up by the pop-up.
        host.StepFrames(30);
        Assert.False(popup.IsShown);
        Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);

        // With nothing left open, the same press now leaves the table.
        host.PressBack();
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
    }

    [Fact]
    public void One_haptics_controller_lives_across_scenes_and_reports_no_haptics_on_the_desktop()
    {
        LobbySceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.Step();
        var controller = HapticFeedbackController.instance!;
        Assert.False(HapticFeedbackController.IsSupported);
        // Feedback is switched on so the setting itself does not silence the calls. With no
        // haptics supported, both calls must simply return; an exception would fail the test.
        GlobalsAccessor.HapticFeedbackOn = true;
        controller.TriggerFeedback(HapticFeedbackController.FeedbackType.Success);
        controller.TriggerFeedbackMultipleTimes(HapticFeedbackController.FeedbackType.ImpactLight, 3, 0.1f);

        // Loading the lobby again would show up a second controller. The first must survive the
        // change, and EnsureExists must return it instead of making another.
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.Step();
        Assert.Same(controller, HapticFeedbackController.instance);
        Assert.Same(controller, HapticFeedbackController.EnsureExists());
        // Pins the numeric value of None, so adding or reordering members ahead of it fails here.
        Assert.Equal(7, (int)HapticFeedbackController.FeedbackType.None);
    }
}
