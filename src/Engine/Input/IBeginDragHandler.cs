namespace engine.input;

/// <summary>Receives an input event: A press on this object started moving beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
