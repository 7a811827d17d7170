namespace engine.input;

/// <summary>Receives an input event: The pointer that was pressed over this object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
