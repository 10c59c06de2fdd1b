using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Leaving the table for the lobby on the player's request (the back key with nothing open): the
/// lobby button's own press, taken only when that button could be tapped, so it is refused while
/// the button is locked or covered.
/// </summary>
public sealed class TableLeave : Behaviour
{
    public Button lobbyButton = null!;

    public void RequestLeave()
    {
        if (TableKeyboard.CanTap(lobbyButton))
            lobbyButton.OnClick.Invoke();
    }
}
