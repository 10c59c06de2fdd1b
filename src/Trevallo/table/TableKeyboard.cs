using Trevallo.Engine.Core;
using Trevallo.Engine.Input;
using Trevallo.Engine.Ui;

namespace Trevallo.Table;

/// <summary>
/// The table's keyboard shortcuts. A key works exactly when its button could be tapped: shown,
/// interactable and not behind an opacity group that blocks it.
/// </summary>
public sealed class TableKeyboard : Behaviour
{
    public const Key DealKey = Key.Space;
    public const Key PlayKey = Key.P;
    public const Key FoldKey = Key.F;
    public const Key RebetKey = Key.R;
    public const Key DoubleKey = Key.X;

    public required DealButton deal;
    public required PlayButton play;
    public required FoldButton fold;
    public required RebetButton rebet;
    public required X2Button x2;

    protected override void Update()
    {
        // Plain keys only: a chord such as Ctrl+Shift+D belongs to someone else.
        if (Keyboard.WasPressed(DealKey, KeyModifiers.None) && CanTap(deal.button))
            deal.Pressed();
        if (Keyboard.WasPressed(PlayKey, KeyModifiers.None) && CanTap(play.button))
            play.Pressed();
        if (Keyboard.WasPressed(FoldKey, KeyModifiers.None) && CanTap(fold.button))
            fold.Pressed();
        if (Keyboard.WasPressed(RebetKey, KeyModifiers.None) && CanTap(rebet.button))
            rebet.Pressed();
        if (Keyboard.WasPressed(DoubleKey, KeyModifiers.None) && CanTap(x2.button))
            x2.Pressed();
    }

    /// <summary>True when a tap at the button's centre would reach it: shown, interactable, nothing on top.</summary>
    public static bool CanTap(Button button)
    {
        if (!button.IsInteractable())
            return false;
        return UiRaycast.KeyReaches(button.SceneObject);
    }
}
