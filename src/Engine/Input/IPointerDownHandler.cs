namespace engine.input;

/// <summary>Receives an input event: The pointer was pressed over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
