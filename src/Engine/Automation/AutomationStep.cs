using engine.input;

namespace engine.automation;

/// <summary>One parsed line of an automation script.</summary>
/// <param name="Argument">The scene name, object path, text or file of the step.</param>
/// <param name="Number">Seconds for wait/timeout.</param>
/// <param name="Dx">Horizontal drag distance, canvas units (right positive).</param>
/// <param name="Dy">Vertical drag distance, canvas units (down positive).</param>
/// <param name="TextSource">For click-all: the pattern of the objects whose shown text a target must show too.</param>
/// <param name="Child">For click-all: a path below each target that must be live for it to be clicked.</param>
/// <param name="Modifier">For key: a key held around it (Shift of "Shift+Tab"), or none.</param>
/// <param name="Jump">For repeat-until the index of its "end", for "end" the index of its "repeat-until".</param>
public sealed record AutomationStep(
    AutomationStepKind Kind,
    int Line,
    string Source,
    string Argument = "",
    float Number = 0f,
    float Dx = 0f,
    float Dy = 0f,
    Key Key = Key.None,
    Key Modifier = Key.None,
    string? TextSource = null,
    string? Child = null,
    int Jump = -1)
{
    /// <summary>How the step is named in messages: its line number and text.</summary>
    public string Describe() => $"line {Line}: {Source}";
}
