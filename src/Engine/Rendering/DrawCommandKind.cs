namespace engine.rendering;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A solid rectangle in <see cref="DrawCommand.Color"/>.</summary>
    FillRect = 0,

    /// <summary>A solid rectangle with corners of <see cref="DrawCommand.Radius"/>.</summary>
    RoundedRect = 1,

    /// <summary>The outline of a rectangle, <see cref="DrawCommand.Thickness"/> wide, drawn inside its edges.</summary>
    RectOutline = 2,

    /// <summary>A part of a texture, tinted, possibly partly filled.</summary>
    Sprite = 3,

    /// <summary>A string laid out inside a rectangle.</summary>
    Text = 4,

    /// <summary>Start clipping to <see cref="DrawCommand.Rect"/> (already intersected with any enclosing clip).</summary>
    PushClip = 5,

    /// <summary>End the innermost clip; when <see cref="DrawCommand.HasClip"/> the enclosing clip <see cref="DrawCommand.Rect"/> applies again.</summary>
    PopClip = 6,

    /// <summary>
    /// The commands up to the matching <see cref="EndBuffer"/> (same <see cref="DrawCommand.BufferId"/>) form a
    /// buffered subtree within <see cref="DrawCommand.Rect"/>; a backend may draw them from a cached texture.
    /// </summary>
    BeginBuffer = 7,

    /// <summary>Ends the buffered subtree of the same <see cref="DrawCommand.BufferId"/>.</summary>
    EndBuffer = 8,
}
