using System.Numerics;
using engine.rendering;
using engine.ui;

namespace engine.input;

/// <summary>
/// Input of one running game: the queue the host fills, the per-frame key and pointer state game code polls,
/// and the dispatch of pointer and keyboard events to the UI (once per frame, before Update).
/// </summary>
/// <remarks>
/// A press goes to the topmost pointer-catching graphic (see <see cref="UISystem.Raycast"/>) and from there to the
/// nearest object up the tree with a handler. A click needs the press and release on the same handler without a
/// drag in between. Moving a press further than <see cref="DragThreshold"/> starts a drag of the nearest drag
/// handler, which cancels the press of anything else (a button inside a scroll view).
/// </remarks>
public sealed class InputSystem
{
    private const int KeyCount = (int)Key.F12 + 1;

    private readonly EngineContext context;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly bool[] buttonsHeld = new bool[3];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsUp = new bool[3];
    private readonly System.Text.StringBuilder typed = new();
    private readonly PointerEventData pointer = new();
    private InputEvent[] buffer = new InputEvent[64];
    private GameObject? hovered;
    private GameObject? selected;
    private GameObject? clickTarget;
    private string inputString = string.Empty;
    private bool anyKeyDown;

    private InputSystem(EngineContext context)
    {
        this.context = context;
        context.AddPreUpdateStage(Dispatch);
    }

    /// <summary>Where the host, tests and scripts put raw events; drained once per frame.</summary>
    public InputQueue Queue { get; } = new();

    /// <summary>How far (canvas units) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Pointer position in world units (origin at the canvas centre, y up).</summary>
    public Vector2 PointerPosition => pointer.Position;

    /// <summary>Pointer position on the canvas (y down).</summary>
    public Vector2 PointerCanvasPosition => pointer.CanvasPosition;

    /// <summary>The topmost pointer-catching object under the pointer as of its last event; null over empty space.</summary>
    public GameObject? PointerTarget => pointer.CurrentTarget is { IsDestroyed: false } target ? target : null;

    /// <summary>True while the pointer is over a graphic that catches it (so a tap there is meant for the UI).</summary>
    public bool IsPointerOverUI => PointerTarget is not null;

    /// <summary>The characters typed this frame.</summary>
    public string InputString => inputString;

    /// <summary>True in a frame in which any key or button went down.</summary>
    public bool AnyKeyDown => anyKeyDown;

    /// <summary>
    /// Every key that goes down while no text field is being edited, in the order pressed, after the focus has
    /// used its navigation keys: the game's own shortcuts (a ticket's claim, a lobby's ticket count) listen here.
    /// </summary>
    public event Action<Key>? KeyPressed;

    /// <summary>The keyboard focus: Tab, the arrows, Enter and Space over the reachable widgets.</summary>
    public FocusNavigator Focus => FocusNavigator.Of(context);

    /// <summary>The object holding the keyboard focus (a text field being edited), if any.</summary>
    public GameObject? Selected => selected;

    /// <summary>The input system of a game, created and hooked into its frame loop on first use.</summary>
    public static InputSystem Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var system = context.GetService<InputSystem>();
        if (system is null)
        {
            system = new InputSystem(context);
            context.SetService(system);
        }

