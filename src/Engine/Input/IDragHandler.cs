namespace engine.input;

/// <summary>Receives an input event: The pointer moved during a drag of this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
