using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Lets the back key (Escape) press a button, as the device's back key leaves a screen: only when
/// the button could have been tapped in the frame before, so a back press that closes a pop-up
/// over the table does not also leave the table.
/// </summary>
public sealed class BackKeyButton : Behaviour
{
    public Button button = null!;

    private bool wasTappable;

    protected override void Update()
    {
        if (UiInput.BackKeyDown && wasTappable && TableKeyboard.CanTap(button))
            button.OnClick.Invoke();
    }

    protected override void LateUpdate() => wasTappable = TableKeyboard.CanTap(button);
}
