using System.Collections;
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>
/// The loading overlay: covers the screen while the app moves between scenes and shows the
/// progress of the move. One per process, created fully opaque with the start scene, which it
/// covers until the lobby or the table becomes active; a second one removes itself.
/// </summary>
public sealed class SceneChangedFader : Behaviour
{
    public const string loadingSceneName = SceneNames.EmptyLoadingScene;

    /// <summary>Above every other canvas of the game.</summary>
    public const int SortOrder = 1000;

    public const float FadeSeconds = 0.25f;

    public static readonly IReadOnlyList<string> LoadingTexts =
        ["Shuffling the deck…", "Polishing the chips…", "Calling the dealer…", "Warming up the felt…"];

    public ProgressBar? progressBar;
    public SceneChangedFaderTextAnimation? loadingText;
    public OpacityGroup? group;
    public Canvas? canvas;

    private Routine? transition;
    private bool isTheOne;
    private float opacity;

    static SceneChangedFader() => StaticState.Register(() => Instance = null);

    public static SceneChangedFader? Instance { get; private set; }

    /// <summary>The overlay's opacity, 0 (gone; input passes through) to 1 (covering the screen).</summary>
    public float Opacity
    {
        get => opacity;
        set
        {
            opacity = Math.Clamp(value, 0f, 1f);
            if (group is not null)
            {
                group.Alpha = opacity;
                group.BlocksRaycasts = opacity > 0f;
            }
            if (canvas is not null)
                canvas.Enabled = opacity > 0f;
        }
    }

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Progress => progressBar?.Progress ?? 0f;

    /// <summary>True while a move between scenes runs behind the overlay.</summary>
    public bool IsTransitioning => transition is { IsRunning: true };

