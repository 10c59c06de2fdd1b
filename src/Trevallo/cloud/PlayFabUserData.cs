using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Kits.Backend;
using Trevallo.Profile;

namespace Trevallo.Cloud;

/// <summary>
/// The account as seen on the device: its ids and display name kept in the settings store (never
/// synced, never cleared, replaced by each login or rename), and the linked Facebook id and names
/// kept in memory. The Facebook profile query goes to <see cref="Facebook"/>, the accounts
/// subsystem's kit, a named stand-in while the game has none.
/// </summary>
public static class PlayFabUserData
{
    public const string PlayFabIdKey = "PlayFabIdPlayerPrefKey";
    public const string EntityIdKey = "PlayFabEntityIdPlayerPrefKey";
    public const string DisplayNameKey = "PlayFabDisplayNamePlayerPrefKey";
    public const string InitialNamePrefix = "Player #";

    static PlayFabUserData() => StaticState.Register(Reset);

    public static string CurrentPlayfabID
    {
        get => SettingsStore.Current.GetString(PlayFabIdKey, "");
        set => SettingsStore.Current.SetString(PlayFabIdKey, value);
    }

    public static string CurrentEntityId
    {
        get => SettingsStore.Current.GetString(EntityIdKey, "");
        set => SettingsStore.Current.SetString(EntityIdKey, value);
    }

    public static string DisplayName
    {
        get => SettingsStore.Current.GetString(DisplayNameKey, "");
        set => SettingsStore.Current.SetString(DisplayNameKey, value);
    }

    /// <summary>The Facebook id linked to the account, or empty.</summary>
    public static string FacebookID { get; set; } = "";

    public static string FacebookFirstName { get; set; } = "";

    public static string FacebookLastName { get; set; } = "";

    /// <summary>Raised when a new display name has been stored.</summary>
    public static GameEvent OnDisplayNameChanged { get; } = new();

    // The callbacks of the rename in flight; a newer rename replaces them.
    private static PendingRename? pendingRename;

    private sealed record PendingRename(Action? UpdateDisplayNameSuccessAction, Action<BackendError>? UpdateDisplayNameErrorAction);

    /// <summary>The Facebook kit the account's naming asks; without one the query counts as failed.</summary>
    public static IFacebookKit Facebook { get; set; } = new AbsentFacebookKit();

    /// <summary>
    /// Stores what a login tells about the account and sets the first display name. The caller
    /// hears back at once; the name and profile requests are still in flight then.
    /// </summary>
    public static void SetPlayfabData(LoginResult loginResult, Action? onSetDataFinished)
    {
        ArgumentNullException.ThrowIfNull(loginResult);
        FacebookID = loginResult.AccountInfo?.FacebookId ?? "";
        if (GlobalsAccessor.FacebookLogged)
            SetFacebookData();
        SetInitialDisplayName();
        onSetDataFinished?.Invoke();
    }

    /// <summary>A new account gets "Player #" and its id, or the Facebook user's name when signed in with Facebook.</summary>
    public static void SetInitialDisplayName()
    {
        Log.Info("SetInitialDisplayName");
        if (DisplayName.Length > 0)
            return;
        var initialName = InitialNamePrefix + CurrentPlayfabID;
        if (!GlobalsAccessor.FacebookLogged)
        {
            UpdateDisplayName(initialName, null, null);
            return;
        }
        AskFacebookProfile(
            (first, last) => UpdateDisplayNameWithFacebook(first, last),
            () => UpdateDisplayName(initialName, null, null));
    }

    public static void UpdateDisplayName(string name, Action? success, Action<BackendError>? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        pendingRename = new PendingRename(success, error);
        var client = CloudBackend.Client;
        if (client is null)
        {
            var notConnected = new BackendError(BackendErrorCode.ConnectionError, "No cloud back-end is configured.");
            MainThread.Post(() => OnDisplayNameFailed(notConnected));
            return;
        }
        client.UpdateUserTitleDisplayName(name, OnDisplayNameSet, OnDisplayNameFailed);
    }

    /// <summary>The first name, a blank and the initial of the last name; the first name alone when there is no last name.</summary>
    public static void UpdateDisplayNameWithFacebook(string firstname, string lastname)
    {
        var first = (firstname ?? "").Trim();
        var last = (lastname ?? "").Trim();
        var name = last.Length == 0 ? first : first + " " + last[0];
        if (name.Length == 0)
            name = InitialNamePrefix + CurrentPlayfabID;
        UpdateDisplayName(name, null, null);
    }

    /// <summary>Keeps the signed-in Facebook user's names, or empties them when they cannot be had.</summary>
    public static void SetFacebookData() =>
        AskFacebookProfile(SetFacebookName, () => SetFacebookName("", ""));

    /// <summary>Asks the back-end which Facebook id is linked to the account.</summary>
    public static void SetFacebookID()
    {
        if (CloudBackend.Client is not { } client)
        {
            Log.Error("GET ACCOUNT INFO FAILED");
            return;
        }
        client.GetAccountInfo(info => FacebookID = info.FacebookId ?? "", _ => Log.Error("GET ACCOUNT INFO FAILED"));
    }

    public static void SetFacebookName(string firstname, string lastname)
    {
        FacebookFirstName = firstname ?? "";
        FacebookLastName = lastname ?? "";
    }

    private static void AskFacebookProfile(Action<string, string> onNames, Action onFailure)
    {
        Facebook.AskProfile(onNames, onFailure);
    }

    private static void OnDisplayNameSet(string stored)
    {
        pendingRename?.UpdateDisplayNameSuccessAction?.Invoke();
        DisplayName = stored;
        OnDisplayNameChanged.Invoke();
        Log.Info("Set new display name to <b>" + stored + "</b>");
    }

    private static void OnDisplayNameFailed(BackendError error)
    {
        pendingRename?.UpdateDisplayNameErrorAction?.Invoke(error);
        Log.Error("Update Display Name failed!");
    }

    private static void Reset()
    {
        FacebookID = "";
        FacebookFirstName = "";
        FacebookLastName = "";
        OnDisplayNameChanged.RemoveAllListeners();
        pendingRename = null;
        Facebook = new AbsentFacebookKit();
    }
}
