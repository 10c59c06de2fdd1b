/*
 * Drives the options pop-up as a player would, by taps and keys in a real lobby scene, and checks
 * what it stores, plays and opens. OpenLobby registers the scene builders, loads the lobby and
 * returns the pop-up still closed; Open then taps the gear. Settings, sound volumes, game speed
 * and the active scene are static state, so a case that depends on a starting value sets it before
 * the lobby is built. Taps are mostly followed by a frame before the result is read.
 */
using Trevallo.Tests.Presentation;

namespace Trevallo.Tests.Engagement;

/// <summary>The options pop-up of the real lobby on the headless host, its system opener recorded.</summary>
[Collection("Host")]
public sealed class OptionsPopupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingSystemOpener system = new();
    private readonly List<(LogLevel Level, string Message)> log;

    public OptionsPopupTests() => log = OptionsFixture.CaptureLog();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cast holds as long as the headless host's audio backend is the recording one. Unlike the
    /// plain list of played sounds, it also gives the volumes.
    /// </summary>
    private static RecordingAudioBackend Sounds => (RecordingAudioBackend)Audio.Backend;

    /// <summary>
    /// Builds the lobby with the given addresses and player id. Null addresses mean the fixture's
    /// own, and an empty id means nobody is logged in.
    /// </summary>
    private OptionsPopup OpenLobby(EngagementAddresses? addresses = null, string playerId = "")
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        // Both builders are registered before any load, since scenes are loaded by name. The game
        // scene is needed too, because replaying the tutorial leaves the lobby for it.
        LobbySceneBuilder.Register(() => OptionsFixture.Services(system, addresses, playerId));
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Lobby);
        // As the start scene leaves it: the music loop playing.
        Audio.PlayMusic(AudioNames.SND_GAME_LOOP);
        host.Step();
        var canvas = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas");
        var popup = canvas.GetBehaviourInChildren<OptionsPopup>(includeInactive: true)!;
        // The gear must sit in the top bar's options slot itself, not merely somewhere on the
        // canvas.
        Assert.Same(popup.openButton.SceneObject.Parent, canvas.FindChild("UI/TopSlots/OptionsSlot"));
        return popup;
    }

    /// <summary>
    /// Fails at once if the gear does not open the pop-up, so later checks never run on a closed
    /// one.
    /// </summary>
    private void Open(OptionsPopup popup)
    {
        host.Tap(popup.openButton.SceneObject);
        host.Step();
        Assert.True(popup.IsShown);
    }

    [Fact]
    public void The_gear_and_the_O_key_open_it_with_one_click_and_Escape_or_close_hide_it()
    {
        var popup = OpenLobby();
        // Drops whatever loading the lobby has played, so that the next check counts the gear's
        // click alone.
        host.ClearPlayedSounds();

        // Stored defaults differ from the fresh toggles, so filling them runs their handlers: silently.
        Open(popup);
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds);
        host.ClearPlayedSounds();
        host.PressBack();
        host.Step();
        Assert.False(popup.IsShown);
        Assert.Equal(SceneNames.Lobby, SceneLoader.ActiveScene.Name);
        // One press of Back must close the pop-up and stop there. If it also reached the lobby,
        // the quit question would come up behind it.
        Assert.False(canvasQuitShown());
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds);

        host.ClearPlayedSounds();
        host.PressKey(OptionsPopup.OpenKey);
        host.Step();
        Assert.True(popup.IsShown);
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds);
        // With nothing stored by the player, all four switches start on.
        Assert.True(popup.soundToggle.IsOn && popup.ambientToggle.IsOn && popup.notificationToggle.IsOn && popup.autoRebetToggle.IsOn);

        host.Tap(popup.closeButton.SceneObject);
        host.Step();
        Assert.False(popup.IsShown);

        // O is the gear's key: with the quit question over the gear it does nothing.
        host.PressBack();
        host.Step();
        Assert.True(canvasQuitShown());
        host.PressKey(OptionsPopup.OpenKey);
        host.Step();
        Assert.False(popup.IsShown);

        // Looks at the question's panel and not at its own object, since the behaviour is found
        // whether or not the question is showing.
        static bool canvasQuitShown() =>
            SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").GetBehaviourInChildren<QuitQuestion>(includeInactive: true)!.panel.ActiveSelf;
    }

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void The_player_id_sits_inside_the_frame_clear_of_the_follow_buttons(int width, int height)
    {
        // Set before the lobby is built, so the whole layout is made for this window size.
        host.ScreenSize = new System.Numerics.Vector2(width, height);
        var popup = OpenLobby(playerId: "B9D5B3F257B6ABE3");
        Open(popup);
        var window = ScreenLayout.Rect(popup.panel.FindChild("Window")!);
        // The frame's inner gold line runs 25 units inside the window's edge.
        var line = 25f * window.Width / OptionsPopupView.WindowSize.X;
        var id = ScreenLayout.Rect(popup.playfabIdText.SceneObject);
        Assert.Equal("Player ID: B9D5B3F257B6ABE3", popup.playfabIdText.Value);
        // The 25 units are scaled by the drawn width of the window: drawn at half its design
        // width, the line lies 12.5 in from the edge. Y grows downwards, so the lower edge of the
        // id must not pass the window's bottom less that amount.
        Assert.True(id.Y + id.Height <= window.Y + window.Height - line, $"the id {id} runs onto the frame of {window}");
        foreach (var button in new[] { popup.facebookButton, popup.twitterButton, popup.websiteButton })
            Assert.False(ScreenLayout.Overlap(id, ScreenLayout.Rect(button.SceneObject)), $"the id {id} touches {button.SceneObject.Name}");
    }

    /// <summary>
    /// Names and not toggles, because the pop-up exists only after the test body has opened the
    /// lobby.
    /// </summary>
    public static TheoryData<string> Switches => new() { "sound", "music", "notifications", "autoRebet" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_stores_its_setting_both_ways_and_opening_again_shows_it(string name)
    {
        var popup = OpenLobby();
        Open(popup);
        // The cast in the first arm gives the lambdas of the other arms their type. The getters
        // are called after each tap, so they read the setting as it is then.
        var (toggle, stored) = name switch
        {
            "sound" => (popup.soundToggle, (Func<bool>)(() => GlobalsAccessor.SoundOn)),
            "music" => (popup.ambientToggle, () => GlobalsAccessor.MusicOn),
            "notifications" => (popup.notificationToggle, () => GlobalsAccessor.NotificationsOn),
            _ => (popup.autoRebetToggle, () => GlobalsAccessor.AutoRebetOn),
        };

        host.Tap(toggle.SceneObject);
        host.Step();
        Assert.False(stored());
        // Closing and opening again makes the pop-up fill its toggles from the stored settings, so
        // the next check sees the stored value and not merely the toggle left as it was.
        popup.ClosePressed();
        Open(popup);
        Assert.False(toggle.IsOn);

        host.Tap(toggle.SceneObject);
        host.Step();
        Assert.True(stored());
    }

    /// <summary>
    /// Silence shows in two ways here: the tap that switches sound off plays nothing, while later
    /// buttons still play their click at volume 0.
    /// </summary>
    [Fact]
    public void Sound_off_silences_every_button_until_it_is_switched_on_with_an_audible_click()
    {
        var popup = OpenLobby();
        Open(popup);
        Sounds.Clear();

        host.Tap(popup.soundToggle.SceneObject);
        host.Step();
        Assert.Equal(0f, Audio.GetCategoryVolume(Audio.SfxCategory));
        Assert.Empty(Sounds.Played);
        host.Tap(popup.speedButton.SceneObject);
        host.Step();
        // The click does reach the backend, so an empty list would be the wrong thing to expect.
        // Its volume of 0 on the next line is what makes it silent.
        Assert.Equal([AudioNames.SND_BUTTON1], Sounds.Played);
        Assert.Equal([0f], Sounds.Volumes);

        Sounds.Clear();
        host.Tap(popup.soundToggle.SceneObject);
        host.Step();
        Assert.Equal([AudioNames.SND_BUTTON1], Sounds.Played);
        // The category must be turned up before the click plays, or the tap that brings sound back
        // would itself be inaudible.
        Assert.Equal([1f], Sounds.Volumes);
    }

    [Fact]
    public void Music_off_turns_the_music_category_down_and_on_again_starts_the_loop_only_when_none_plays()
    {
        var popup = OpenLobby();
        Open(popup);
        Audio.PlayMusic(AudioNames.SND_GAME_LOOP);
        // Cleared after the loop has started, so that any later entry for the loop means it was
        // started a second time.
        Sounds.Clear();

        host.Tap(popup.ambientToggle.SceneObject);
        host.Step();
        Assert.Equal(0f, Audio.GetCategoryVolume(Audio.MusicCategory));
        Assert.Equal(0f, Sounds.MusicVolume);

        host.Tap(popup.ambientToggle.SceneObject);
        host.Step();
        Assert.Equal(1f, Sounds.MusicVolume);
        // Switched off, the loop was only turned down and kept playing. Switching on must raise
        // the volume without starting it from the beginning.
        Assert.DoesNotContain(AudioNames.SND_GAME_LOOP, Sounds.Played);

        host.Tap(popup.ambientToggle.SceneObject);
        // Stopped while the switch is off, so switching on finds no music and has to start the
        // loop itself.
        Audio.StopMusic();
        host.Tap(popup.ambientToggle.SceneObject);
        host.Step();
        Assert.Equal(AudioNames.SND_GAME_LOOP, Audio.CurrentMusic);
        Assert.Equal(1f, Sounds.MusicVolume);
    }

    [Fact]
    public void The_speed_button_steps_normal_fast_superfast_and_back_showing_each_picture()
    {
        // Set before the lobby opens, so that the first picture and the three steps after it are
        // known.
        GameSpeed.CurrentSpeedType = GameSpeed.SpeedType.Normal;
        var popup = OpenLobby();
        Open(popup);
        Assert.Same(GameAssets.Art.SpeedIcons[0], popup.speedIcon.Sprite);

        var seen = new List<(GameSpeed.SpeedType, Sprite?, string)>();
        // Three taps go once round the cycle, so the last entry also shows the step from super
        // fast back to normal.
        for (var i = 0; i < 3; i++)
        {
            host.Tap(popup.speedButton.SceneObject);
            host.Step();
            seen.Add((GameSpeed.CurrentSpeedType, popup.speedIcon.Sprite, popup.speedText.Value));
        }

        var icons = GameAssets.Art.SpeedIcons;
        Assert.Equal(
            [(GameSpeed.SpeedType.Fast, icons[1], "FAST"), (GameSpeed.SpeedType.SuperFast, icons[2], "SUPER FAST"), (GameSpeed.SpeedType.Normal, icons[0], "NORMAL")],
            seen);
        // The store holds the multiplier of the speed, not its place in the cycle, so a changed
        // multiplier also changes what is stored.
        Assert.Equal(GameSpeed.TypeAndMultiplier[GameSpeed.SpeedType.Normal], SettingsStore.Current.GetFloat(GameSpeed.SpeedKey, 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_consent_button_shows_only_for_a_player_in_the_EU_and_vibration_never_on_the_desktop(bool inEU)
    {
        // Set before the lobby is built, so the pop-up has the flag from the start.
        GlobalsAccessor.UserWithinEU = inEU;
        var popup = OpenLobby();
        Open(popup);

        Assert.Equal(inEU, popup.buttonConsent.SceneObject.ActiveInHierarchy);
        Assert.False(popup.hapticRow.ActiveInHierarchy);
        // The shop is absent in this lobby, so it is not offered in the consent's place either.
        Assert.False(popup.getMoreChipsButton.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// In the expected text %0A is a line break, %20 a space and %7C the bar between the parts. The
    /// id is added after a further bar, and only when there is one.
    /// </summary>
    [Theory]
    [InlineData("", "mailto:help@trevallo.test?subject=Trevallo%20Feedback&body=%0A%0A----------------------%0ADevice%20Info%3A%0ATest%20Box%203000%20%7C%20Linux%206.1.0%20%231%20SMP%0A----------------------")]
    [InlineData("8F3A+C21", "mailto:help@trevallo.test?subject=Trevallo%20Feedback&body=%0A%0A----------------------%0ADevice%20Info%3A%0ATest%20Box%203000%20%7C%20Linux%206.1.0%20%231%20SMP%20%7C%208F3A%2BC21%0A----------------------")]
    public void Send_feedback_opens_the_support_mail_with_the_device_and_the_logged_in_id(string playerId, string expected)
    {
        var popup = OpenLobby(playerId: playerId);
        Open(popup);
        // Without a player the line is empty, not a label with nothing behind it.
        Assert.Equal(playerId.Length == 0 ? "" : "Player ID: " + playerId, popup.playfabIdText.Value);

        host.Tap(popup.feedbackButton.SceneObject);
        host.Step();

        Assert.Equal([expected], system.Opened);
        // In a mailto address a plus sign is not read as a space, so spaces must be %20 and the
        // plus in 8F3A+C21 must be %2B. With the latter removed, no plus may remain.
        Assert.DoesNotContain("+", expected.Replace("%2B", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void The_makers_pages_open_as_configured_and_an_overridden_address_of_another_scheme_is_refused()
    {
        // The copy changes one address only, so the two others show that a refusal does not affect
        // its neighbours.
        var popup = OpenLobby(OptionsFixture.Addresses with { TwitterPage = "file:///home/player/.ssh/id_rsa" });
        Open(popup);

        foreach (var button in new[] { popup.facebookButton, popup.twitterButton, popup.websiteButton })
        {
            host.Tap(button.SceneObject);
            host.Step();
        }

        // Three buttons were tapped and two addresses arrived, in the order of the taps. The
        // refused one appears in the warning instead.
        Assert.Equal(["https://facebook.test/trevallo", "https://trevallo.test/"], system.Opened);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("file:///home/player/.ssh/id_rsa", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_left_empty_is_not_offered()
    {
        // An empty address hides its button, so the player is not offered a link that could only
        // be refused. The button with an address stays.
        var popup = OpenLobby(OptionsFixture.Addresses with { SupportMail = "", Website = "" });
        Open(popup);

        Assert.False(popup.feedbackButton.SceneObject.ActiveInHierarchy);
        Assert.False(popup.websiteButton.SceneObject.ActiveInHierarchy);
        Assert.True(popup.facebookButton.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Replay_tutorial_switches_the_debug_deal_off_and_opens_the_table_on_the_first_lesson()
    {
        // Switched on first, so that the check at the end shows the replay switching it off.
        Debug_Deal.IsActive = true;
        var popup = OpenLobby();
        Open(popup);

        host.Tap(popup.replayTutorialButton.SceneObject);
        // Waits for the scene by name and not for a fixed number of frames, then runs a few more
        // so that the new scene can start up.
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Game);
        host.StepFrames(3);

        Assert.False(Debug_Deal.IsActive);
        Assert.True(TutorialHandler.TutorialReplayisActive);
    }

    [Fact]
    public void Switching_notifications_plans_or_cancels_the_reminders()
    {
        var plan = new Plan();
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        // Registers the lobby directly, since OpenLobby has no way to pass in a notification plan.
        LobbySceneBuilder.Register(() => OptionsFixture.Services(system) with { Notifications = plan });
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.Step();
        var popup = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").GetBehaviourInChildren<OptionsPopup>()!;
        Open(popup);
        // Forgets any calls made while the lobby and the pop-up opened, so that only the two taps
        // count.
        plan.Calls.Clear();

        host.Tap(popup.notificationToggle.SceneObject);
        host.Tap(popup.notificationToggle.SceneObject);

        // The switch starts on, so the first tap cancels and the second schedules again, each
        // exactly once.
        Assert.Equal(["cancel", "schedule"], plan.Calls);
    }

    /// <summary>
    /// Notes the calls by name in one list, which keeps their order as well as their number.
    /// </summary>
    private sealed class Plan : INotificationPlan
    {
        public List<string> Calls { get; } = [];

        public void ScheduleNotifications() => Calls.Add("schedule");

        public void CancelNotifications() => Calls.Add("cancel");
    }
}