        return system;
    }

    public bool GetKey(Key key) => IsValid(key) && held[(int)key];

    /// <summary>True in the frame the key went down (the back key: <c>GetKeyDown(Key.Escape)</c>).</summary>
    public bool GetKeyDown(Key key) => IsValid(key) && down[(int)key];

    public bool GetKeyUp(Key key) => IsValid(key) && up[(int)key];

    public bool GetMouseButton(int button) => (uint)button < 3 && buttonsHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && buttonsDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && buttonsUp[button];

    /// <summary>Gives the keyboard focus to an object (null clears it), telling the old and new holders.</summary>
    public void SetSelected(GameObject? target)
    {
        if (ReferenceEquals(target, selected))
        {
            return;
        }

        var previous = selected;
        selected = target;
        if (previous is not null && !previous.IsDestroyed)
        {
            Send<IDeselectHandler>(previous, static (h, e) => h.OnDeselect(e));
        }

        if (target is not null)
        {
            Send<ISelectHandler>(target, static (h, e) => h.OnSelect(e));
        }
    }

    /// <summary>Presses an object from the keyboard as a click would: down, up and click, to its nearest handlers.</summary>
    public void PressFromKeyboard(GameObject target)
    {
        Send<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e));
        Send<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
        Send<IPointerClickHandler>(target, static (h, e) => h.OnPointerClick(e));
    }

    /// <summary>Drains the queue and dispatches its events; runs as the frame's first stage.</summary>
    internal void Dispatch()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        anyKeyDown = false;
        typed.Clear();
        if (selected is not null && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            SetSelected(null);
        }

        var count = Queue.Drain(ref buffer);
        for (var i = 0; i < count; i++)
        {
            try
            {
                Handle(in buffer[i]);
            }
            catch (Exception error)
            {
                context.Log.Error($"Handling {buffer[i].Kind} failed: {error.Message}", error);
            }
        }

        inputString = typed.Length == 0 ? string.Empty : typed.ToString();
    }

    private void Handle(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                MovePointer(e.Position);
                Focus.PointerUsed(null);
                break;
            case InputEventKind.PointerDown:
                MovePointer(e.Position);
                Press(e.Button);
                Focus.PointerUsed(pointer.CurrentTarget);
                break;
            case InputEventKind.PointerUp:
                MovePointer(e.Position);
                Release(e.Button);
                break;
            case InputEventKind.Wheel:
                MovePointer(e.Position);
                Scroll(e.Delta);
                break;
            case InputEventKind.KeyDown:
                if (IsValid(e.Key))
                {
                    held[(int)e.Key] = true;
                    down[(int)e.Key] = true;
                    anyKeyDown = true;
                }

                if (selected is not null)
                {
                    SendKey(selected, e.Key);
                }

                var editing = selected?.GetComponent<InputField>() is not null;
                var navigated = Focus.HandleKey(e.Key, GetKey(Key.LeftShift) || GetKey(Key.RightShift), this);
                if (!editing && !navigated)
                {
                    KeyPressed?.Invoke(e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                if (IsValid(e.Key))
                {
                    held[(int)e.Key] = false;
                    up[(int)e.Key] = true;
                }

                break;
            case InputEventKind.Text:
                typed.Append(e.Character);
                if (selected is not null)
                {
                    SendText(selected, e.Character);
                }

                break;
        }
    }

    private void MovePointer(Vector2 canvasPosition)
    {
        var world = CanvasSpace.CanvasToWorld(canvasPosition);
        pointer.Delta = world - pointer.Position;
        pointer.Position = world;
        pointer.CanvasPosition = canvasPosition;
        var target = UISystem.Of(context).Raycast(canvasPosition);
        pointer.CurrentTarget = target;
        UpdateHover(target);

        if (!pointer.IsPressed || pointer.Delta == Vector2.Zero)
        {
            return;
        }

        if (!pointer.Dragging && pointer.PointerDrag is not null
            && Vector2.Distance(world, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            if (!ReferenceEquals(pointer.PointerPress, pointer.PointerDrag) && pointer.PointerPress is not null)
            {
                // The drag takes the press over: whatever was pressed lets go and will not be clicked.
                Send<IPointerUpHandler>(pointer.PointerPress, static (h, e) => h.OnPointerUp(e));
                pointer.PointerPress = null;
                pointer.EligibleForClick = false;
                clickTarget = null;
            }

            Send<IBeginDragHandler>(pointer.PointerDrag, static (h, e) => h.OnBeginDrag(e));
        }

        if (pointer.Dragging && pointer.PointerDrag is not null)
        {
            Send<IDragHandler>(pointer.PointerDrag, static (h, e) => h.OnDrag(e));
        }
    }

    private void Press(int button)
    {
        if ((uint)button < 3)
        {
            buttonsHeld[button] = true;
            buttonsDown[button] = true;
        }

        anyKeyDown = true;
        if (button != 0 || pointer.IsPressed)
        {
            return;
        }

        var target = pointer.CurrentTarget;
        pointer.IsPressed = true;
        pointer.Button = button;
        pointer.PressPosition = pointer.Position;
        pointer.PressTime = context.Time.UnscaledSeconds;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        pointer.Delta = Vector2.Zero;

        SetSelected(FindHandler<ISelectHandler>(target));

        var downHandler = FindHandler<IPointerDownHandler>(target);
        clickTarget = FindHandler<IPointerClickHandler>(target);
        pointer.PointerPress = downHandler ?? clickTarget;
        if (downHandler is not null)
        {
            Send<IPointerDownHandler>(downHandler, static (h, e) => h.OnPointerDown(e));
        }

        pointer.PointerDrag = FindHandler<IDragHandler>(target);
        if (pointer.PointerDrag is not null)
        {
            Send<IInitializePotentialDragHandler>(pointer.PointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    private void Release(int button)
    {
        if ((uint)button < 3)
        {
            buttonsHeld[button] = false;
            buttonsUp[button] = true;
        }

        if (button != 0 || !pointer.IsPressed)
        {
            return;
        }

        pointer.IsPressed = false;
        var press = pointer.PointerPress;
        if (press is not null)
        {
            Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        }

        var releasedOver = FindHandler<IPointerClickHandler>(pointer.CurrentTarget);
        if (pointer.EligibleForClick && clickTarget is not null && ReferenceEquals(releasedOver, clickTarget) && IsSettled(clickTarget))
        {
            Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        }

        if (pointer.Dragging && pointer.PointerDrag is not null)
        {
            Send<IEndDragHandler>(pointer.PointerDrag, static (h, e) => h.OnEndDrag(e));
        }

        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        clickTarget = null;
    }

    // A press that began before the widget appeared, or just after, is no click on it.
    private bool IsSettled(GameObject target) => target.GetComponent<engine.ui.Selectable>() is not { } selectable || selectable.AcceptsPressBegunAt(pointer.PressTime);

    private void Scroll(Vector2 delta)
    {
        var handler = FindHandler<IScrollHandler>(pointer.CurrentTarget);
        if (handler is null)
        {
            return;
        }

        pointer.ScrollDelta = delta;
        Send<IScrollHandler>(handler, static (h, e) => h.OnScroll(e));
        pointer.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(GameObject? target)
    {
        if (ReferenceEquals(target, hovered))
        {
            return;
        }

        var previous = hovered;
        hovered = target;

        // Exit the objects no longer under the pointer, innermost first; enter the new ones, outermost first.
        for (var node = previous; node is not null; node = node.Parent)
        {
            if (!IsSelfOrAncestor(node, target) && !node.IsDestroyed)
            {
                Send<IPointerExitHandler>(node, static (h, e) => h.OnPointerExit(e), bubble: false);
            }
        }

        EnterFromTop(target, previous);
    }

    private void EnterFromTop(GameObject? node, GameObject? previous)
    {
        if (node is null || IsSelfOrAncestor(node, previous))
        {
            return;
        }

        EnterFromTop(node.Parent, previous);
        Send<IPointerEnterHandler>(node, static (h, e) => h.OnPointerEnter(e), bubble: false);
    }

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject? of)
    {
        for (var node = of; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, candidate))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return node;
                }
            }
        }

        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call, bool bubble = true)
        where T : class
    {
        var node = bubble ? FindHandler<T>(target) : target;
        if (node is null)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, pointer);
                }
                catch (Exception error)
                {
                    context.Log.Error($"{typeof(T).Name} on {components[i]} failed: {error.Message}", error);
                }
            }
        }
    }

    private void SendKey(GameObject target, Key key)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IKeyboardHandler handler && components[i].IsActiveAndEnabled)
            {
                handler.OnKeyDown(key);
            }
        }
    }

    private void SendText(GameObject target, char character)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IKeyboardHandler handler && components[i].IsActiveAndEnabled)
            {
                handler.OnTextInput(character);
            }
        }
    }

    private static bool IsValid(Key key) => key > Key.None && (int)key < KeyCount;
}
