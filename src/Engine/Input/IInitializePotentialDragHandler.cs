namespace engine.input;

/// <summary>Receives an input event: A press landed on this draggable object; a drag may follow.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
