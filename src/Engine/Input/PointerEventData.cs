using System.Numerics;

namespace engine.input;

/// <summary>
/// The state of the pointer handed to UI handlers. Positions are in world units (origin at the canvas centre,
/// y up, like transforms); the canvas positions (y down) are given for drawing and scripts.
/// </summary>
/// <remarks>One instance is reused for the whole run: copy what must outlive the call.</remarks>
public sealed class PointerEventData
{
    /// <summary>Current pointer position in world units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event, in world units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started, in world units.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Current pointer position on the canvas (y down).</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>Mouse button of the press: 0 left, 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>Wheel movement of a scroll event; positive Y moves the content up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost object under the pointer when the event happened.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>The object that received the press (the down or click handler), until released or a drag takes over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, if a drag handler was found under the press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press turned into a drag of something else, which cancels the click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event; informational only.</summary>
    public bool Used { get; set; }

    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public float PressTime { get; internal set; }
}
