namespace engine.input;

/// <summary>Receives an input event: The pointer was pressed and released over this object without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
