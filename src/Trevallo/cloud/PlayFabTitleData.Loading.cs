/*
 * Fetches two economy values from the back-end's title data and writes them through the
 * StartingBalance and TwoHourBonus properties, which persist them in the settings store.
 * LoadTitleData sends the request, OnLoaded passes each entry through Read, and OnLoadFailed
 * handles a request that failed or could not be sent. Each path ends in one of the two callbacks,
 * and a failure can still have stored one of the values.
 */
using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Kits.Backend;
using Trevallo.Util;

namespace Trevallo.Cloud;

public static partial class PlayFabTitleData
{
    public const string StartingBalanceEntry = "StartingBalance";
    public const string TwoHourBonusEntry = "TwoHourBonus";

    /// <summary>The sane range of both values; the operator's command refuses the same.</summary>
    public const int MinValue = 1;
    public const int MaxValue = 1_000_000_000;

    /// <summary>
    /// Loads both values from the back-end's title data and keeps them on the device. A missing entry
    /// or one that is not an integer leaves its copy as it was and makes the load a failure.
    /// </summary>
    public static void LoadTitleData(Action? onSuccess, Action? onFailure)
    {
        if (CloudBackend.Client is not { } client)
        {
            // Posted rather than called directly, so the failure arrives through the main thread's
            // queue like a late answer.
            MainThread.Post(() => OnLoadFailed(new BackendError(BackendErrorCode.ConnectionError, "No cloud back-end is configured."), onFailure));
            return;
        }
        client.GetTitleData(data => OnLoaded(data, onSuccess, onFailure), error => OnLoadFailed(error, onFailure));
    }

    private static void OnLoaded(IReadOnlyDictionary<string, string> data, Action? onSuccess, Action? onFailure)
    {
        // Both entries are read before the outcome is decided, so a bad first one neither hides
        // the second's log line nor blocks its value.
        var startingBalance = Read(data, StartingBalanceEntry);
        var twoHourBonus = Read(data, TwoHourBonusEntry);
        // The values are stored independently: with "5000" and "0", the balance becomes 5000, the
        // bonus stays as it was, and onFailure runs.
        if (startingBalance is { } balance)
            StartingBalance = balance;
        if (twoHourBonus is { } bonus)
            TwoHourBonus = bonus;
        if (startingBalance is null || twoHourBonus is null)
        {
            onFailure?.Invoke();
            return;
        }
        Log.Info("PlayFab loaded titleData:");
        Log.Info("StartingBalance: " + ValueText.Write(StartingBalance));
        Log.Info("TwoHourBonus: " + ValueText.Write(TwoHourBonus));
        onSuccess?.Invoke();
    }

    private static int? Read(IReadOnlyDictionary<string, string> data, string entry)
    {
        if (!data.TryGetValue(entry, out var text))
        {
            Log.Error($"The title data has no \"{entry}\"; the stored value stays.");
            return null;
        }
        // Both bounds are inclusive: 1 and 1000000000 pass, while 0 is refused like text that does
        // not parse.
        if (!ValueText.TryReadInt(text, out var value) || value < MinValue || value > MaxValue)
        {
            Log.Warning($"The title data's \"{entry}\" is not a whole number from {MinValue} to {MaxValue} (\"{text}\"); the stored value {ValueText.Write(Stored(entry))} stays.");
            return null;
        }
        return value;
    }

    private static void OnLoadFailed(BackendError error, Action? onFailure)
    {
        Log.Error("PlayFab Got error getting titleData:");
        Log.Error(error.GenerateErrorReport());
        onFailure?.Invoke();
    }

    /// <summary>
    /// Any name but StartingBalanceEntry yields the bonus, so a third entry would need its own case
    /// here.
    /// </summary>
    private static int Stored(string entry) => entry == StartingBalanceEntry ? StartingBalance : TwoHourBonus;
}
