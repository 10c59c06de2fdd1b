namespace Trevallo.Engine.Ui;

/// <summary>
/// A behaviour that follows drags that start on its object or a child of it (the nearest handler
/// above the hit graphic). A drag begins once the pointer has moved past the drag threshold.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData pointer)
    {
    }

    void OnDrag(PointerEventData pointer)
    {
    }

    void OnEndDrag(PointerEventData pointer)
    {
    }
}