    /// <summary>Builds the overlay as a root of the scene being built (it makes itself persistent).</summary>
    public static SceneChangedFader Create(Scene scene)
    {
        var root = scene.CreateRoot("SceneChangedFader");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.FitInside = true;
        var group = root.AddBehaviour<OpacityGroup>();

        var panel = UiParts.Stretched("Panel", root);
        UiParts.Panel(panel, new Color(0.035f, 0.075f, 0.06f));

        var gold = new Color(0.93f, 0.78f, 0.36f);
        var title = UiParts.Child("Title", panel, new Vector2(0f, 90f), new Vector2(1400f, 240f));
        UiParts.Label(title, "Trevallo", 150f, gold, bold: true);
        var subtitle = UiParts.Child("Subtitle", panel, new Vector2(0f, -35f), new Vector2(1400f, 60f));
        UiParts.Label(subtitle, "Three Card Poker", 40f, new Color(0.85f, 0.9f, 0.86f));

        var track = UiParts.Child("ProgressBar", panel, new Vector2(0f, -170f), new Vector2(900f, 26f));
        UiParts.Panel(track, new Color(1f, 1f, 1f, 0.12f), raycastTarget: false);
        var fillObject = UiParts.Stretched("Fill", track);
        var fill = UiParts.Panel(fillObject, gold, raycastTarget: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var bar = track.AddBehaviour(new ProgressBar { fill = fill });
        bar.Progress = 0f;

        var textsRoot = UiParts.Child("LoadingText", panel, new Vector2(0f, -240f), new Vector2(1200f, 60f));
        var texts = new List<SceneObject>();
        foreach (var line in LoadingTexts)
        {
            var text = UiParts.Stretched(line, textsRoot);
            UiParts.Label(text, line, 38f, new Color(0.85f, 0.9f, 0.86f, 0.9f));
            text.SetActive(false);
            texts.Add(text);
        }
        var animation = textsRoot.AddBehaviour(new SceneChangedFaderTextAnimation { texts = texts });

        return root.AddBehaviour(new SceneChangedFader
        {
            progressBar = bar,
            loadingText = animation,
            group = group,
            canvas = canvas,
        });
    }

    /// <summary>To the lobby; with <paramref name="continueLoadingScreen"/> the overlay is already showing and its bar continues.</summary>
    public void GoToLobby(bool continueLoadingScreen = false) =>
        Begin(SceneNames.Lobby, fadeIn: false, continueLoadingScreen);

    /// <summary>To the table, fading the overlay in first unless it is already showing (<paramref name="continueLoadingScreen"/>).</summary>
    public void GoToGame(bool continueLoadingScreen = false) =>
        Begin(SceneNames.Game, fadeIn: !continueLoadingScreen, continueLoadingScreen);

    /// <summary>Back to the start scene, fading the overlay in first; the bar starts from 0.</summary>
    public void GoStartscene() => Begin(SceneNames.Startscene, fadeIn: true, continueLoadingScreen: false);

    /// <summary>Sets the bar's fill; this also stops the text cycling.</summary>
    public void MoveProgressTo(float value)
    {
        if (progressBar is not null)
            progressBar.Progress = value;
        loadingText?.StopAnimation();
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        isTheOne = true;
        if (SceneObject.Parent is not null)
            Log.Error($"The loading overlay \"{SceneObject.Name}\" is not a root object, so it cannot outlive its scene.");
        else
            SceneObject.DontDestroyOnLoad(SceneObject);
        Listen(SceneLoader.ActiveSceneChanged, OnActiveSceneChanged);
        Opacity = 1f;
        loadingText?.StartAnimation();
    }

    protected override void OnDestroy()
    {
        if (isTheOne && ReferenceEquals(Instance, this))
            Instance = null;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        // The overlay is a screen-space canvas, so there is no camera to point it at.
        if (next.Name == loadingSceneName || next.BuildIndex == 0 || Opacity <= 0f)
            return;
        Opacity = 0f;
        loadingText?.StopAnimation();
    }

    private void Begin(string target, bool fadeIn, bool continueLoadingScreen)
    {
        if (IsTransitioning)
        {
            Log.Warning($"A scene change is already running; the change to \"{target}\" was not started.");
            return;
        }
        transition = StartRoutine(Transition(target, fadeIn, continueLoadingScreen));
    }

    private IEnumerator Transition(string target, bool fadeIn, bool continueLoadingScreen)
    {
        if (fadeIn)
        {
            if (progressBar is not null)
                progressBar.Progress = 0f;
            loadingText?.StartAnimation();
            Opacity = 0f;
            // Real frame time: a paused or slowed game still gets its loading screen.
            while (Opacity < 1f)
            {
                yield return null;
                Opacity += Time.UnscaledDeltaTime / FadeSeconds;
            }
            Opacity = 1f;
        }

        var start = continueLoadingScreen ? Progress : 0f;
        var current = SceneLoader.ActiveScene;
        var loadingScene = SceneLoader.GetSceneByName(loadingSceneName) ?? SceneLoader.CreateScene(loadingSceneName);
        if (!ReferenceEquals(current, loadingScene))
        {
            var unload = SceneLoader.UnloadSceneAsync(current);
            while (!unload.IsDone)
            {
                MoveProgressTo(start + (0.3f * unload.Progress * (1f - start)));
                yield return null;
            }
        }

        Resources.UnloadUnusedAssets();

        start = continueLoadingScreen ? Progress : 0f;
        var load = SceneLoader.LoadSceneAsync(target);
        loadingText?.StartAnimation();
        var began = Time.UnscaledElapsedTime;
        var byTime = GlobalsAccessor.IsCurrentDeviceA7ChipOrOlder;
        while (!load.IsDone)
        {
            var seconds = (float)(Time.UnscaledElapsedTime - began);
            MoveProgressTo(byTime
                ? start + ((1f - start) * (0.3f + (0.7f * 0.25f * seconds)))
                : start + ((0.3f + (0.7f * load.Progress)) * (1f - start)));
            yield return null;
        }
        MoveProgressTo(1f);
    }
}
