/*
 * Checks the two translations at the input boundary, both without a window: typed code points into
 * text events on an InputQueue, and engine keys into Raylib's key codes.
 */
using engine.input;
using engine.raylib.input;
using Raylib_cs;

namespace engine.raylib.tests.input;

/// <summary>Mapping of Raylib keys and typed characters to engine input.</summary>
public sealed class RaylibInputTests
{
    /// <summary>
    /// 0x1F600 does not fit one UTF-16 unit, so it arrives as two events, high surrogate first. A
    /// lone surrogate such as 0xD800 is no character and is dropped like the control codes.
    /// </summary>
    [Theory]
    [InlineData(0x41, new[] { 'A' })]
    [InlineData(0xE9, new[] { 'é' })]
    [InlineData(0x1F600, new[] { '\uD83D', '\uDE00' })]
    [InlineData(0x0A, new char[0])]
    [InlineData(0x7F, new char[0])]
    [InlineData(0xD800, new char[0])]
    public void Typed_code_points_become_text_events_and_control_characters_are_dropped(int codepoint, char[] expected)
    {
        var queue = new InputQueue();
        RaylibInput.EnqueueCharacter(queue, codepoint);
        var buffer = Array.Empty<InputEvent>();
        var count = queue.Drain(ref buffer);
        // Drain may replace the buffer it is given, and only the first count entries belong to
        // this call.
        var events = buffer.Take(count).ToArray();
        Assert.Equal(expected, events.Select(e => e.Character).ToArray());
        Assert.All(events, e => Assert.Equal(InputEventKind.Text, e.Kind));
    }

    [Theory]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.Q, KeyboardKey.Q)]
    [InlineData(Key.Digit7, KeyboardKey.Seven)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    public void Engine_keys_map_to_the_same_raylib_keys(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, RaylibInput.ToRaylib(key));
    }
}
