namespace engine.input;

/// <summary>Receives an input event: This object took the keyboard focus.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
