/*
 * Pins down how the player's balance, settings, dates and title data map onto the texts and
 * integers held in Store. A test either writes through a static accessor and reads the raw key, or
 * stores a raw value and reads it through the accessor, so the stored format is fixed along with
 * the behaviour. Where order matters, analytics, upload and the OnMoneyChanged listener append to
 * one list that is compared as a whole. The accessors are static and share the host's state, so
 * the class sits in the "Host" collection, whose tests xUnit runs one after another.
 */
namespace Trevallo.Tests.Profile;

[Collection("Host")]
public class GlobalsAccessorTests : HostState
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        // Nothing is written before these reads, so each value is the fallback for a key that is
        // not there.
        Assert.Equal(0, GlobalsAccessor.Money);
        Assert.Equal(1, LevelData.CurrentLevel);
        Assert.Equal(1, LevelData.RewardedLevel);
        Assert.Equal(0, LevelData.XP);
        Assert.True(GlobalsAccessor.MusicOn);
        Assert.True(GlobalsAccessor.SoundOn);
        Assert.Equal(1f, GlobalsAccessor.MusicVolume);
        Assert.True(GlobalsAccessor.NotificationsOn);
        Assert.True(GlobalsAccessor.HapticFeedbackOn);
        Assert.True(GlobalsAccessor.AutoRebetOn);
        Assert.False(GlobalsAccessor.FacebookLogged);
        Assert.False(GlobalsAccessor.FirstPurchaseDone);
        Assert.False(GlobalsAccessor.ReviewPromptShowed);
        Assert.Equal(0, GlobalsAccessor.PlayedHands);
        Assert.Equal("", GlobalsAccessor.LastActiveDeal);
        Assert.Equal(0, GlobalsAccessor.LifeTimeRevenue);
        Assert.Null(GlobalsAccessor.FirstStartDate);
        Assert.False(GlobalsAccessor.IsCurrentDeviceA7ChipOrOlder);
        Assert.Equal(4000, PlayFabTitleData.StartingBalance);
        Assert.Equal(1000, PlayFabTitleData.TwoHourBonus);
    }

    [Fact]
    public void Install_replaces_the_balance_and_other_credits_add_to_it()
    {
        GlobalsAccessor.AddMoneyWithEvent(250, ChipsEarnedType.Gameplay);
        // An Install credit sets the balance rather than adding to it: 250 then 4000 leaves 4000,
        // not 4250.
        GlobalsAccessor.AddMoneyWithEvent(4000, ChipsEarnedType.Install);
        Assert.Equal(4000, GlobalsAccessor.Money);

        GlobalsAccessor.AddMoneyWithEvent(100, ChipsEarnedType.WatchedAd);
        Assert.Equal(4100, GlobalsAccessor.Money);
        Assert.Equal("4100", Store.GetString(PlayerPrefKeys.MONEY));
    }

    [Fact]
    public void Every_balance_write_is_uploaded_then_announced_and_analytics_hears_first_with_the_old_balance()
    {
        var calls = new List<string>();
        // OnLine runs inside the analytics call, so the balance it reads shows whether the report
        // came before or after the write.
        var analytics = new RecordingAnalytics { OnLine = line => calls.Add($"{line} at {GlobalsAccessor.Money}") };
        // The upload reads the raw key, not the accessor, which proves the new balance is already
        // in the store when the upload starts.
        ProfileStandIns.Use(analytics, upload: () => calls.Add($"upload {Store.GetString(PlayerPrefKeys.MONEY)}"));
        GlobalsAccessor.OnMoneyChanged.AddListener(m => calls.Add($"changed {m}"));

        GlobalsAccessor.AddMoneyWithEvent(1000, ChipsEarnedType.WatchedAd);
        GlobalsAccessor.RemoveMoneyWithEvent(30, ChipsSpentType.Gameplay);
        // The None type skips analytics but still uploads and announces, hence two entries for 970
        // + 5 = 975 and no "earned" line.
        GlobalsAccessor.AddMoneyWithEvent(5, ChipsEarnedType.None);

        Assert.Equal(
        [
            "earned 1000 WatchedAd at 0", "upload 1000", "changed 1000",
            "spent 30 Gameplay at 1000", "upload 970", "changed 970",
            "upload 975", "changed 975",
        ], calls);
    }

    [Fact]
    public void A_debit_without_a_reason_is_not_reported_but_still_earns_experience()
    {
        var analytics = new RecordingAnalytics();
        ProfileStandIns.Use(analytics);
        // A credit earns no experience: XP ends at 120, the debit alone, while the balance is 500
        // - 120 = 380.
        GlobalsAccessor.AddMoneyWithEvent(500, ChipsEarnedType.None);

        GlobalsAccessor.RemoveMoneyWithEvent(120, ChipsSpentType.None);

        Assert.DoesNotContain(analytics.Lines, line => line.StartsWith("spent", StringComparison.Ordinal));
        Assert.Equal(380, GlobalsAccessor.Money);
        Assert.Equal(120, LevelData.XP);
    }

    /// <summary>
    /// "NaN" and "Infinity" are texts that double parsing accepts, so a successful parse is not
    /// enough; the value must also be finite to be kept.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_balance_that_does_not_parse_is_logged_reset_to_zero_and_announced(string stored)
    {
        var lines = new List<(LogLevel, string)>();
        Log.AddSink((level, line) => lines.Add((level, line)));
        var changes = new List<double>();
        GlobalsAccessor.OnMoneyChanged.AddListener(changes.Add);
        Store.SetString(PlayerPrefKeys.MONEY, stored);

        // This read is what triggers the reset, so it has to come before the checks on the store,
        // the listener and the log.
        Assert.Equal(0, GlobalsAccessor.Money);

        Assert.Equal("0", Store.GetString(PlayerPrefKeys.MONEY));
        // One entry means the repair is announced a single time, with the new balance of 0.
        Assert.Equal([0d], changes);
        Assert.Contains((LogLevel.Error, "Money incorrectly saved. Current playerpref: " + stored + " Resetting."), lines);
    }

    [Fact]
    public void Music_on_writes_full_volume_not_the_earlier_one_and_sets_the_category()
    {
        GlobalsAccessor.MusicVolume = 0.4f;
        Assert.Equal(0.4f, Audio.GetCategoryVolume("Music"));

        // Switching music off is done by writing volume 0, so the 0.4 set before is lost and
        // switching on again can only give 1.
        GlobalsAccessor.MusicOn = false;
        Assert.Equal(0f, GlobalsAccessor.MusicVolume);
        Assert.Equal(0f, Audio.GetCategoryVolume("Music"));
        Assert.False(GlobalsAccessor.MusicOn);
        GlobalsAccessor.MusicOn = true;
        // Set after the music is back on, to show that the two categories do not affect each other
        // and that a quarter volume still counts as on.
        GlobalsAccessor.SoundVolume = 0.25f;

        Assert.Equal(1f, GlobalsAccessor.MusicVolume);
        Assert.Equal(1f, Audio.GetCategoryVolume("Music"));
        Assert.Equal(0.25f, Audio.GetCategoryVolume("SFX"));
        Assert.True(GlobalsAccessor.SoundOn);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_one_is_true(int stored, bool expected)
    {
        // One key defaults to true and the other to false; a stored value other than 1 reads as
        // false for both, so the default applies to a missing key and not to an odd value.
        Store.SetInt(PlayerPrefKeys.AUTO_REBET_ON, stored);
        Store.SetInt(PlayerPrefKeys.FIRST_PURCHASE_DONE, stored);

        Assert.Equal(expected, GlobalsAccessor.AutoRebetOn);
        Assert.Equal(expected, GlobalsAccessor.FirstPurchaseDone);
    }

    [Fact]
    public void Flags_are_written_as_one_and_zero()
    {
        GlobalsAccessor.NotificationsOn = false;
        GlobalsAccessor.FacebookLogged = true;

        // The fallback of 5 is neither flag value, so a key that was never written would fail here
        // instead of passing as 0 or 1.
        Assert.Equal(0, Store.GetInt(PlayerPrefKeys.NOTIFICATIONS_ON, 5));
        Assert.Equal(1, Store.GetInt(PlayerPrefKeysNotSync.FACEBOOK_LOGGED, 5));
    }

    [Fact]
    public void Revenue_that_does_not_parse_is_silently_reset()
    {
        Store.SetString(PlayerPrefKeys.LIFE_TIME_REVENUE, "lots");

        // Reading repairs the store as it does for the balance: the bad text is replaced by "0".
        Assert.Equal(0, GlobalsAccessor.LifeTimeRevenue);
        Assert.Equal("0", Store.GetString(PlayerPrefKeys.LIFE_TIME_REVENUE));

        GlobalsAccessor.LifeTimeRevenue = 4.99 + 9.99;
        // The sum is kept as short text, without stray digits from binary addition.
        Assert.Equal("14.98", Store.GetString(PlayerPrefKeys.LIFE_TIME_REVENUE));
    }

    [Fact]
    public void Dates_are_stored_in_the_written_form_and_no_date_as_empty_text()
    {
        // Day and month are both below 13, so the expected text 07/03 proves that the month is
        // written first.
        var date = new DateTime(2021, 7, 3, 14, 30, 0);

        GlobalsAccessor.FirstStartDate = date;
        Assert.Equal("07/03/2021 14:30:00", Store.GetString(PlayerPrefKeys.FIRST_START_DATE));
        Assert.Equal(date, GlobalsAccessor.FirstStartDate);

        GlobalsAccessor.LastTimeSpecialDeal = null;
        // The fallback "absent" tells an empty text apart from a missing key: null is stored, not
        // deleted.
        Assert.Equal("", Store.GetString(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, "absent"));
        Assert.Null(GlobalsAccessor.LastTimeSpecialDeal);
    }

    [Fact]
    public void A_stored_date_is_read_by_the_tolerant_parser_when_there_is_one()
    {
        // This reader knows a single text and returns null for the rest, so "garbage" must come
        // back as no date.
        ProfileStandIns.Use(dates: text => text == "2021-07-03" ? new DateTime(2021, 7, 3) : null);
        Store.SetString(PlayerPrefKeys.FIRST_START_DATE, "2021-07-03");
        Store.SetString(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, "garbage");

        Assert.Equal(new DateTime(2021, 7, 3), GlobalsAccessor.FirstStartDate);
        Assert.Null(GlobalsAccessor.LastTimeSpecialDeal);
    }

    /// <summary>
    /// The forms are day first (25 cannot be a month), a dot before the seconds, and month first
    /// without a time, which reads as midnight. A text that fits no form gives null.
    /// </summary>
    [Theory]
    [InlineData("25/12/2020 18:30:00", "2020-12-25T18:30:00")]
    [InlineData("2020-12-25 18:30.07", "2020-12-25T18:30:07")]
    [InlineData("12/25/2020", "2020-12-25T00:00:00")]
    [InlineData("not a date", null)]
    public void Without_other_services_stored_dates_are_read_in_every_known_form(string stored, string? expected)
    {
        Store.SetString(PlayerPrefKeys.FIRST_START_DATE, stored);

        Assert.Equal(expected is null ? null : DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), GlobalsAccessor.FirstStartDate);
    }

    [Fact]
    public void Title_data_copies_outlive_the_load()
    {
        PlayFabTitleData.StartingBalance = 5000;

        Assert.Equal(5000, PlayFabTitleData.StartingBalance);
        // The value is read back from its raw key to show that the setter writes to the store,
        // while the bonus that was not set keeps its default of 1000.
        Assert.Equal(5000, Store.GetInt("StartingBalancePlayerPrefKey"));
        Assert.Equal(1000, PlayFabTitleData.TwoHourBonus);
    }
}
