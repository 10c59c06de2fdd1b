using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>
/// The busy overlay of the current scene: a dimmed full-screen layer with a spinner that blocks
/// input while a remote operation runs. Each scene that needs it has its own; the latest one
/// created is the one <see cref="Show"/> and <see cref="Hide"/> act on.
/// </summary>
public sealed class LoaderCanvas : Behaviour
{
    /// <summary>Drawn above every screen and pop-up of a scene, below the loading overlay.</summary>
    public const int SortOrder = 900;

    public SceneObject? fader;

    static LoaderCanvas() => StaticState.Register(() => Instance = null);

    public static LoaderCanvas? Instance { get; private set; }

    /// <summary>Whether the current scene's busy overlay is showing.</summary>
    public static bool IsActive => Instance is { fader.ActiveSelf: true };

    public static void Show()
    {
        if (Instance?.fader is { } layer)
            layer.SetActive(true);
        else
            Log.Warning("There is no busy overlay in this scene to show.");
    }

    public static void Hide() => Instance?.fader?.SetActive(false);

    /// <summary>Builds the busy overlay (hidden) as a root of the scene being built.</summary>
    public static LoaderCanvas Create(Scene scene)
    {
        var root = scene.CreateRoot("LoaderCanvas");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.FitInside = true;

        var layer = UiParts.Stretched("Fader", root);
        UiParts.Panel(layer, new Color(0f, 0f, 0f, 0.55f));
        var gfx = UiParts.Child("Spinner", layer, Vector2.Zero, new Vector2(140f, 140f));
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            var angle = MathF.PI / 2 + (i * 2 * MathF.PI / dots);
            var dot = UiParts.Child("Dot" + i, gfx, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 52f, new Vector2(18f, 18f));
            // The leading dot is brightest; the tail fades out counter-clockwise behind it, as the spinner turns clockwise.
            UiParts.Panel(dot, new Color(1f, 0.84f, 0.35f, 1f - (0.085f * i)), raycastTarget: false);
            dot.Transform.Rotation = i * 360f / dots;
        }
        var loader = layer.AddBehaviour<Loader>();
        loader.gfx = gfx;
        layer.SetActive(false);

        var loaderCanvas = root.AddBehaviour<LoaderCanvas>();
        loaderCanvas.fader = layer;
        return loaderCanvas;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
