/*
 * Turns the text of an automation script into an ordered list of steps, or fails with one
 * exception holding the collected errors. Parse walks the lines and hands each non-blank,
 * non-comment one to TryParseLine, which picks the step kind from the first word and leaves the
 * longer grammars to ParseClickAll and ParseDrag. LinkLoops then runs over the finished list,
 * because a loop's jump targets are list indexes that are known only once the steps are in place.
 * No state is shared between calls.
 */
using System.Globalization;
using engine.input;

namespace engine.automation;

/// <summary>A parsed automation script: a plain-text file with one step a line and "#" comment lines.</summary>
public sealed class AutomationScript
{
    /// <summary>
    /// Reached only from Parse once the error list is empty, so in an instance each loop step
    /// already has its Jump set.
    /// </summary>
    private AutomationScript(string name, IReadOnlyList<AutomationStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    /// <summary>The file name (or label) used in messages.</summary>
    public string Name { get; }

    /// <summary>
    /// Script order, without blank and comment lines, so an index here is not a line number. Jump
    /// values index this list: dropping or reordering entries would break loops.
    /// </summary>
    public IReadOnlyList<AutomationStep> Steps { get; }

    public static AutomationScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses a script; every malformed line is reported, with its number, in one exception.</summary>
    /// <exception cref="AutomationParseException">One or more lines are malformed.</exception>
    public static AutomationScript Parse(string text, string name = "script")
    {
        var steps = new List<AutomationStep>();
        var errors = new List<string>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = lines[i].Trim();
            // The length test must come first, since source[0] would throw on a blank line. Only a
            // leading "#" makes a comment; later in a line it belongs to the argument.
            if (source.Length == 0 || source[0] == '#')
            {
                continue;
            }

            if (TryParseLine(source, i + 1, out var step, out var error))
            {
                steps.Add(step);
            }
            else
            {
                errors.Add($"{name}:{i + 1}: {error} in \"{source}\"");
            }
        }

        // Must run before the error check so that unpaired loops land in the same exception.
        // Malformed lines are absent from the list, so a "repeat-until" without a path also gets
        // its "end" reported as unpaired.
        LinkLoops(steps, errors, name);
        if (errors.Count > 0)
        {
            throw new AutomationParseException(errors);
        }

        return new AutomationScript(name, steps);
    }

    /// <summary>
    /// Expects a trimmed, non-empty line. On false, step is null and only error is meaningful.
    /// </summary>
    private static bool TryParseLine(string source, int line, out AutomationStep step, out string error)
    {
        step = null!;
        error = string.Empty;
        // Splits at the first space or tab: "drag Panel/Slider 200 0" gives command "drag" and
        // rest "Panel/Slider 200 0". Only the command is matched without regard to case; rest
        // keeps its casing.
        var space = source.IndexOfAny([' ', '\t']);
        var command = space < 0 ? source : source[..space];
        var rest = space < 0 ? string.Empty : source[(space + 1)..].Trim();

        switch (command.ToLowerInvariant())
        {
            case "wait-scene":
                return Required(AutomationStepKind.WaitScene, "a scene name", out step, out error);
            case "click-all":
                return ParseClickAll(source, line, rest, out step, out error);
            case "repeat-until":
                return Required(AutomationStepKind.RepeatUntil, "an object path", out step, out error);
            case "end":
                if (rest.Length > 0)
                {
                    error = "end takes no argument";
                    return false;
                }

                step = new AutomationStep(AutomationStepKind.End, line, source);
                return true;
            case "wait-object":
                return Required(AutomationStepKind.WaitObject, "an object path", out step, out error);
            case "click":
                return Required(AutomationStepKind.Click, "an object path", out step, out error);
            case "screenshot":
                return Required(AutomationStepKind.Screenshot, "a file name", out step, out error);
            case "type":
                // The text is everything after the first space, kept as written (inner spaces included).
                var typed = space < 0 ? string.Empty : source[(space + 1)..];
                // Only the one separator is removed, so "type", two spaces and "a" yields a space
                // and "a". Trailing spaces were already trimmed by Parse.
                if (typed.Length == 0)
                {
                    error = "type needs the text to type";
                    return false;
                }

                step = new AutomationStep(AutomationStepKind.Type, line, source, typed);
                return true;
            case "key":
                // "Shift+Tab": the modifier is held around the key.
                var plus = rest.LastIndexOf('+');
                var modifier = Key.None;
                // "Shift+Tab" has its plus at 5, giving modifier "Shift" and key "Tab". With no
                // plus (-1) or a leading one (0) this test is skipped, modifier stays None and the
                // whole of rest is read as the key name.
                if (plus > 0 && !KeyNames.TryParse(rest[..plus], out modifier))
                {
                    error = $"unknown key \"{rest[..plus]}\"";
                    return false;
                }

                if (!KeyNames.TryParse(plus > 0 ? rest[(plus + 1)..] : rest, out var key))
                {
                    error = rest.Length == 0 ? "key needs a key name" : $"unknown key \"{rest}\"";
                    return false;
                }

                step = new AutomationStep(AutomationStepKind.Key, line, source, rest, Key: key, Modifier: modifier);
                return true;
            case "wait":
            case "timeout":
                if (!TryNumber(rest, out var seconds) || seconds < 0f)
                {
                    error = $"{command} needs a number of seconds (0 or more)";
                    return false;
                }

                // command still has the casing of the script, so "WAIT" reaches this line and the
                // comparison must ignore case too.
                var kind = command.Equals("wait", StringComparison.OrdinalIgnoreCase) ? AutomationStepKind.Wait : AutomationStepKind.Timeout;
                step = new AutomationStep(kind, line, source, Number: seconds);
                return true;
            case "drag":
                return ParseDrag(source, line, rest, out step, out error);
            case "quit":
                if (rest.Length > 0)
                {
                    error = "quit takes no argument";
                    return false;
                }

                step = new AutomationStep(AutomationStepKind.Quit, line, source);
                return true;
            default:
                error = $"unknown step \"{command}\"";
                return false;
        }

        // Keeps rest whole, so paths with spaces survive and the "or" alternatives of
        // "repeat-until" stay unsplit in Argument. It needs its own out parameters because a local
        // function cannot capture those of the enclosing method.
        bool Required(AutomationStepKind kind, string what, out AutomationStep parsed, out string message)
        {
            parsed = null!;
            message = string.Empty;
            if (rest.Length == 0)
            {
                message = $"{command} needs {what}";
                return false;
            }

            parsed = new AutomationStep(kind, line, source, rest);
            return true;
        }
    }

