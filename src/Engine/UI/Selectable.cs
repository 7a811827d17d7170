using engine.input;

namespace engine.ui;

/// <summary>Base of the widgets the player presses (buttons, toggles, text fields): interactable flag and state tints.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Real seconds after a widget appears during which a press that begins on it does not activate it: a quick tap
    /// aimed at what was there a moment before (a daub on a cell the lobby just replaced) must not buy or close anything.
    /// </summary>
    public const float SETTLE_SECONDS = 0.5f;

    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;

    /// <summary>The graphic tinted by state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>
    /// Where the keyboard focus reaches this widget: lower orders first, equal ones top-down and left to right;
    /// negative keeps the focus off it.
    /// </summary>
    public int FocusOrder { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyState();
        }
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (pointerDown && pointerInside)
            {
                return SelectionState.Pressed;
            }

            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when this widget and every canvas group above it let the player interact.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var node = GameObject; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    public override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>The unscaled time this widget last appeared (was enabled in the hierarchy).</summary>
    public float ShownAt { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether a press that began at <paramref name="pressTime"/> (unscaled seconds) may activate this widget.</summary>
    public bool AcceptsPressBegunAt(float pressTime) => pressTime >= ShownAt + SETTLE_SECONDS;

    public override void OnEnable()
    {
        ShownAt = gameObject is null ? float.NegativeInfinity : Time.UnscaledSeconds;
        ApplyState();
    }

    public override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        ApplyState();
    }

    public override void LateUpdate() => ApplyState();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyState();
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void ApplyState()
    {
        // Components may be added in any order: find the graphic once it exists.
        TargetGraphic ??= gameObject is null ? null : GetComponent<Graphic>();
        if (TargetGraphic is null)
        {
            return;
        }

        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
    }
}
