using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Kits.Backend;
using Trevallo.Persistence;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Cloud;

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

    /// <summary>
    /// Local: the back-end (its address, or the built-in one) and account id the version above belongs
    /// to. A version remembered from one account or back-end says nothing about another.
    /// </summary>
    public const string MarkersOwnerKey = "CloudSaveMarkersOwner";

    /// <summary>Local: counts the changes that asked for an upload (every change of the balance).</summary>
    public const string SaveChangesKey = "CloudSaveChanges";

    /// <summary>
    /// Local: the count of <see cref="SaveChangesKey"/> that the cloud is known to hold (uploaded, or
    /// applied from the cloud). A count that differs means changes the cloud has not seen.
    /// </summary>
    public const string SyncedSaveChangesKey = "CloudSaveChangesSynced";

    public const string UploadNotLoggedInMessage = "Tried to upload player prefs, but user is not logged in.";
    public const string DownloadNotLoggedInMessage = "Tried to download player prefs, but user is not logged in.";
    public const string KeptForNextStartMessage = "The newest save is kept on this machine and uploaded after the next start's login.";
    public const string DamagedMoneyMessage = "The local balance could not be read; the save is not uploaded until the cloud's balance has been checked.";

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

    /// <summary>True when the balance or another synchronised key changed since the cloud last got the save.</summary>
    public static bool HasUnsyncedChanges
    {
        get => SaveChanges != SettingsStore.Current.GetInt(SyncedSaveChangesKey, 0);
    }

    internal static int SaveChanges => SettingsStore.Current.GetInt(SaveChangesKey, 0);

    /// <summary>The cloud holds the save as it was at the given change count.</summary>
    internal static void MarkChangesSynced(int changes) => SettingsStore.Current.SetInt(SyncedSaveChangesKey, changes);

    /// <summary>The account the markers belong to: back-end and account id.</summary>
    internal static string MarkersOwner => SettingsStore.Current.GetString(MarkersOwnerKey, "");

    /// <summary>
    /// After a login: the markers are kept only when they were read from this very account on this
    /// back-end; otherwise this device starts over as a fresh device there (its save is kept).
    /// </summary>
    public static void BindMarkersTo(string backend, string accountId)
    {
        var owner = backend + " " + accountId;
        var store = SettingsStore.Current;
        var stored = store.GetString(MarkersOwnerKey, "");
        if (string.Equals(stored, owner, StringComparison.Ordinal))
            return;
        if (stored.Length > 0 || LastUploadedDataVersion != 0)
            Log.Info($"The cloud save markers were read from {(stored.Length > 0 ? stored : "an unrecorded account")}; on {owner} this device starts as a fresh device.");
        store.DeleteKey(LastUploadedDataVersionSaveKey);
        store.SetString(MarkersOwnerKey, owner);
    }

    /// <summary>
    /// Marks a cloud save as known here: its version and time become this device's markers, so the
    /// same save is not offered again at the next start.
    /// </summary>
    internal static void MarkSynced(uint dataVersion, string? saveTime)
    {
        LastUploadedDataVersion = dataVersion;
        if (saveTime is { Length: > 0 })
            SettingsStore.Current.SetString(LastSavedKey, saveTime);
        MarkChangesSynced(SaveChanges);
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
        SettingsStore.Current.SetInt(SaveChangesKey, unchecked(SaveChanges + 1));
        if (GlobalsAccessor.MoneyDamaged)
        {
            Log.Warning(DamagedMoneyMessage);
            onFailure?.Invoke(new BackendError(BackendErrorCode.InvalidParams, DamagedMoneyMessage));
            return;
        }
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
        // Install replaces the balance; spending the old one first would earn it as experience.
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
        GlobalsAccessor.ClearMoneyDamage();
        MarkSynced(result.DataVersion, CloudBackend.Entry(result, CloudBackend.LastSavedKey));
        OnLoadedDataFromCloud.Invoke();
        // The level and its bar are read from the store only when drawn anew.
        LevelBar.OnRefreshBar.Invoke();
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
        // A save applied, or a dialog opened, in the middle of a hand would take its stake away.
        if (HandWatch.InProgress)
        {
            Log.Info("The cloud save is settled once the hand in play has been paid out.");
            HandWatch.AfterHand(() => OnDownloaded(result, onSuccess, onNoDataToDownload, onConflict, forceMerge));
            return;
        }
        // Reading the balance is what finds it damaged.
        _ = GlobalsAccessor.Money;
        if (GlobalsAccessor.MoneyDamaged)
            RepairDamagedMoney(result);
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

    /// <summary>
    /// On closing: a change the cloud has not got yet (an upload still collecting, waiting or failed)
    /// is collected at once and sent, waiting at most <paramref name="patience"/>. Whatever does not
    /// get through stays marked here and goes up after the next start's login. True when the cloud
    /// holds the newest save.
    /// </summary>
    public static bool FlushOnClose(TimeSpan patience)
    {
        if (!HasUnsyncedChanges)
            return true;
        if (GlobalsAccessor.MoneyDamaged || !CloudBackend.IsClientLoggedIn || CloudBackend.Client is not { } client)
        {
            Log.Info(KeptForNextStartMessage);
            return false;
        }
        var changes = SaveChanges;
        var owner = MarkersOwner;
        var timeText = SaveTimes.NowText();
        SettingsStore.Current.SetString(LastSavedKey, timeText);
        var data = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [CloudBackend.SaveDataKey] = PlayfabDictionarySerializer.SerializeJson(LocalSaveSerializer.SerializeLocalSave()),
            [CloudBackend.LastSavedKey] = timeText,
        };
        var sent = client.UpdateUserDataNowAsync(data, uploads.Writer, uploads.NextSequence());
        // No frame follows the close: this one wait, bounded, is the last thing the game does.
        if (Task.WhenAny(sent, Task.Delay(patience)).GetAwaiter().GetResult() != sent)
        {
            Log.Warning($"The newest save did not reach the cloud within {patience.TotalSeconds:0.#} s of closing. {KeptForNextStartMessage}");
            return false;
        }
        UpdateUserDataResult result;
        try
        {
            result = sent.GetAwaiter().GetResult();
        }
        catch (BackendCallException failed)
        {
            Log.Warning($"The newest save could not be sent on closing ({failed.Error.GenerateErrorReport()}). {KeptForNextStartMessage}");
            return false;
        }
        if (string.Equals(owner, MarkersOwner, StringComparison.Ordinal))
        {
            LastUploadedDataVersion = result.DataVersion;
            if (result.Applied)
                MarkChangesSynced(changes);
        }
        Log.Info("The newest save reached the cloud before closing.");
        return true;
    }

    /// <summary>A balance found damaged while signed in is checked against the cloud's at once; otherwise the next login does it.</summary>
    public static void CheckDamagedMoneyAgainstCloud()
    {
        if (!CloudBackend.IsClientLoggedIn || CloudBackend.Client is not { } client)
            return;
        client.GetUserData(result =>
        {
            if (GlobalsAccessor.MoneyDamaged)
                RepairDamagedMoney(result);
        }, error => Log.Warning("The cloud's balance could not be read to repair the damaged one: " + error.GenerateErrorReport()));
    }

    /// <summary>
    /// The local balance could not be read: a readable cloud balance wins over the 0 it was reset to;
    /// without one, the 0 stays and the save may be uploaded again.
    /// </summary>
    internal static void RepairDamagedMoney(UserDataResult result)
    {
        var record = DeserializeActualSaveData(result);
        if (record.TryGetValue(PlayerPrefKeys.MONEY, out var text) && ValueText.TryReadDouble(text, out var cloudMoney)
            && double.IsFinite(cloudMoney) && cloudMoney >= 0)
        {
            Log.Warning($"The local balance could not be read; the cloud's balance of {text} is taken.");
            GlobalsAccessor.RestoreDamagedMoney(cloudMoney);
            return;
        }
        Log.Warning("The local balance could not be read and the cloud holds no readable balance; it stays 0.");
        GlobalsAccessor.ClearMoneyDamage();
    }
}
