using Trevallo.Engine;
using Trevallo.Kits;

namespace Trevallo;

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
        if (uploaded == 0)
            return version == 0 ? ConflictResult.LocalAndNoCloud : ConflictResult.UseCloud;
        if (version <= uploaded)
            return ConflictResult.Ignore;
        if (!SaveTimes.TryParse(CloudBackend.Entry(result, CloudBackend.LastSavedKey), out var cloudSaved)
            || !SaveTimes.TryParse(SettingsStore.Current.GetString(PlayFabDataSync.LastSavedKey, ""), out var localSaved))
            return ConflictResult.Ignore;
        var seconds = (cloudSaved - localSaved).TotalSeconds;
        if (seconds < -ConflictSeconds)
            return ConflictResult.Conflict;
        return seconds > 0 ? ConflictResult.UseCloud : ConflictResult.Ignore;
    }
}
