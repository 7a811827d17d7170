/*
 * Turns a key name into a Key in three steps, where the first match wins: a table of aliases, then
 * single digits, then the names in the Key enum itself.
 */
namespace engine.input;

/// <summary>Parses key names as written in automation scripts ("Escape", "Enter", "Left", "A", "5", "F1"), case-insensitively.</summary>
public static class KeyNames
{
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        var text = name.Trim();
        key = text.ToLowerInvariant() switch
        {
            "esc" or "back" => Key.Escape,
            "return" => Key.Enter,
            "del" => Key.Delete,
            "ins" => Key.Insert,
            "pgup" => Key.PageUp,
            "pgdn" or "pgdown" => Key.PageDown,
            "leftarrow" or "arrowleft" => Key.Left,
            "rightarrow" or "arrowright" => Key.Right,
            "uparrow" or "arrowup" => Key.Up,
            "downarrow" or "arrowdown" => Key.Down,
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            _ => Key.None,
        };
        if (key != Key.None)
        {
            return true;
        }

        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            // Counts up from Digit0, so '7' gives Digit0 + 7; this needs the digit keys to be
            // consecutive in Key.
            key = Key.Digit0 + (text[0] - '0');
            return true;
        }

        // Enum.TryParse also accepts numbers, so text such as "12" is turned down here; key may
        // then hold that number, so read it only after a true result.
        return Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key)
            && !int.TryParse(text, out _);
    }
}
