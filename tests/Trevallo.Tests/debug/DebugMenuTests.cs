/*
 * Tests the debug menu's own page: the shortcut, the toggles, the counters, the advert line and
 * the reset buttons. Most tests set stored or static values first, then open the table and the
 * menu, because the texts are checked as the menu shows them on opening. They then tap buttons and
 * compare the texts, the settings store and the number of button sounds. Debug actions can be
 * swapped through the actions record before the table opens, which is how buttons with an absent
 * part are tested. The last tests cover the test chip button, the hiding module and the log lines
 * for absent services.
 */
namespace Trevallo.Tests.Debug;

[Collection("Host")]
public sealed class DebugMenuTests : DebugTable
{
    /// <summary>
    /// The rows miss a modifier, add Alt to the right ones, or use another letter, so the shortcut
    /// has to match the exact set.
    /// </summary>
    [Theory]
    [InlineData(Key.D, KeyModifiers.None)]
    [InlineData(Key.D, KeyModifiers.Control)]
    [InlineData(Key.D, KeyModifiers.Shift)]
    [InlineData(Key.D, KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt)]
    [InlineData(Key.F, KeyModifiers.Control | KeyModifiers.Shift)]
    public void Only_ctrl_shift_d_opens_the_menu(Key key, KeyModifiers modifiers)
    {
        OpenTable();
        Assert.False(menu.IsShown);

        host.PressKey(key, modifiers);
        host.Step();
        Assert.False(menu.IsShown);

        // The right chord must still work afterwards; without this a dead shortcut would pass too.
        PressMenuChord();
        Assert.True(menu.IsShown);
    }

    [Fact]
    public void The_shortcut_opens_the_menu_page_over_the_table_and_escape_closes_it()
    {
        OpenTable();
        OpenMenu();
        Assert.Equal("DEBUG MENU", Find("Frame/Headline").GetBehaviour<Text>()!.Value);
        Assert.True(Find("Frame/Menu").ActiveInHierarchy);
        Assert.False(menu.debugDeal.SceneObject.ActiveInHierarchy);
        // The panel covers the table: its Deal button cannot be reached.
        Assert.Throws<InvalidOperationException>(() => host.Tap(table.DealButton.SceneObject));
        Assert.False(TableKeyboard.CanTap(table.DealButton.button));

        host.PressBack();
        Assert.False(menu.IsShown);
        // The same tap now goes through, which shows that closing the menu uncovers the button.
        host.Tap(table.DealButton.SceneObject);
    }

    [Fact]
    public void The_deal_toggle_switches_the_picker_flag_and_its_text_and_reopening_shows_the_state_once_more()
    {
        OpenTable();
        OpenMenu();
        var text = MenuText("DealToggleText");
        Assert.Equal("Choose next Deal: OFF", text.Value);

        host.Tap(MenuButton("DealToggle"));
        Assert.True(Debug_Deal.IsActive);
        Assert.Equal("Choose next Deal: ON", text.Value);
        Assert.Equal(1, ButtonSounds);

        host.PressBack();
        // Closing the menu must take its listener off the toggle, or reopening would add a second
        // one.
        Assert.Equal(0, menu.debugToggle.OnValueChanged.ListenerCount);
        // Showing the menu twice must not hear the toggle twice.
        menu.ShowMenu();
        menu.ShowMenu();
        host.Step();
        Assert.True(menu.debugToggle.IsOn);
        Assert.Equal("Choose next Deal: ON", text.Value);
        // With two listeners one tap could flip the flag twice and end where it began, or play two
        // sounds. The total of 2 is one sound for each tap; showing the menu adds none.
        host.Tap(MenuButton("DealToggle"));
        Assert.False(Debug_Deal.IsActive);
        Assert.Equal("Choose next Deal: OFF", text.Value);
        Assert.Equal(2, ButtonSounds);
    }

