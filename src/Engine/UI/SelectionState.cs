namespace engine.ui;

/// <summary>The visual state of a selectable widget.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
