/*
 * Pins how the synced settings become a save record and how a record is applied to the settings
 * store. The tests write keys into the store, collect them with SerializeLocalSave in one go or
 * with SerializeLocalSaveAsync over several host frames, and compare whole sequences, so order
 * counts as well as content. ApplySaveRecord goes the other way and is checked by reading single
 * keys or by collecting again. The store is reached through a static property, so the class
 * belongs to the "Host" collection and each test gets a host of its own, disposed afterwards.
 */
namespace Trevallo.Tests.Persistence;

[Collection("Host")]
public sealed class LocalSaveSerializerTests : IDisposable
{
    /// <summary>
    /// Besides its lifetime per test, the host supplies the frames without which a spread-out
    /// collection would not finish.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on every use instead of being kept in a field, so it follows whichever store is
    /// current.
    /// </summary>
    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// Leaves six synced keys in the store, two of each kind, plus two entries that must stay out
    /// of a record: the mail address and LastSaved.
    /// </summary>
    private static void FillSomeKeys()
    {
        // Written out of table order on purpose: the record follows the table, not the writes.
        Store.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        Store.SetFloat(PlayerPrefKeys.GAME_SPEED, 1.5f);
        Store.SetString(PlayerPrefKeys.MONEY, "5000");
        Store.SetInt(PlayerPrefKeys.PLAYED_HANDS, 42);
        Store.SetString(PlayerPrefKeys.USER_COUNTRY, "DE");
        Store.SetFloat(PlayerPrefKeys.MUSIC_VOLUME, 0.25f);
        Store.SetString(PlayerPrefKeysNotSync.APPLE_SIGN_MAIL, "a@b.c");
        Store.SetString("LastSaved", "03/02/2026 12:00:00");
    }

    /// <summary>
    /// The record arrives through the callback, so the host is run until it is there. frames
    /// receives what RunUntil returns, which one test compares with the number of keys.
    /// </summary>
    private OrderedDictionary<string, string> CollectSpreadOut(out int frames)
    {
        OrderedDictionary<string, string>? result = null;
        LocalSaveSerializer.SerializeLocalSaveAsync(r => result = r);
        frames = host.RunUntil(() => result is not null, maxFrames: 100);
        return result!;
    }

