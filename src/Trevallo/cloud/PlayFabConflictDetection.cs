using Trevallo.Engine.Settings;
using Trevallo.Kits.Backend;

namespace Trevallo.Cloud;

/// <summary>Decides by data versions and save times what a downloaded cloud save means for the local save.</summary>
public static class PlayFabConflictDetection
{
    /// <summary>A cloud save time this many seconds before the local one, or more, is a conflict.</summary>
    public const double ConflictSeconds = 30;

    public static ConflictResult CheckForConflict(UserDataResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var uploaded = PlayFabDataSync.LastUploadedDataVersion;
        var version = result.DataVersion;
        // Changes the cloud never got (played offline, or an upload that failed) are never overwritten
        // silently: where the cloud save would win, the player is asked instead.
        var unsynced = PlayFabDataSync.HasUnsyncedChanges;
        if (uploaded == 0)
            return version == 0 ? ConflictResult.LocalAndNoCloud : unsynced ? ConflictResult.Conflict : ConflictResult.UseCloud;
        if (version <= uploaded)
            return ConflictResult.Ignore;
        if (!SaveTimes.TryParse(CloudBackend.Entry(result, CloudBackend.LastSavedKey), out var cloudSaved)
            || !SaveTimes.TryParse(SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey, ""), out var localSaved))
            return ConflictResult.Ignore;
        var seconds = (cloudSaved - localSaved).TotalSeconds;
        if (seconds < -ConflictSeconds)
            return ConflictResult.Conflict;
        if (seconds > 0)
            return unsynced ? ConflictResult.Conflict : ConflictResult.UseCloud;
        return ConflictResult.Ignore;
    }
}
