namespace Trevallo.Engine.Ui;

/// <summary>
/// A behaviour that reacts to the pointer going down on, coming up from, and clicking its object or a
/// child of it. The nearest handler above the hit graphic gets the events. Called in the input phase.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData pointer)
    {
    }

    /// <summary>Also sent when a drag takes the pointer away from the pressed control.</summary>
    void OnPointerUp(PointerEventData pointer)
    {
    }

    /// <summary>Down and up on the same handler, with no drag between.</summary>
    void OnPointerClick(PointerEventData pointer)
    {
    }
}