    /// <summary>
    /// The names are spelled out instead of taken from the constants, so renaming a stored key or
    /// moving it within the table fails here. Either change would alter the saved record.
    /// </summary>
    public static TheoryData<SettingKind, string[]> Groups => new()
    {
        {
            SettingKind.String,
            ["USER_COUNTRY", "FIRST_START_DATE", "MONEY", "ANTE_BET", "PAIR_PLUS_BET", "SIX_CARD_BONUS", "XP", "CURRENT_LEVEL",
             "REWARDED_LEVEL", "FREE_COINS_TIMESTAMP", "NEXT_LIMITED_AD_TIMER", "LAST_TIME_SPECIAL_DEAL", "LAST_ACTIVE_DEAL",
             "LIFE_TIME_REVENUE", "GDPR"]
        },
        { SettingKind.Float, ["GAME_SPEED", "MUSIC_VOLUME", "SOUND_VOLUME"] },
        {
            SettingKind.Int,
            ["NOTIFICATIONS_ON", "HAPTIC_FEEDBACK_ON", "AUTO_REBET_ON", "FRIEND_CHALLANGES_ON", "FACEBOOK_LOGIN_REWARD_CLAIMED",
             "FIRST_PURCHASE_DONE", "PLAYED_HANDS", "PLAYED_SESSIONS", "LAST_AD_SHOWED", "CLAIMED_FREE_BONUSES",
             "HAS_SEEN_STARTER_DEAL", "HAS_PURCHASED_LAST_DEAL", "LAST_TIME_REVIEW_PROMPT_SHOWN", "REVIEW_PROMPTED_SHOWED",
             "TUTORIAL_COMPLETED", "TUTORIAL_BAD_HAND_COMPLETED", "TUTORIAL_ANTE_BONUS_COMPLETED", "TUTORIAL_SIX_BET_COMPLETED",
             "USER_EU"]
        },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_synced_keys_of_each_kind_in_table_order(SettingKind kind, string[] keys) =>
        Assert.Equal(keys, LocalSaveSerializer.GetMembers(kind));

    [Fact]
    public void The_synced_table_is_the_profile_key_table_and_keeps_nothing_local()
    {
        Assert.Same(typeof(PlayerPrefKeys), LocalSaveSerializer.GetSyncPrefsType());
        // With no key kept local, isResolvingConflict has nothing to act on, which is why the test
        // of applying expects the same result for both of its values.
        Assert.Empty(LocalSaveSerializer.Table.UseLocalOnConflictKeys);
    }

    [Fact]
    public void Without_a_marked_key_table_the_lookup_fails_with_its_message()
    {
        // The search takes its candidate types as an argument, so the test can offer it types that
        // all lack the mark.
        var error = Assert.Throws<InvalidOperationException>(() =>
            LocalSaveSerializer.FindSyncPrefsType([typeof(PlayerPrefKeysNotSync), typeof(GlobalsAccessor)]));

        Assert.Equal("Could not find any class with the SyncPlayerPrefsAttribute Attribute.", error.Message);
    }

    /// <summary>
    /// The unmarked constant stands between two marked ones, so the test also shows that the keys
    /// after it are still picked up.
    /// </summary>
    private static class TableWithAnUnmarkedKey
    {
        [KeyKind(SettingKind.Int)]
        public const string FIRST = "FIRST";

        public const string NO_KIND = "NO_KIND";

        [KeyKind(SettingKind.String)]
        public const string SECOND = "SECOND";
    }

    [Fact]
    public void A_key_without_a_kind_is_left_out_of_the_table()
    {
        var table = new SyncedKeyTable(typeof(TableWithAnUnmarkedKey));

        Assert.Equal(["FIRST", "SECOND"], table.Keys.Select(k => k.Key));
        Assert.Equal(["SECOND"], table.Members(SettingKind.String));
        Assert.Equal(["FIRST"], table.Members(SettingKind.Int));
        Assert.Empty(table.Members(SettingKind.Float));
    }

    [Fact]
    public void A_store_without_synced_keys_gives_an_empty_record_and_the_empty_text()
    {
        // A local-only key is written so that the store is not empty: the record is empty because
        // of the filter. The spread-out collection must still call back, or CollectSpreadOut would
        // hand on null.
        Store.SetInt(PlayerPrefKeysNotSync.FACEBOOK_LOGGED, 1);

        var atOnce = LocalSaveSerializer.SerializeLocalSave();
        var spread = CollectSpreadOut(out _);

        Assert.Empty(atOnce);
        Assert.Empty(spread);
        Assert.Equal("", PlayfabDictionarySerializer.SerializeJson(atOnce));
    }

    [Fact]
    public void Entries_come_texts_then_floats_then_integers_each_in_table_order_without_local_only_keys()
    {
        FillSomeKeys();

        var record = LocalSaveSerializer.SerializeLocalSave();

        // Kind comes before table order: GAME_SPEED was written before MONEY, yet MONEY leads
        // because texts precede floats. One pair names its type in full so that the compiler can
        // infer the element type for the shorter new(...) entries.
        Assert.Equal(
            [
                new("USER_COUNTRY", "DE"), new("MONEY", "5000"),
                new("GAME_SPEED", "1.5"), new("MUSIC_VOLUME", "0.25"),
                new KeyValuePair<string, string>("PLAYED_HANDS", "42"), new("TUTORIAL_COMPLETED", "1"),
            ],
            record.ToArray());
    }

    [Fact]
    public void Collecting_at_once_and_spread_out_give_equal_records_at_one_frame_per_present_key()
    {
        FillSomeKeys();

        var atOnce = LocalSaveSerializer.SerializeLocalSave();
        var spread = CollectSpreadOut(out var frames);

        Assert.Equal(atOnce.ToArray(), spread.ToArray());
        // Six keys are present, so six frames are expected. Absent keys must not cost a frame.
        Assert.Equal(atOnce.Count, frames);
    }

    [Fact]
    public void Keys_stored_as_zero_or_empty_are_present_and_keys_never_written_are_absent()
    {
        // Presence is decided by whether a key was written, not by its value, so a player's real
        // zero is not mistaken for a missing setting.
        Store.SetString(PlayerPrefKeys.LAST_ACTIVE_DEAL, "");
        Store.SetInt(PlayerPrefKeys.PLAYED_SESSIONS, 0);
        Store.SetFloat(PlayerPrefKeys.SOUND_VOLUME, 0f);

        var record = LocalSaveSerializer.SerializeLocalSave();

        Assert.Equal(
            [new("LAST_ACTIVE_DEAL", ""), new("SOUND_VOLUME", "0"), new KeyValuePair<string, string>("PLAYED_SESSIONS", "0")],
            record.ToArray());
        Assert.False(record.ContainsKey(PlayerPrefKeys.MONEY));
    }

    [Fact]
    public void A_value_changed_during_the_spread_out_collection_is_collected_as_it_is_when_its_turn_comes()
    {
        Store.SetString(PlayerPrefKeys.MONEY, "100");
        Store.SetString(PlayerPrefKeys.XP, "1");
        Store.SetInt(PlayerPrefKeys.PLAYED_HANDS, 1);
        OrderedDictionary<string, string>? result = null;

        // The first present key is collected before this call returns, so MONEY stays at 100.
        // PLAYED_HANDS is read later and gives 2, while XP is deleted before its turn and leaves
        // no entry.
        LocalSaveSerializer.SerializeLocalSaveAsync(r => result = r);
        Store.SetString(PlayerPrefKeys.MONEY, "200"); // MONEY was taken in the first step already
        Store.SetInt(PlayerPrefKeys.PLAYED_HANDS, 2);
        Store.DeleteKey(PlayerPrefKeys.XP);
        host.RunUntil(() => result is not null, maxFrames: 10);

        Assert.Equal([new("MONEY", "100"), new KeyValuePair<string, string>("PLAYED_HANDS", "2")], result!.ToArray());
    }

    [Fact]
    public void A_key_held_in_the_wrong_slot_is_left_out_rather_than_sent_as_a_default()
    {
        // MONEY belongs to the text kind but is stored as an integer here. Sending a default for
        // it would overwrite the balance wherever the record is applied, so the entry is dropped.
        // PLAYED_HANDS shows that the rest still goes out.
        Store.SetInt(PlayerPrefKeys.MONEY, 5000);
        Store.SetInt(PlayerPrefKeys.PLAYED_HANDS, 3);

        var record = LocalSaveSerializer.SerializeLocalSave();

        Assert.Equal([new KeyValuePair<string, string>("PLAYED_HANDS", "3")], record.ToArray());
    }

    [Fact]
    public void Several_spread_out_collections_run_side_by_side_without_sharing_records()
    {
        FillSomeKeys();
        var results = new List<OrderedDictionary<string, string>>();

        LocalSaveSerializer.SerializeLocalSaveAsync(results.Add);
        // The step puts the first collection ahead of the second, so a position or record shared
        // between them would show up as missing or mixed entries.
        host.Step();
        LocalSaveSerializer.SerializeLocalSaveAsync(results.Add);
        host.RunUntil(() => results.Count == 2, maxFrames: 20);

        Assert.NotSame(results[0], results[1]);
        Assert.Equal(results[0].ToArray(), results[1].ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Applying_skips_only_the_entry_that_does_not_read(bool isResolvingConflict)
    {
        Store.SetInt(PlayerPrefKeys.PLAYED_HANDS, 7);
        Store.SetString(PlayerPrefKeys.XP, "10");
        // The unreadable "abc" stands in the middle, so the entries after it prove that applying
        // goes on. XP is not in the record and must keep its 10.
        var record = PlayfabDictionarySerializer.DeserializeJson(
            "{\"MONEY\":\"5000\",\"GAME_SPEED\":\"1.5\",\"PLAYED_HANDS\":\"abc\",\"PLAYED_SESSIONS\":\"12\",\"TUTORIAL_COMPLETED\":\"1\"}");

        LocalSaveSerializer.ApplySaveRecord(record, isResolvingConflict);

        Assert.Equal(7, Store.GetInt(PlayerPrefKeys.PLAYED_HANDS));
        Assert.Equal("5000", Store.GetString(PlayerPrefKeys.MONEY));
        Assert.Equal(1.5f, Store.GetFloat(PlayerPrefKeys.GAME_SPEED));
        Assert.Equal(12, Store.GetInt(PlayerPrefKeys.PLAYED_SESSIONS));
        Assert.Equal(1, Store.GetInt(PlayerPrefKeys.TUTORIAL_COMPLETED));
        Assert.Equal("10", Store.GetString(PlayerPrefKeys.XP));
    }

    /// <summary>
    /// "1.5" is no integer, "99999999999" exceeds the int maximum of 2,147,483,647, and the empty
    /// text has no digits. FillSomeKeys does not write PLAYED_SESSIONS, so those rows also show
    /// that a failed read does not create the key with a 0.
    /// </summary>
    [Theory]
    [InlineData(PlayerPrefKeys.GAME_SPEED, "fast")]
    [InlineData(PlayerPrefKeys.PLAYED_SESSIONS, "1.5")]
    [InlineData(PlayerPrefKeys.PLAYED_SESSIONS, "99999999999")]
    [InlineData(PlayerPrefKeys.PLAYED_SESSIONS, "")]
    public void An_entry_that_does_not_read_as_its_kind_leaves_the_local_value(string key, string value)
    {
        FillSomeKeys();
        var before = LocalSaveSerializer.SerializeLocalSave();

        LocalSaveSerializer.ApplySaveRecord(new Dictionary<string, string> { [key] = value }, isResolvingConflict: false);

        Assert.Equal(before.ToArray(), LocalSaveSerializer.SerializeLocalSave().ToArray());
    }

    [Fact]
    public void Applying_an_empty_record_changes_nothing()
    {
        FillSomeKeys();
        // The full key list is compared too, because a collected record would not reveal a change
        // to the local-only keys.
        var keys = Store.Keys.Order().ToArray();
        var before = LocalSaveSerializer.SerializeLocalSave();

        LocalSaveSerializer.ApplySaveRecord(new Dictionary<string, string>(), isResolvingConflict: true);

        Assert.Equal(keys, Store.Keys.Order().ToArray());
        Assert.Equal(before.ToArray(), LocalSaveSerializer.SerializeLocalSave().ToArray());
    }

    [Fact]
    public void Applying_never_deletes_and_never_touches_local_only_keys_or_unknown_names()
    {
        FillSomeKeys();
        // One synced name among three that are not. USER_COUNTRY is missing on purpose: a key
        // absent from the record must keep its local value.
        var record = new Dictionary<string, string>
        {
            [PlayerPrefKeys.XP] = "77",
            ["LastSaved"] = "01/01/2020 00:00:00",
            [PlayerPrefKeysNotSync.DEBUG_HIDE_ADS] = "1",
            ["SOMETHING_ELSE"] = "x",
        };

        LocalSaveSerializer.ApplySaveRecord(record, isResolvingConflict: false);

        Assert.Equal("77", Store.GetString(PlayerPrefKeys.XP));
        Assert.Equal("DE", Store.GetString(PlayerPrefKeys.USER_COUNTRY));
        Assert.Equal("03/02/2026 12:00:00", Store.GetString("LastSaved"));
        Assert.False(Store.HasKey(PlayerPrefKeysNotSync.DEBUG_HIDE_ADS));
        Assert.False(Store.HasKey("SOMETHING_ELSE"));
    }

    [Fact]
    public void A_collected_and_written_save_applied_to_another_device_reproduces_its_synced_keys()
    {
        FillSomeKeys();
        // 0.1 has no exact binary form, so this checks that the text carries enough digits to read
        // back as the same float.
        Store.SetFloat(PlayerPrefKeys.SOUND_VOLUME, 0.1f);
        var text = PlayfabDictionarySerializer.SerializeJson(LocalSaveSerializer.SerializeLocalSave());
        var original = LocalSaveSerializer.SerializeLocalSave();

        // Emptying the store plays the part of the other device. The text and the expected record
        // must both be taken before this.
        Store.DeleteAll();
        LocalSaveSerializer.ApplySaveRecord(PlayfabDictionarySerializer.DeserializeJson(text), isResolvingConflict: false);

        Assert.Equal(original.ToArray(), LocalSaveSerializer.SerializeLocalSave().ToArray());
        Assert.Equal(0.1f, Store.GetFloat(PlayerPrefKeys.SOUND_VOLUME));
    }
}
