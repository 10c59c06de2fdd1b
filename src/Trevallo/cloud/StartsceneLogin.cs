using System.Globalization;
using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Kits.Backend;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// The start-up login: signs in (Facebook once per process when the player last used it, else Apple
/// when signed in with Apple, else the device id), loads the title data, downloads and settles the
/// cloud save (with the merge dialog on a conflict), and reports completion. The first failures are
/// retried after a second, later ones after a growing wait (<see cref="Trevallo.Cloud.RetryDelay"/>); from the
/// fourth failure on, or at once when the back-end did not answer in time, each one also completes
/// the flow so the start scene is released, while the retries go on. An error no retry can mend is
/// not retried. One per process, persistent across scenes.
/// </summary>
public sealed class StartsceneLogin : Behaviour, IStartsceneLogin
{
    public const float RetryDelay = 1.0f;
    public const int Retries = 3;
    public const bool KeepRetryingOnRetriesDepleted = true;

    public static StartsceneLogin? instance;

    /// <summary>Failures handled so far in this process; never reset.</summary>
    public int curRetries;

    public bool didFacebookLoginTry;

    /// <summary>Set when an Apple account was linked during this flow: a repeated download then forces the merge.</summary>
    public bool didLinkFacebook;

#pragma warning disable IDE1006 // the game's own names for them
    /// <summary>Start the login as soon as the object exists (when not logged in yet).</summary>
    public bool DoOnAwake;

    /// <summary>Development editor only: skip the Facebook path.</summary>
    public bool EDITOR_SkipFacebook;

    /// <summary>Development editor only: always force the merge.</summary>
    public bool EDITOR_ForceMerge;
#pragma warning restore IDE1006

    static StartsceneLogin() => StaticState.Register(() =>
    {
        instance = null;
        IsDevelopmentEditor = false;
    });

    /// <summary>True only inside a development editor; the desktop game is never one.</summary>
    public static bool IsDevelopmentEditor { get; set; }

    /// <summary>Started beside a device login.</summary>
    public IFacebookKit Facebook { get; init; } = new AbsentFacebookKit();

    public GameEvent LoginComplete { get; } = new();

    public bool IsLoggedIn { get; private set; }

    /// <summary>Raised on every login or download failure.</summary>
    public GameEvent OnError { get; } = new();

    /// <summary>The process's login object, created persistent in the given scene when there is none yet.</summary>
    /// <summary>Where the retry waits fall in their spread; a test gives a fixed source.</summary>
    public Random Jitter { get; set; } = Random.Shared;

    public static StartsceneLogin Provide(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (instance is { IsDestroyed: false } existing)
            return existing;
        return scene.CreateRoot(nameof(StartsceneLogin)).AddBehaviour<StartsceneLogin>();
    }

    /// <summary>Runs the download step without forced merge on the persistent login, as after moving to another account.</summary>
    public static void DownloadOnInstance()
    {
        if (instance is { IsDestroyed: false } login)
            login.Download(forceMerge: false);
        else
            Log.Warning("There is no start-scene login to download the cloud save with.");
    }

    /// <summary>For scene wiring: starts the flow.</summary>
    public void DoLogin() => Login();

