using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// The table's keyboard shortcuts. A key works exactly when its button could be tapped: shown,
/// interactable and not behind an opacity group that blocks it.
/// </summary>
public sealed class TableKeyboard : Behaviour
{
    public const char DealKey = ' ';
    public const char PlayKey = 'P';
    public const char FoldKey = 'F';
    public const char RebetKey = 'R';
    public const char DoubleKey = 'X';

    public DealButton deal = null!;
    public PlayButton play = null!;
    public FoldButton fold = null!;
    public RebetButton rebet = null!;
    public X2Button x2 = null!;

    private Action<char>? handle;

    protected override void Awake() => handle = Handle;

    protected override void Update()
    {
        if (TableKeys.PendingCount > 0)
            TableKeys.Drain(handle!);
    }

    /// <summary>True when a tap at the button's centre would reach it: shown, interactable, nothing on top.</summary>
    public static bool CanTap(Button button)
    {
        if (!button.IsInteractable())
            return false;
        var hit = UiRaycast.HitTest(button.Transform.ScreenCenter);
        for (var node = hit?.SceneObject; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, button.SceneObject))
                return true;
        }
        return false;
    }

    private void Handle(char key)
    {
        switch (key)
        {
            case DealKey when CanTap(deal.button):
                deal.Pressed();
                break;
            case PlayKey when CanTap(play.button):
                play.Pressed();
                break;
            case FoldKey when CanTap(fold.button):
                fold.Pressed();
                break;
            case RebetKey when CanTap(rebet.button):
                rebet.Pressed();
                break;
            case DoubleKey when CanTap(x2.button):
                x2.Pressed();
                break;
        }
    }
}
