using System.Collections;
using Trevallo.Art;
using Trevallo.Cloud;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>
/// The start scene's controller: counts the app start, starts the music and the login, and once
/// the login has completed (or the network is found missing) loads the table while the tutorial
/// is active and the lobby otherwise. The loading overlay covers all of it.
/// </summary>
public sealed class Startscene : Behaviour
{
    public const float DelayAfterLogin = 1f;
    public const float DelayWithoutNetwork = 0.1f;

    /// <summary>The process's start-scene login; null when no login subsystem is present.</summary>
    public required IStartsceneLogin? StartscenePlayfabLogin { get; init; }

    public required IAdvertIntegration Adverts { get; init; }

    private Action? onLoginComplete;

    /// <summary>True once the first playing scene has been asked for.</summary>
    public bool HasLoadedGame { get; private set; }

    protected override void Start()
    {
        Adverts.CheckAdvertIntegration();

        // The desktop has one pointer, so there is no multi-touch to turn off.
        Application.SleepTimeout = Application.NeverSleep;
        ValueText.MakeProcessDefault();

        if (GlobalsAccessor.FirstStartDate is null)
            GlobalsAccessor.FirstStartDate = DeviceClock.ToLocal(TrustedClock.UtcNowOrDevice);
        GlobalsAccessor.PlayedSessions++;

        Audio.PlayMusic(AudioNames.SND_GAME_LOOP, 1f);
        Audio.SetCategoryVolume(Audio.SfxCategory, GlobalsAccessor.SoundOn ? 1f : 0f);
        Audio.SetCategoryVolume(Audio.MusicCategory, GlobalsAccessor.MusicOn ? 1f : 0f);

        var login = StartscenePlayfabLogin;
        if (login is null)
        {
            Log.Warning("No start-scene login is present; the first screen follows without signing in.");
            OnLoginComplete();
            return;
        }
        onLoginComplete = login.LoginComplete.AddSingleCallListener(OnLoginComplete);
        // The login's answers come back to the main thread one after the other; none waits behind a sheet's upload.
        SpriteSheets.UploadOnlyWhenDrawn = true;
        login.Login();
    }

    protected override void OnDestroy()
    {
        SpriteSheets.UploadOnlyWhenDrawn = false;
        if (onLoginComplete is not null)
            StartscenePlayfabLogin?.LoginComplete.RemoveListener(onLoginComplete);
        onLoginComplete = null;
    }

    /// <summary>
    /// Waits for the login where there is a network; without one it goes on after a short pause
    /// whatever the login's state. Then loads the first playing scene.
    /// </summary>
    public IEnumerator EnsureAllStepsAreFinished()
    {
        if (VelNetwork.InternetReachable)
        {
            if (StartscenePlayfabLogin is { IsLoggedIn: false } login)
                yield return new WaitUntil(() => login.IsLoggedIn);
        }
        else
        {
            Log.Info("Internet not reachable");
            yield return WaitForSeconds.Of(DelayWithoutNetwork);
        }
        LoadGame();
    }

    /// <summary>Loads the table while the tutorial is active, else the lobby, replacing the start scene.</summary>
    public void LoadGame()
    {
        HasLoadedGame = true;
        SceneLoader.LoadSceneAsync(TutorialState.IsActive ? SceneNames.Game : SceneNames.Lobby);
    }

    private void OnLoginComplete()
    {
        onLoginComplete = null;
        SpriteSheets.UploadOnlyWhenDrawn = false;
        Resources.UnloadUnusedAssets();
        if (IsActiveAndEnabled)
            StartRoutine(StepCheckAfterDelay());
    }

    private IEnumerator StepCheckAfterDelay()
    {
        yield return WaitForSeconds.Of(DelayAfterLogin);
        yield return EnsureAllStepsAreFinished();
    }
}
