/*
 * Pins down how PlayFabConflictDetection chooses between the local and the cloud save. Each case
 * writes the device's remembered version and save time into the store, builds the cloud's answer
 * by hand and compares the result, with no service involved. The first table covers a device
 * without unsynced changes, the second one with them. The last two tests cover the date parser and
 * the comparison of whole saves.
 */
namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class ConflictDetectionTests : HostState
{
    /// <summary>
    /// The same moment as the local save time used in the tables, here as a value to be written by
    /// ValueText.
    /// </summary>
    private static readonly DateTime LocalSaved = new(2026, 5, 1, 18, 30, 0);

    /// <summary>
    /// Columns: version this device last uploaded, cloud version, cloud save time, local save time,
    /// expected result. With a newer cloud version the times decide around a 30-second margin:
    /// 18:29:29 against 18:30:00 is 31 seconds older and a conflict, 18:29:30 is exactly 30 and
    /// ignored, and 18:30:01 is newer, so the cloud wins.
    /// </summary>
    public static TheoryData<int, uint, string?, string?, ConflictResult> Rows => new()
    {
        // A device that never uploaded: nothing in the cloud, or the cloud wins.
        { 0, 0, null, null, ConflictResult.LocalAndNoCloud },
        { 0, 4, "05/01/2026 18:00:00", "05/01/2026 18:30:00", ConflictResult.UseCloud },
        { 0, 4, null, null, ConflictResult.UseCloud },
        // Nothing newer than this device's own upload.
        { 4, 4, "05/01/2026 19:00:00", "05/01/2026 18:30:00", ConflictResult.Ignore },
        { 5, 4, "05/01/2026 19:00:00", "05/01/2026 18:30:00", ConflictResult.Ignore },
        // Newer versions, judged by the save times.
        { 4, 5, "05/01/2026 18:29:29", "05/01/2026 18:30:00", ConflictResult.Conflict },
        { 4, 5, "05/01/2026 18:29:30", "05/01/2026 18:30:00", ConflictResult.Ignore },
        { 4, 5, "05/01/2026 18:30:00", "05/01/2026 18:30:00", ConflictResult.Ignore },
        { 4, 5, "05/01/2026 18:30:01", "05/01/2026 18:30:00", ConflictResult.UseCloud },
        { 4, 9, "04/30/2026 09:00:00", "05/01/2026 18:30:00", ConflictResult.Conflict },
        // Times that cannot be compared.
        { 4, 5, null, "05/01/2026 18:30:00", ConflictResult.Ignore },
        { 4, 5, "yesterday", "05/01/2026 18:30:00", ConflictResult.Ignore },
        { 4, 5, "05/01/2026 18:00:00", null, ConflictResult.Ignore },
        { 4, 5, "05/01/2026 18:00:00", "not a time", ConflictResult.Ignore },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_versions_and_save_times_decide(int uploadedVersion, uint cloudVersion, string? cloudLastSaved, string? localLastSaved, ConflictResult expected)
    {
        // Zero means the key is not written at all, as on a device that has never uploaded.
        if (uploadedVersion != 0)
            Store.SetInt(PlayFabDataSync.LastUploadedDataVersionSaveKey, uploadedVersion);
        if (localLastSaved is not null)
            Store.SetString(PlayFabDataSync.LastSavedKey, localLastSaved);
        var data = new Dictionary<string, UserDataRecord>();
        if (cloudVersion > 0)
            data[CloudBackend.SaveDataKey] = new UserDataRecord("{\"MONEY\":\"10\"}", DateTimeOffset.MinValue);
        if (cloudLastSaved is not null)
            data[CloudBackend.LastSavedKey] = new UserDataRecord(cloudLastSaved, DateTimeOffset.MinValue);

        // The records carry the same timestamp in every case, so the result can come only from the
        // versions and the stored save times.
        Assert.Equal(expected, PlayFabConflictDetection.CheckForConflict(new UserDataResult(data, cloudVersion)));
    }

    /// <summary>
    /// The first two cases have versions and cloud times that give UseCloud in the table above;
    /// with unsynced changes they must become Conflict. An equal version is still ignored, and an
    /// empty cloud still gives LocalAndNoCloud.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "05/01/2026 18:00:00", ConflictResult.Conflict)]
    [InlineData(4, 5, "05/01/2026 18:30:01", ConflictResult.Conflict)]
    [InlineData(4, 5, "05/01/2026 18:29:29", ConflictResult.Conflict)]
    [InlineData(4, 4, "05/01/2026 19:00:00", ConflictResult.Ignore)]
    [InlineData(0, 0, null, ConflictResult.LocalAndNoCloud)]
    public void Changes_the_cloud_never_got_are_never_overwritten_without_asking(int uploadedVersion, uint cloudVersion, string? cloudLastSaved, ConflictResult expected)
    {
        if (uploadedVersion != 0)
            Store.SetInt(PlayFabDataSync.LastUploadedDataVersionSaveKey, uploadedVersion);
        // Played offline after the last upload that reached the cloud.
        Store.SetInt(PlayFabDataSync.SyncedSaveChangesKey, 12);
        // 15 changes made against 12 synced: three never reached the cloud, which is what
        // HasUnsyncedChanges reports.
        Store.SetInt(PlayFabDataSync.SaveChangesKey, 15);
        Store.SetString(PlayFabDataSync.LastSavedKey, "05/01/2026 18:30:00");
        var data = new Dictionary<string, UserDataRecord>();
        if (cloudVersion > 0)
            data[CloudBackend.SaveDataKey] = new UserDataRecord("{\"MONEY\":\"10\"}", DateTimeOffset.MinValue);
        if (cloudLastSaved is not null)
            data[CloudBackend.LastSavedKey] = new UserDataRecord(cloudLastSaved, DateTimeOffset.MinValue);

        Assert.True(PlayFabDataSync.HasUnsyncedChanges);
        Assert.Equal(expected, PlayFabConflictDetection.CheckForConflict(new UserDataResult(data, cloudVersion)));
    }

    [Fact]
    public void The_tolerant_date_parser_reads_the_save_times_when_the_profile_has_one()
    {
        Store.SetInt(PlayFabDataSync.LastUploadedDataVersionSaveKey, 4);
        Store.SetString(PlayFabDataSync.LastSavedKey, ValueText.Write(LocalSaved));
        ProfileStandIns.Use(dates: text => DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var d) ? d : null);
        var data = new Dictionary<string, UserDataRecord>
        {
            [CloudBackend.LastSavedKey] = new("2026-05-01T18:29:00", DateTimeOffset.MinValue),
        };

        Assert.Equal(ConflictResult.Conflict, PlayFabConflictDetection.CheckForConflict(new UserDataResult(data, 5)));
    }

    [Fact]
    public void Saves_are_identical_only_entry_for_entry_and_case_for_case()
    {
        OrderedDictionary<string, string> one = new() { ["MONEY"] = "10", ["XP"] = "5" };

        // The order of entries does not matter, but a missing entry, another value or a key in
        // other case does. Two empty saves count as identical.
        Assert.True(PlayFabDataSync.AreSavesIdentical(one, new OrderedDictionary<string, string> { ["XP"] = "5", ["MONEY"] = "10" }));
        Assert.False(PlayFabDataSync.AreSavesIdentical(one, new OrderedDictionary<string, string> { ["MONEY"] = "10" }));
        Assert.False(PlayFabDataSync.AreSavesIdentical(one, new OrderedDictionary<string, string> { ["MONEY"] = "10", ["XP"] = "6" }));
        Assert.False(PlayFabDataSync.AreSavesIdentical(one, new OrderedDictionary<string, string> { ["money"] = "10", ["XP"] = "5" }));
        Assert.True(PlayFabDataSync.AreSavesIdentical(new OrderedDictionary<string, string>(), new OrderedDictionary<string, string>()));
    }
}
