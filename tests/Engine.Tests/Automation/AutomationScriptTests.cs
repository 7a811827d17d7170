/*
 * Checks the text side of automation: how AutomationScript.Parse turns lines into typed steps, how
 * it reports bad lines, and how KeyNames reads key names. No host is involved, since parsing needs
 * only the text and a file name for messages. Parsing does not stop at the first mistake; it
 * gathers one error for each bad line and throws them together.
 */
using engine.automation;
using engine.input;

namespace Engine.Tests.Automation;

public class AutomationScriptTests
{
    [Fact]
    public void Every_step_kind_parses_with_comments_and_blank_lines_skipped()
    {
        var script = AutomationScript.Parse(
            """
            # open the gallery
            wait-scene Gallery

              wait-object Canvas/Play Button
            click Canvas/Play Button
            drag Canvas/Scroll View -12.5 300
            type hello  world
            key escape
            wait 0.5
            timeout 20
            screenshot shots/after click.png
            quit
            """);

        var s = script.Steps;
        Assert.Equal(
            [AutomationStepKind.WaitScene, AutomationStepKind.WaitObject, AutomationStepKind.Click, AutomationStepKind.Drag,
             AutomationStepKind.Type, AutomationStepKind.Key, AutomationStepKind.Wait, AutomationStepKind.Timeout,
             AutomationStepKind.Screenshot, AutomationStepKind.Quit],
            s.Select(x => x.Kind));
        Assert.Equal(2, s[0].Line);
        Assert.Equal(4, s[1].Line);
        Assert.Equal("Canvas/Play Button", s[2].Argument);
        // A drag takes its last two words as the offsets and everything before them as the path,
        // which keeps "Scroll View" whole.
        Assert.Equal(("Canvas/Scroll View", -12.5f, 300f), (s[3].Argument, s[3].Dx, s[3].Dy));
        // Typed text is kept exactly, including the double space.
        Assert.Equal("hello  world", s[4].Argument);
        Assert.Equal(Key.Escape, s[5].Key);
        Assert.Equal(0.5f, s[6].Number);
        Assert.Equal("shots/after click.png", s[8].Argument);
    }

    [Fact]
    public void Errors_name_every_bad_line_by_number()
    {
        var error = Assert.Throws<AutomationParseException>(() => AutomationScript.Parse(
            """
            wait-scene Map
            clik Button
            # fine
            wait soon
            key Hyper
            drag Panel 10
            click
            wait -1
            quit now
            """,
            "flow.txt"));

        Assert.Equal(7, error.Errors.Count);
        Assert.StartsWith("flow.txt:2: unknown step \"clik\"", error.Errors[0]);
        Assert.StartsWith("flow.txt:4:", error.Errors[1]);
        Assert.StartsWith("flow.txt:5: unknown key \"Hyper\"", error.Errors[2]);
        Assert.StartsWith("flow.txt:6: drag needs", error.Errors[3]);
        Assert.StartsWith("flow.txt:7: click needs an object path", error.Errors[4]);
        Assert.StartsWith("flow.txt:8:", error.Errors[5]);
        Assert.StartsWith("flow.txt:9: quit takes no argument", error.Errors[6]);
        Assert.Contains("flow.txt:5", error.Message);
    }

    /// <summary>
    /// A single digit names the key with that digit, so "7" gives Digit7 and is not read as an enum
    /// value.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("ENTER", Key.Enter)]
    [InlineData("return", Key.Enter)]
    [InlineData("Backspace", Key.Backspace)]
    [InlineData("Left", Key.Left)]
    [InlineData("a", Key.A)]
    [InlineData("7", Key.Digit7)]
    [InlineData("F12", Key.F12)]
    public void Key_names_are_read_case_insensitively_with_common_aliases(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse would accept both "12" and "None", so KeyNames has to turn them down itself.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("None")]
    [InlineData("")]
    public void Numbers_and_none_are_not_key_names(string name) => Assert.False(KeyNames.TryParse(name, out _));
}
