using System.Numerics;
using engine.input;
using engine.rendering;
using Raylib_cs;

namespace engine.raylib.input;

/// <summary>
/// Reads Raylib's mouse, wheel, keyboard and typed characters once a frame and feeds them to the engine's
/// input queue, with pointer positions mapped from window pixels to canvas units.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // Held keys that repeat while down, for editing text.
    private static readonly KeyboardKey[] Repeating =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    ];

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly HashSet<KeyboardKey> tapped = [];
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>Escape is the game's back key, so it must not close the window as Raylib would by default.</summary>
    public static void DisableExitKey() => Raylib.SetExitKey(KeyboardKey.Null);

    /// <summary>Queues everything that happened since the last frame.</summary>
    public void Poll(InputQueue queue, CanvasViewport viewport)
    {
        var pointer = viewport.ToCanvas(Raylib.GetMousePosition());
        if (pointer != lastPointer)
        {
            queue.Enqueue(InputEvent.PointerMove(pointer));
            lastPointer = pointer;
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i]))
            {
                queue.Enqueue(InputEvent.PointerDown(pointer, i));
            }

            if (Raylib.IsMouseButtonReleased(Buttons[i]))
            {
                queue.Enqueue(InputEvent.PointerUp(pointer, i));
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            queue.Enqueue(InputEvent.Wheel(pointer, wheel));
        }

        // Key states are sampled once a frame, so a key pressed and released within one frame looks as if it
        // never went down; Raylib's queue of presses still holds it.
        tapped.Clear();
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)pressed);
        }

        // Modifiers go down before and up after the other keys of the frame, so a quick Shift+Tab reads as one.
        QueueKeys(queue, modifiers: true, downs: true, ups: false);
        QueueKeys(queue, modifiers: false, downs: true, ups: true);
        QueueKeys(queue, modifiers: true, downs: false, ups: true);

        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            EnqueueCharacter(queue, codepoint);
        }
    }

    private void QueueKeys(InputQueue queue, bool modifiers, bool downs, bool ups)
    {
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (IsModifier(key) != modifiers)
            {
                continue;
            }

            var tap = tapped.Contains(raylibKey);
            if (downs && (Raylib.IsKeyPressed(raylibKey) || tap || (IsRepeating(raylibKey) && Raylib.IsKeyPressedRepeat(raylibKey))))
            {
                queue.Enqueue(InputEvent.KeyDown(key));
            }

            if (ups && (Raylib.IsKeyReleased(raylibKey) || (tap && !Raylib.IsKeyDown(raylibKey))))
            {
                queue.Enqueue(InputEvent.KeyUp(key));
            }
        }
    }

    private static bool IsModifier(Key key) => key is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    /// <summary>Queues a typed Unicode code point; characters beyond the 16-bit range arrive as their surrogate pair.</summary>
    internal static void EnqueueCharacter(InputQueue queue, int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            return;
        }

        if (codepoint < 0x10000)
        {
            queue.Enqueue(InputEvent.Text((char)codepoint));
            return;
        }

        var pair = char.ConvertFromUtf32(codepoint);
        queue.Enqueue(InputEvent.Text(pair[0]));
        queue.Enqueue(InputEvent.Text(pair[1]));
    }

    /// <summary>The Raylib key for an engine key, or <see cref="KeyboardKey.Null"/>.</summary>
    internal static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in KeyMap)
        {
            if (k == key)
            {
                return r;
            }
        }

        return KeyboardKey.Null;
    }

    private static bool IsRepeating(KeyboardKey key) => Array.IndexOf(Repeating, key) >= 0;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Enter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        };

        // The enum ranges A..Z, 0..9 and F1..F12 run in the same order in both.
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. map];
    }
}
