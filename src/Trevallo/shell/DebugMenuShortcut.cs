using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Opens the debug menu on Ctrl+Shift+D and closes it on Escape. Only that chord counts, so a
/// player typing or using the table's one-key shortcuts never opens the menu by accident. An
/// Escape that only closed an open picker list is left to that list.
/// </summary>
public sealed class DebugMenuShortcut : Behaviour
{
    public DebugMenu menu = null!;

    protected override void Update()
    {
        if (Keyboard.WasPressed(Key.D, KeyModifiers.Control | KeyModifiers.Shift) && !menu.IsShown)
            menu.ShowMenu();
        else if (menu.IsShown && UiInput.BackKeyDown && !Dropdown.BackKeyClosedListThisFrame)
            menu.Hide();
    }
}
