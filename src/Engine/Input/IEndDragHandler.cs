namespace engine.input;

/// <summary>Receives an input event: A drag of this object ended with the release of the pointer.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
