/*
 * Opens the rules page once a press has lasted timeTillShowBigTable, 0.15 by default, and closes
 * it on release. The button's events set and clear isPressed, Update adds up frame time while it
 * is set, and popupShown stops the count once the page is open.
 */
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Rules.Displays;

/// <summary>A press-and-hold area that shows the rules page while it is held.</summary>
public sealed class RuleTablePopup : Behaviour
{
    public required PaytablePopup popup;
    public required Button button;
    public float timeTillShowBigTable = PaytablePanel.DefaultTimeTillShowBigTable;
    public float counter;
    public bool isPressed;
    public bool popupShown;

    public void Pressed()
    {
        counter = 0f;
        isPressed = true;
    }

    public void Released()
    {
        isPressed = false;
        // Also runs after a tap too short to open the page.
        popup.Hide();
        popupShown = false;
    }

    protected override void Awake()
    {
        Listen(button.OnPointerDown, Pressed);
        Listen(button.OnPointerUp, Released);
    }

    protected override void Update()
    {
        if (!isPressed || popupShown)
            return;
        counter += Time.DeltaTime;
        if (counter < timeTillShowBigTable)
            return;
        popupShown = true;
        popup.ShowPage(PaytablePopup.Page.Rules);
    }

}
