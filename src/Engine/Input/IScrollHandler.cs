namespace engine.input;

/// <summary>Receives an input event: The mouse wheel turned over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