    [Fact]
    public void The_frame_rate_toggle_sets_the_target_and_the_debug_rate_that_the_shop_keeps()
    {
        // Set before the menu opens, since the menu takes its text, its toggle and DebugFPS from
        // the target it finds.
        Application.TargetFrameRate = 30;
        OpenTable();
        OpenMenu();
        var text = MenuText("FpsToggleText");
        Assert.Equal("Current FPS: 30", text.Value);
        Assert.False(menu.fpsToggle.IsOn);
        Assert.Equal(30, DebugMenu.DebugFPS);

        host.Tap(MenuButton("FpsToggle"));
        // The tuple compares the real target, the debug rate and the text together, so none of
        // them can lag behind the others.
        Assert.Equal((60, 60, "Current FPS: 60"), (Application.TargetFrameRate, DebugMenu.DebugFPS, text.Value));

        host.Tap(MenuButton("FpsToggle"));
        Assert.Equal((30, 30, "Current FPS: 30"), (Application.TargetFrameRate, DebugMenu.DebugFPS, text.Value));
        Assert.Equal(2, ButtonSounds);
    }

    [Fact]
    public void An_unset_target_shows_the_rate_the_host_really_runs_at()
    {
        // A target of -1 means that none was set; the menu then has to show the host's 60 and set
        // the toggle to match.
        Application.TargetFrameRate = -1;
        OpenTable();
        OpenMenu();
        Assert.True(menu.fpsToggle.IsOn);
        Assert.Equal("Current FPS: 60", MenuText("FpsToggleText").Value);
    }

    [Fact]
    public void The_counters_show_played_hands_and_sessions_as_plain_integers()
    {
        GlobalsAccessor.PlayedHands = 12345;
        GlobalsAccessor.PlayedSessions = 7;
        OpenTable();
        OpenMenu();
        Assert.Equal("12345", MenuText("PlayedHands").Value);
        Assert.Equal("7", MenuText("PlayedSessions").Value);
    }

    /// <summary>
    /// The first three rows each spoil one condition: ads hidden, 7 sessions where 8 are enough, or
    /// a first purchase made. The last two leave them in order and vary the hands since the last
    /// advert: 20 hands leave 6 to go and none leave 26, one less for each hand played.
    /// </summary>
    [Theory]
    [InlineData(true, 8, false, 20, "Don't play Ads")]
    [InlineData(false, 7, false, 20, "Don't play Ads")]
    [InlineData(false, 8, true, 20, "Don't play Ads")]
    [InlineData(false, 8, false, 20, "Play Ad in 6 Hands")]
    [InlineData(false, 30, false, 0, "Play Ad in 26 Hands")]
    public void The_advert_line(bool hideAds, int sessions, bool firstPurchase, int handsSinceLastAd, string expected)
    {
        DebugMenu.HideAds = hideAds;
        GlobalsAccessor.PlayedSessions = sessions;
        GlobalsAccessor.FirstPurchaseDone = firstPurchase;
        Dealer.HandsSinceLastAd = handsSinceLastAd;
        OpenTable();
        OpenMenu();
        Assert.Equal(expected, MenuText("AdLine").Value);
    }

    [Fact]
    public void Activating_ads_brings_the_next_advert_five_hands_near_and_deactivating_hides_them()
    {
        // Every condition that stops adverts is set here, hidden, bought and too few sessions, so
        // activating has to clear all three.
        DebugMenu.HideAds = true;
        GlobalsAccessor.FirstPurchaseDone = true;
        GlobalsAccessor.PlayedSessions = 2;
        Dealer.HandsSinceLastAd = 3;
        OpenTable();
        OpenMenu();
        Assert.Equal("Don't play Ads", MenuText("AdLine").Value);

        host.Tap(MenuButton("ActivateAds"));
        // The distance is 5 while the line below says 6: the shown number is one above the
        // difference.
        Assert.Equal(Dealer.HandsNumberToShowAd - 5, Dealer.HandsSinceLastAd);
        Assert.False(GlobalsAccessor.FirstPurchaseDone);
        Assert.Equal(8, GlobalsAccessor.PlayedSessions);
        // The default of -1 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0, SettingsStore.Current.GetInt(PlayerPrefKeysNotSync.DEBUG_HIDE_ADS, -1));
        Assert.Equal("8", MenuText("PlayedSessions").Value);
        Assert.Equal("Play Ad in 6 Hands", MenuText("AdLine").Value);

        host.Tap(MenuButton("DeactivateAds"));
        Assert.Equal(1, SettingsStore.Current.GetInt(PlayerPrefKeysNotSync.DEBUG_HIDE_ADS, -1));
        Assert.Equal("Don't play Ads", MenuText("AdLine").Value);
        Assert.Equal(2, ButtonSounds);
    }

