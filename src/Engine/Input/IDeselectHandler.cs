namespace engine.input;

/// <summary>Receives an input event: This object lost the keyboard focus.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
