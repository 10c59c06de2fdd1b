using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Key presses for the debug menu's shortcut, fed by whatever reads the keyboard and taken by
/// <see cref="DebugMenuShortcut"/> in its next update. Only Ctrl+Shift+D counts, so a player
/// typing or using the table's one-key shortcuts never opens the menu by accident.
/// </summary>
public static class DebugKeys
{
    public const char MenuKey = 'D';

    private static bool menuChordPending;

    static DebugKeys() => StaticState.Register(() => menuChordPending = false);

    /// <summary>A key went down, with the modifier keys held at that moment.</summary>
    public static void KeyPressed(char key, bool control, bool shift)
    {
        if (control && shift && char.ToUpperInvariant(key) == MenuKey)
            menuChordPending = true;
    }

    /// <summary>True once for every Ctrl+Shift+D pressed since the last call.</summary>
    public static bool TakeMenuChord()
    {
        var pending = menuChordPending;
        menuChordPending = false;
        return pending;
    }
}
