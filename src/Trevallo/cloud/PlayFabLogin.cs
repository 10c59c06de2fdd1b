using System.Security.Cryptography;
using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Kits.Backend;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// Signs the player in to the cloud back-end. The device identity is a random id created once and
/// pinned in the device key store; the Facebook and Apple identities are offered through
/// <see cref="FacebookSignIn"/> and <see cref="AppleSignIn"/> by the accounts subsystem when it is present.
/// </summary>
public static class PlayFabLogin
{
    /// <summary>The key store entry that pins the device id.</summary>
    public const string DeviceIdKey = "deviceID";

    public const string LostKeyStoreNotice = "This machine's key store was lost, so a new cloud account was started. Restore keystore.json from a backup to return to the earlier account.";

    static PlayFabLogin() => StaticState.Register(() =>
    {
        OnLoggedIntoPlayfab.RemoveAllListeners();
        FacebookSignIn = null;
        AppleSignIn = null;
    });

    /// <summary>Raised after each successful login, after the caller's success callback.</summary>
    public static GameEvent OnLoggedIntoPlayfab { get; } = new();

    /// <summary>Facebook sign-in (or link when logged in); unset while the game has no Facebook account support.</summary>
    public static IdentitySignIn? FacebookSignIn { get; set; }

    /// <summary>Apple sign-in (or link when logged in); unset while the game has no Apple account support.</summary>
    public static IdentitySignIn? AppleSignIn { get; set; }

    /// <summary>The back-end title id sent with every call.</summary>
    public static string? TitleId => CloudBackend.Client?.TitleId;

    /// <summary>
    /// The device id. A desktop has no platform identifier to pin, and one fixed text would put every
    /// player into one account: the first call creates a random id, which the key store keeps from then on.
    /// </summary>
    public static string GetDeviceID()
    {
        var stored = DeviceKeyStore.Get(DeviceIdKey);
        if (!string.IsNullOrEmpty(stored))
            return stored;
        if (DeviceKeyStore.WasLost || PlayFabUserData.CurrentPlayfabID.Length > 0)
        {
            // This machine signed in before, yet no copy of its id is left: only now is a new account right.
            Log.Error("The key store that held this machine's device id is lost and has no readable copy; a new device id, and with it a new cloud account, is started. The earlier account's save stays on the back-end.");
            CloudBackend.Status.SetNotice(LostKeyStoreNotice);
        }
        var created = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        try
        {
            DeviceKeyStore.Set(DeviceIdKey, created);
            Log.Info("A new device id was created and kept in the key store.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Playing on beats refusing to sign in; this run's id is kept in memory until the next launch.
            Log.Error($"The device id cannot be kept in the key store ({ex.Message}); the next launch will sign in as a new device.");
            DeviceKeyStore.Remember(DeviceIdKey, created);
        }
        return created;
    }

    /// <summary>Signs in with the device id, creating the account on first use and asking for the account info.</summary>
    public static void LoginWithDeviceID(Action<LoginResult>? onSuccess, Action<BackendError>? onFailure)
    {
        var client = CloudBackend.Client;
        if (client is null)
        {
            var error = new BackendError(BackendErrorCode.ConnectionError, "No cloud back-end is configured.");
            MainThread.Post(() => onFailure?.Invoke(error));
            return;
        }
        client.LoginWithAndroidDeviceID(GetDeviceID(), DeviceModel.Name, createAccount: true, getAccountInfo: true,
            result => OnLoginSucceeded(result, onSuccess), error => onFailure?.Invoke(error));
    }

    /// <summary>What every successful login does, whatever the identity: keep the ids, tell the caller, then everyone.</summary>
    public static void OnLoginSucceeded(LoginResult result, Action<LoginResult>? onSuccess)
    {
        ArgumentNullException.ThrowIfNull(result);
        PlayFabUserData.CurrentEntityId = result.EntityId;
        PlayFabUserData.CurrentPlayfabID = result.PlayFabId;
        PlayFabDataSync.BindMarkersTo(CloudBackend.BackendIdentity, result.PlayFabId);
        onSuccess?.Invoke(result);
        OnLoggedIntoPlayfab.Invoke();
    }
}
