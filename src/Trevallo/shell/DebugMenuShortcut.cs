using Trevallo.Engine.Core;
using Trevallo.Engine.Input;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>
/// Opens the debug menu on Ctrl+Shift+D; Escape closes it (through the back-key routing, which
/// leaves a press that closes an open picker list to that list). Only that chord counts, so a
/// player typing or using the table's one-key shortcuts never opens the menu by accident.
/// </summary>
public sealed class DebugMenuShortcut : Behaviour
{
    public required DebugMenu menu;

    protected override void Awake() => BackKeyCloser.Attach(menu.SceneObject, menu.Hide);

    protected override void Update()
    {
        if (Keyboard.WasPressed(Key.D, KeyModifiers.Control | KeyModifiers.Shift) && !menu.IsShown)
            menu.ShowMenu();
    }
}