    public void Login()
    {
        if (!Network.InternetReachable)
        {
            Log.Info("User can NOT login, no internet connection...");
            OnLoginFailure(new BackendError(BackendErrorCode.ConnectionError, "No network is reachable."));
            return;
        }
        Log.Info("Checking if user can login with facebook.");
        if (!didFacebookLoginTry && GlobalsAccessor.FacebookLogged && !(IsDevelopmentEditor && EDITOR_SkipFacebook)
            && PlayFabLogin.FacebookSignIn is { } facebook)
        {
            Log.Info("User can login with Facebook, logging in with facebook...");
            didFacebookLoginTry = true;
            facebook(OnLoginSuccess, OnFacebookLinked, OnLoginSuccess, OnLoginFailure);
            return;
        }
        if (SettingsStore.Current.GetString(PlayerPrefKeysNotSync.APPLE_SIGN_IN_USER_ID, "").Length > 0
            && PlayFabLogin.AppleSignIn is { } apple)
        {
            Log.Info("User can login with Apple, logging in with Apple...");
            apple(OnLoginSuccess, OnAppleLinked, OnLoginSuccess, OnLoginFailure);
            return;
        }
        Log.Info("User can NOT login with Facebook, logging in with DeviceID...");
        PlayFabLogin.LoginWithDeviceID(OnLoginSuccess, OnLoginFailure);
        Facebook.InitializeFacebookKit();
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        if (SceneObject.Parent is not null)
            SceneObject.SetParent(null);
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (DoOnAwake && !CloudBackend.IsClientLoggedIn)
            Login();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void OnLoginSuccess(LoginResult result)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Successfully logged in. \nData: \nPlayfabID: {0} \nLastLogin: {1} \nNewAccount: {2}",
            result.PlayFabId, result.LastLoginTime is { } last ? ValueText.Write(last) : "", result.NewlyCreated));
        PlayFabUserData.SetPlayfabData(result, null);
        PlayFabTitleData.LoadTitleData(() => Download(forceMerge: false), () => Download(forceMerge: false));
    }

    private void OnFacebookLinked()
    {
        Log.Info("Successfully linked facebook with Playfab.");
        Download(forceMerge: true);
        PlayFabUserData.SetFacebookData();
        PlayFabUserData.SetFacebookID();
        PlayFabUserData.SetInitialDisplayName();
    }

    private void OnAppleLinked()
    {
        Log.Info("Successfully linked apple with Playfab.");
        didLinkFacebook = true;
        Download(forceMerge: true);
    }

    private void Download(bool forceMerge)
    {
        PlayFabDataSync.DownloadPlayerPrefKeys(
            onSuccess: () =>
            {
                Log.Info("Successfully downloaded the cloud save.");
                GlobalsAccessor.OnMoneyChanged.Invoke(GlobalsAccessor.Money);
                CompleteSignedIn();
            },
            onNoDataToDownload: () =>
            {
                Log.Info("No data was found on the playfab server.");
                CompleteSignedIn();
            },
            onConflict: OnConflict,
            onFailure: OnDownloadFailure,
            forceMerge: forceMerge || (IsDevelopmentEditor && EDITOR_ForceMerge));
    }

    private void OnConflict(UserDataResult data)
    {
        Log.Info("Conflict found after downloading Data from Playfab Server. Add MergeUI here! Most likely, user downloaded an old save onto a new device here.");
        PlayfabMergeUI.OnDialogueChoiceMade.AddSingleCallListener(choice =>
        {
            switch (choice)
            {
                case MergeDialogueResult.UseCloud:
                    PlayFabDataSync.SolveConflictWithCloudSave(data);
                    break;
                case MergeDialogueResult.UseNewGame:
                    PlayFabDataSync.InitializeNewSaveGame(null);
                    break;
                default:
                    // The local save reaches the cloud with the next change of the balance; this cloud
                    // version has been seen and set aside, so it is not offered again.
                    PlayFabDataSync.LastUploadedDataVersion = data.DataVersion;
                    break;
            }
            GlobalsAccessor.OnMoneyChanged.Invoke(GlobalsAccessor.Money);
            CompleteSignedIn();
        });
        PlayfabMergeUI.Show(data);
    }

    private void Complete()
    {
        LoginComplete.Invoke();
        IsLoggedIn = true;
    }

    /// <summary>A flow that reached the cloud: what was kept here while it could not be reached goes up now.</summary>
    private void CompleteSignedIn()
    {
        if (PlayFabDataSync.HasUnsyncedChanges)
            PlayFabDataSync.UploadPlayerPrefKeys();
        else
            CloudBackend.Status.Set(CloudStatus.State.Synced);
        Complete();
    }

    private void OnLoginFailure(BackendError error)
    {
        if (Refuse(error))
            return;
        var wait = Trevallo.Cloud.RetryDelay.After(curRetries, error, Jitter.NextDouble());
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Login failed, retrying in {0:0.#} second ({1}/{2}): {3}",
            wait, curRetries, Retries, error.GenerateErrorReport()));
        OnError.Invoke();
        CloudBackend.Status.Set(CloudStatus.State.Offline, OfflineReason(error));
        // A back-end that takes the call and never answers has cost the player a whole time-out
        // already: the game goes on offline at once instead of waiting through three more.
        if (curRetries > Retries - 1 || error.TimedOut)
            GiveUpForNow();
        if (curRetries < Retries || KeepRetryingOnRetriesDepleted)
            After((float)wait, Login);
        curRetries++;
    }

    private void OnDownloadFailure(BackendError error)
    {
        if (Refuse(error))
            return;
        var wait = Trevallo.Cloud.RetryDelay.After(curRetries, error, Jitter.NextDouble());
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Downloading the cloud save failed, retrying in {0:0.#} second ({1}/{2}): {3}",
            wait, curRetries, Retries, error.GenerateErrorReport()));
        OnError.Invoke();
        CloudBackend.Status.Set(CloudStatus.State.Offline, OfflineReason(error));
        Action retry;
        if (curRetries > Retries - 1 || error.TimedOut)
        {
            GiveUpForNow();
            retry = Login;
        }
        else
        {
            var forceMerge = didLinkFacebook;
            retry = () => Download(forceMerge);
        }
        if (curRetries < Retries || KeepRetryingOnRetriesDepleted)
            After((float)wait, retry);
        curRetries++;
    }

    /// <summary>
    /// An error no retry can mend (a title id the back-end does not serve, a refused request) is
    /// logged once, told to the player, and ends the flow without a retry.
    /// </summary>
    private bool Refuse(BackendError error)
    {
        if (!error.IsPermanent)
            return false;
        Log.Error("The cloud back-end refuses this game (" + error.GenerateErrorReport() + "); the cloud save stays off until the game is started again with a correct configuration.");
        OnError.Invoke();
        CloudBackend.Status.Set(CloudStatus.State.Refused, error.Error == BackendErrorCode.InvalidTitleId
            ? "the back-end does not serve this game's title id. Check the titleId setting."
            : "the back-end refused the request (" + error.ErrorMessage + ").");
        curRetries++;
        GiveUpForNow();
        return true;
    }

    private static string OfflineReason(BackendError error) =>
        error.TimedOut ? "The back-end does not answer." : error.Error == BackendErrorCode.TooManyRequests ? "The back-end asked to wait." : "";

    private void GiveUpForNow()
    {
        Log.Info("Retries expired, forcing finish.");
        Complete();
    }

    // The retries belong to the process, not to a scene: they go on after the start scene is gone.
    private static void After(float seconds, Action action) => RoutineRunner.StartGlobalRoutine(LerpHelper.CallAfter(seconds, action));
}
