namespace engine.input;

/// <summary>What happened in one raw input event.</summary>
public enum InputEventKind
{
    PointerDown = 0,
    PointerUp = 1,
    PointerMove = 2,
    Wheel = 3,
    KeyDown = 4,
    KeyUp = 5,

    /// <summary>A typed character (after keyboard layout), for text entry.</summary>
    Text = 6,
}
