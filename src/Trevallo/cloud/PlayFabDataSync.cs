using Trevallo.Engine;
using Trevallo.Kits;

namespace Trevallo;

/// <summary>
/// Mirrors the local save into the player's data on the cloud back-end: an upload after every change
/// of the balance, a download after a login that replaces the local save, leaves it, or reports a
/// conflict for the player to settle. The cloud holds exactly two entries: "SaveData" (the save text)
/// and "LastSaved" (when that upload started, in the timestamp form).
/// </summary>
public static class PlayFabDataSync
{
    /// <summary>Local: the time of this device's last upload attempt, in the timestamp form.</summary>
    public const string LastSavedKey = "LastSaved";

    /// <summary>Local: the data version returned by this device's last successful upload; absent or 0 when it never uploaded.</summary>
    public const string LastUploadedDataVersionSaveKey = "LastUploadedDataVersionSaveKey";

    public const string UploadNotLoggedInMessage = "Tried to upload player prefs, but user is not logged in.";
    public const string DownloadNotLoggedInMessage = "Tried to download player prefs, but user is not logged in.";

    private static UploadSequence uploads = new();

    static PlayFabDataSync() => StaticState.Register(() =>
    {
        OnLoadedDataFromCloud.RemoveAllListeners();
        uploads = new UploadSequence();
    });

    /// <summary>Raised after a downloaded save has been applied to the settings store.</summary>
    public static GameEvent OnLoadedDataFromCloud { get; } = new();

    /// <summary>The stored "LastUploadedDataVersionSaveKey"; 0 when absent.</summary>
    public static uint LastUploadedDataVersion
    {
        get => (uint)Math.Max(0, SettingsStore.Current.GetInt(LastUploadedDataVersionSaveKey, 0));
        internal set => SettingsStore.Current.SetInt(LastUploadedDataVersionSaveKey, (int)Math.Min(value, int.MaxValue));
    }

    /// <summary>
    /// Uploads the synchronised keys, collected over the next frames. "LastSaved" is renewed at once,
    /// also when the upload cannot be sent. Uploads reach the back-end one at a time in the order
    /// they were started; one overtaken by a newer upload before it was sent is not sent at all,
    /// and ends with the newer one's outcome. Nothing is retried.
    /// </summary>
    public static void UploadPlayerPrefKeys(Action? onSuccess = null, Action<BackendError>? onFailure = null)
    {
        var timeText = SaveTimes.NowText();
        SettingsStore.Current.SetString(LastSavedKey, timeText);
        if (!CloudBackend.IsClientLoggedIn)
        {
            Log.Warning(UploadNotLoggedInMessage);
            onFailure?.Invoke(CloudBackend.NotLoggedIn(UploadNotLoggedInMessage));
            return;
        }
        var upload = uploads.Begin(timeText, onSuccess, onFailure);
        var sequence = uploads;
        LocalSaveSerializer.SerializeLocalSaveAsync(record => sequence.Collected(upload, record));
    }

    /// <summary>
    /// Downloads the player's data and settles it against the local save; exactly one callback ends
    /// the call. A conflict, or any difference under <paramref name="forceMerge"/>, goes to <paramref name="onConflict"/>.
    /// </summary>
    public static void DownloadPlayerPrefKeys(Action? onSuccess = null, Action? onNoDataToDownload = null,
        Action<UserDataResult>? onConflict = null, Action<BackendError>? onFailure = null, bool forceMerge = false)
    {
        if (!CloudBackend.IsClientLoggedIn || CloudBackend.Client is not { } client)
        {
            Log.Warning(DownloadNotLoggedInMessage);
            onFailure?.Invoke(CloudBackend.NotLoggedIn(DownloadNotLoggedInMessage));
            return;
        }
        Log.Info("PlayFab DownloadPlayerPrefKeys");
        client.GetUserData(result => OnDownloaded(result, onSuccess, onNoDataToDownload, onConflict, forceMerge), error => onFailure?.Invoke(error));
    }

    /// <summary>Takes the cloud save over the local one, settling a conflict.</summary>
    public static void SolveConflictWithCloudSave(UserDataResult cloudResult) => WriteDownloadedData(cloudResult, isResolvingConflict: true);

    /// <summary>
    /// Starts over with the title's starting balance (every other synchronised key keeps its value)
    /// and uploads; <paramref name="onDone"/> follows that upload's success.
    /// </summary>
    public static void InitializeNewSaveGame(Action? onDone)
    {
        GlobalsAccessor.RemoveMoneyWithEvent(GlobalsAccessor.Money, ChipsSpentType.None);
        GlobalsAccessor.AddMoneyWithEvent(PlayFabTitleData.StartingBalance, ChipsEarnedType.Install);
        UploadPlayerPrefKeys(onDone, null);
    }

    /// <summary>Applies a downloaded save to the settings store; data without a save changes nothing.</summary>
    public static void WriteDownloadedData(UserDataResult result, bool isResolvingConflict)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (CloudBackend.Entry(result, CloudBackend.SaveDataKey) is null)
        {
            Log.Error("Tried to override local save with empty data. Aborting.");
            return;
        }
        LocalSaveSerializer.ApplySaveRecord(DeserializeActualSaveData(result), isResolvingConflict);
        OnLoadedDataFromCloud.Invoke();
    }

    /// <summary>The save record inside downloaded data; empty when it holds no save.</summary>
    public static OrderedDictionary<string, string> DeserializeActualSaveData(UserDataResult data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return PlayfabDictionarySerializer.DeserializeJson(CloudBackend.Entry(data, CloudBackend.SaveDataKey));
    }

    /// <summary>True exactly when both records hold the same entries with equal values (case-sensitive).</summary>
    public static bool AreSavesIdentical(IReadOnlyDictionary<string, string> one, IReadOnlyDictionary<string, string> two)
    {
        ArgumentNullException.ThrowIfNull(one);
        ArgumentNullException.ThrowIfNull(two);
        if (one.Count != two.Count)
            return false;
        foreach (var (name, value) in one)
        {
            if (!two.TryGetValue(name, out var other) || !string.Equals(value, other, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    private static void OnDownloaded(UserDataResult result, Action? onSuccess, Action? onNoDataToDownload,
        Action<UserDataResult>? onConflict, bool forceMerge)
    {
        var conflict = PlayFabConflictDetection.CheckForConflict(result);
        if (conflict != ConflictResult.Conflict && !forceMerge)
        {
            if (conflict == ConflictResult.Ignore)
            {
                onSuccess?.Invoke();
            }
            else if (conflict == ConflictResult.UseCloud && result.Data.Count > 0 && result.Data.ContainsKey(CloudBackend.SaveDataKey))
            {
                WriteDownloadedData(result, isResolvingConflict: false);
                onSuccess?.Invoke();
            }
            else
            {
                onNoDataToDownload?.Invoke();
            }
            return;
        }
        if (result.Data.ContainsKey(CloudBackend.LastSavedKey)
            && AreSavesIdentical(LocalSaveSerializer.SerializeLocalSave(), DeserializeActualSaveData(result)))
        {
            onSuccess?.Invoke();
            return;
        }
        onConflict?.Invoke(result);
    }
}
