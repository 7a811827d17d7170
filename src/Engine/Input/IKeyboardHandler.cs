namespace engine.input;

/// <summary>Receives keys and typed characters while its object holds the keyboard focus (a text field being edited).</summary>
public interface IKeyboardHandler
{
    void OnKeyDown(Key key);

    void OnTextInput(char character);
}
