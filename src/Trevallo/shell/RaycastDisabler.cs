using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// On a pop-up's root inside its own canvas: the canvas is drawn and hit-tested only while the
/// pop-up is active, so a hidden pop-up costs neither drawing nor pointer tests.
/// </summary>
public sealed class RaycastDisabler : Behaviour
{
    private Canvas? canvas;

    protected override void Awake() => canvas = SceneObject.Parent?.GetBehaviour<Canvas>();

    protected override void OnEnable() => Switch(true);

    protected override void OnDisable() => Switch(false);

    private void Switch(bool on)
    {
        // The canvas is both the drawing surface and the hit-tester here.
        if (canvas is null || canvas.IsDestroyed)
            return;
        canvas.Raycasting = on;
        canvas.Enabled = on;
    }
}
