using System.Numerics;

namespace engine.input;

/// <summary>One raw input event from the host (window, test or automation), pointer positions in canvas units (y down).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Vector2 Delta, Key Key, char Character, int Button)
{
    public static InputEvent PointerDown(Vector2 position, int button = 0) => new(InputEventKind.PointerDown, position, default, Key.None, '\0', button);

    public static InputEvent PointerUp(Vector2 position, int button = 0) => new(InputEventKind.PointerUp, position, default, Key.None, '\0', button);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position, default, Key.None, '\0', 0);

    /// <summary>A wheel turn at a position; positive Y scrolls the content up (wheel away from the player).</summary>
    public static InputEvent Wheel(Vector2 position, Vector2 delta) => new(InputEventKind.Wheel, position, delta, Key.None, '\0', 0);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, default, default, key, '\0', 0);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, default, default, key, '\0', 0);

    public static InputEvent Text(char character) => new(InputEventKind.Text, default, default, Key.None, character, 0);
}
