namespace engine.automation;

/// <summary>An automation script that cannot be run; the message lists every bad line.</summary>
public sealed class AutomationParseException : Exception
{
    public AutomationParseException(IReadOnlyList<string> errors)
        : base("The automation script has errors:" + Environment.NewLine + string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<string> Errors { get; }
}
