namespace veltrane.ui;

/// <summary>The kinds of button the game shows: the one main action, a second choice, confirm, cancel, and a quiet one.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Positive,
    Negative,
    Quiet,
}