    private static bool ParseClickAll(string source, int line, string rest, out AutomationStep step, out string error)
    {
        step = null!;
        // Set up front so that each early return carries it; it remains set on success, when Parse
        // does not read it.
        error = "click-all needs a path pattern, optionally followed by \"with CHILD\" and \"text-of PATTERN\"";
        var words = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        string? pattern = null, child = null, textSource = null;
        for (var i = 0; i < words.Length; i++)
        {
            if (words[i] is "with" or "text-of")
            {
                if (i + 1 >= words.Length)
                {
                    return false;
                }

                if (words[i] == "with")
                {
                    // Advancing i consumes the value, which would otherwise be taken as a pattern
                    // on the next pass.
                    child = words[++i];
                }
                else
                {
                    textSource = words[++i];
                }
            }
            else if (pattern is null)
            {
                pattern = words[i];
            }
            else
            {
                // A second bare word is refused, so unlike in "drag" or "click" a pattern here
                // cannot contain spaces.
                return false;
            }
        }

        if (pattern is null)
        {
            return false;
        }

        step = new AutomationStep(AutomationStepKind.ClickAll, line, source, pattern, TextSource: textSource, Child: child);
        return true;
    }

    /// <summary>Pairs every "repeat-until" with its "end", innermost first, and reports the ones left unpaired.</summary>
    private static void LinkLoops(List<AutomationStep> steps, List<string> errors, string name)
    {
        // Holds the indexes of loops still open, innermost on top. With repeat-until at 0 and 2
        // and end at 4 and 5, the pairs become 2-4 and 0-5.
        var open = new Stack<int>();
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].Kind == AutomationStepKind.RepeatUntil)
            {
                open.Push(i);
            }
            else if (steps[i].Kind == AutomationStepKind.End)
            {
                if (open.Count == 0)
                {
                    errors.Add($"{name}:{steps[i].Line}: end without a repeat-until in \"{steps[i].Source}\"");
                    continue;
                }

                var start = open.Pop();
                // Steps are records, so each is replaced by a copy at the same index; the list
                // keeps its length and stored indexes stay valid.
                steps[start] = steps[start] with { Jump = i };
                steps[i] = steps[i] with { Jump = start };
            }
        }

        foreach (var start in open)
        {
            errors.Add($"{name}:{steps[start].Line}: repeat-until without an end in \"{steps[start].Source}\"");
        }
    }

    private static bool ParseDrag(string source, int line, string rest, out AutomationStep step, out string error)
    {
        step = null!;
        error = "drag needs an object path and two distances, as in \"drag Panel/Slider 200 0\"";

        // The path may hold spaces; the distances are the last two words.
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // The length test guards the two indexes from the end, and three words leave at least one
        // for the path.
        if (parts.Length < 3 || !TryNumber(parts[^2], out var dx) || !TryNumber(parts[^1], out var dy))
        {
            return false;
        }

        // Searching from the right keeps numbers in the path apart from the distances. For "Row 5
        // 5 5" dyStart is 8, dxStart is 6 and the path is "Row 5". Slicing rest, instead of
        // joining parts, preserves the path's inner spacing.
        var dyStart = rest.LastIndexOf(parts[^1], StringComparison.Ordinal);
        var dxStart = rest.LastIndexOf(parts[^2], dyStart - 1, StringComparison.Ordinal);
        step = new AutomationStep(AutomationStepKind.Drag, line, source, rest[..dxStart].Trim(), Dx: dx, Dy: dy);
        return true;
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. The finite check turns
    /// away "NaN" and "Infinity", which float.TryParse accepts.
    /// </summary>
    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