    [Theory]
    [InlineData("ResetBadHandTutorial", PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED)]
    [InlineData("ResetAnteBonusTutorial", PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED)]
    [InlineData("ResetSixCardBonusTutorial", PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED)]
    public void A_lesson_reset_marks_only_its_lesson_not_completed(string button, string key)
    {
        string[] lessons = [PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED, PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED];
        // All lessons start as completed, so a button that resets too much shows up as a 0 under a
        // foreign key.
        foreach (var lesson in lessons)
            SettingsStore.Current.SetInt(lesson, 1);
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        OpenTable();
        OpenMenu();

        host.Tap(MenuButton(button));

        // For the bad hand button the expected values are 0, 1, 1 in the order of the array; the
        // main tutorial has to stay at 1.
        foreach (var lesson in lessons)
            Assert.Equal(lesson == key ? 0 : 1, SettingsStore.Current.GetInt(lesson, -1));
        Assert.Equal(1, SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, -1));
        Assert.Equal(1, ButtonSounds);
    }

    [Fact]
    public void The_deal_switches_choose_one_special_deal_at_a_time()
    {
        OpenTable();
        OpenMenu();
        host.Tap(MenuButton("StarterDeal"));
        Assert.Equal((true, false), (DebugMenu.ShowStarterDeal, DebugMenu.ShowExpertDeal));
        // Choosing the second deal must switch the first one off, so the two flags are compared as
        // a pair.
        host.Tap(MenuButton("ExpertDeal"));
        Assert.Equal((false, true), (DebugMenu.ShowStarterDeal, DebugMenu.ShowExpertDeal));
    }

    [Fact]
    public void Reset_free_bonus_starts_the_last_wait_a_day_back_so_the_bonus_is_ready()
    {
        OpenTable();
        OpenMenu();
        Assert.False(FreeBonus.IsClaimable);
        // Sounds from opening the menu are dropped, so the exact list below holds the tap's sound
        // alone.
        host.ClearPlayedSounds();
        host.Tap(MenuButton("ResetFreeBonus"));

        Assert.True(FreeBonus.IsClaimable);
        var stamp = VelTime.Parse(SettingsStore.Current.GetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP));
        // A day is 24 * 3600 = 86,400 seconds; the two extra seconds allow for the time between
        // the tap and this check.
        Assert.InRange((VelTime.Now - stamp).TotalSeconds, 86_400, 86_402);
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds);
    }

    /// <summary>
    /// Pairs a button's name with a function that copies the record and replaces the one action
    /// behind that button, so a single test body serves all four rows.
    /// </summary>
    public static TheoryData<string, Func<DebugActions, IDebugAction, DebugActions>> Hooks => new()
    {
        { "ResetFreeBonus", (all, action) => all with { ResetFreeBonus = action } },
        { "ResetSpecialDeals", (all, action) => all with { ResetSpecialDeals = action } },
        { "AppTracking", (all, action) => all with { ShowAppTrackingPopup = action } },
        { "Gdpr", (all, action) => all with { ShowGdprPopup = action } },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void A_button_whose_part_is_missing_is_disabled_with_a_note_until_its_part_is_there(string button, Func<DebugActions, IDebugAction, DebugActions> give)
    {
        var part = new ArrivingAction();
        // Swapped in before the table opens, and kept in a local so that the test can change its
        // availability while the menu is shown.
        actions = give(actions, part);
        OpenTable();
        OpenMenu();
        var o = MenuButton(button);
        Assert.False(o.GetBehaviour<Button>()!.Interactable);
        Assert.True(o.FindChild("Note")!.ActiveSelf);
        Assert.StartsWith("arrives with the ", o.FindChild("Note")!.GetBehaviour<Text>()!.Value);
        // A tap on the disabled button must do nothing: no sound here, and the final count of one
        // run shows that the action was not called either.
        host.Tap(o);
        Assert.Equal(0, ButtonSounds);

        part.IsAvailable = true;
        // One frame is enough for the open menu to notice the part; it need not be reopened.
        host.Step();
        Assert.True(o.GetBehaviour<Button>()!.Interactable);
        Assert.False(o.FindChild("Note")!.ActiveSelf);
        host.Tap(o);
        Assert.Equal(1, part.Runs);
        Assert.Equal(1, ButtonSounds);
    }

    [Fact]
    public void The_open_menu_and_its_picker_cost_no_allocation_per_frame()
    {
        // The free bonus is made ready and its offer dismissed beforehand, so that it does not
        // appear during the measured frames.
        FreeBonusFixture.Ready();
        OpenTable();
        FreeBonusFixture.DismissOffer(host, table);
        // Let the table settle first: its opening moves (saved bets drawn, the balance counted) are not the menu's.
        host.StepFrames(300);
        OpenMenu();
        host.StepFrames(5);
        // The counter covers this thread alone and only grows, so a difference of 0 means that the
        // hundred frames allocated nothing on it. The five frames before it let the work of
        // opening pass.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        host.Tap(MenuButton("ChooseCards"));
        host.StepFrames(5);
        // Read afresh, because the tap and the opening of the picker page may allocate.
        before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_test_chip_button_is_a_debug_object_hidden_from_the_start_and_raises_a_ten_chip_press()
    {
        OpenTable();
        var button = table.UiLayer.FindChild("TEST_ChipButton")!;
        Assert.NotNull(button.GetBehaviour<Debug_Module>());
        Assert.False(button.ActiveSelf);
        var pressed = new List<double>();
        button.GetBehaviour<TEST_ChipButton>()!.OnChipPressed.AddListener(pressed.Add);

        // The module has hidden the button, so it must be switched on by hand before it can be
        // tapped.
        button.SetActive(true);
        host.Tap(button);
        Assert.Equal([10.0], pressed);
    }

    [Fact]
    public void The_debug_module_hides_any_object_it_is_put_on_as_that_object_is_made()
    {
        var o = new SceneObject("debug object");
        Assert.True(o.ActiveSelf);
        // No frame is stepped between this and the check: the object must be hidden as soon as the
        // behaviour is added.
        o.AddBehaviour<Debug_Module>();
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void The_menu_s_absent_parts_say_once_in_the_log_that_they_are_absent()
    {
        OpenTable();
        OpenMenu();
        host.StepFrames(3);
        // The menu is brought up a second time, so a line logged on every showing would be found
        // twice and fail the check for a single one.
        PressMenuChord();
        OpenMenu();
        host.StepFrames(3);

        foreach (var service in new[] { "The app-tracking pop-up", "The GDPR pop-up" })
            Assert.Single(log, line => line == AbsentService.AbsentLine(service));
    }

    /// <summary>A debug action whose part arrives while the menu is open.</summary>
    private sealed class ArrivingAction : IDebugAction
    {
        /// <summary>
        /// False at first, so the menu meets an absent part; the test sets it to true while the
        /// menu is open.
        /// </summary>
        public bool IsAvailable { get; set; }

        public int Runs { get; private set; }

        public void Run() => Runs++;
    }
}
