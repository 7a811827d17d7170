using System.Numerics;
using engine.rendering;
using engine.ui;

namespace engine.input;

/// <summary>
/// Keyboard focus over the widgets a press would reach: Tab and Shift+Tab walk them top-down and left to right (a
/// widget's <see cref="Selectable.FocusOrder"/> goes first), the arrows move to the nearest one that way (grids and
/// lists), Enter and Space press the focused one as a click would. A ring marks the focus; it hides while the mouse
/// is used and comes back at the first key.
/// </summary>
public sealed class FocusNavigator
{
    // Centres this close vertically count as one row of the reading order.
    private const float ROW_TOLERANCE = 24f;

    private readonly EngineContext context;
    private readonly List<Selectable> found = [];
    private readonly List<(Selectable Widget, Rect Bounds)> candidates = [];
    private Selectable? focused;

    private FocusNavigator(EngineContext context) => this.context = context;

    /// <summary>The focused widget, or null.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } widget && widget.GameObject.ActiveInHierarchy ? widget : null;

    /// <summary>True while the ring shows: since the last navigation key, until the mouse is used.</summary>
    public bool RingVisible { get; private set; }

    public Color RingColor { get; set; } = Color.White;

    public float RingWidth { get; set; } = 5f;

    /// <summary>Canvas units between the widget's edge and the ring.</summary>
    public float RingPadding { get; set; } = 6f;

    public float RingRadius { get; set; } = 14f;

    /// <summary>The navigator of a game, created on first use.</summary>
    public static FocusNavigator Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var navigator = context.GetService<FocusNavigator>();
        if (navigator is null)
        {
            navigator = new FocusNavigator(context);
            context.SetService(navigator);
        }

        return navigator;
    }

    /// <summary>The navigator if the game has made one (drawing does not create it).</summary>
    public static FocusNavigator? Find(EngineContext context) => context.GetService<FocusNavigator>();

    /// <summary>Moves the focus (null clears it); <paramref name="showRing"/> as after a key.</summary>
    public void Focus(Selectable? widget, bool showRing = true)
    {
        focused = widget;
        if (showRing)
        {
            RingVisible = widget is not null;
        }
    }

    /// <summary>The reachable widgets in focus order: interactable, live and the first thing a press at their centre meets.</summary>
    public IReadOnlyList<Selectable> Order()
    {
        Collect();
        return [.. candidates.Select(c => c.Widget)];
    }

    /// <summary>The focused widget's ring on the canvas, when it shows and the widget can be reached.</summary>
    public bool TryGetRing(out Rect ring)
    {
        ring = Rect.Empty;
        if (!RingVisible || Focused is not { } widget || !IsUncovered(widget, out var bounds))
        {
            return false;
        }

        ring = new Rect(bounds.X - RingPadding, bounds.Y - RingPadding, bounds.Width + (RingPadding * 2f), bounds.Height + (RingPadding * 2f));
        return true;
    }

    /// <summary>Draws the ring over everything else.</summary>
    public void DrawRing(DrawList drawList)
    {
        if (TryGetRing(out var ring))
        {
            drawList.RectOutline(ring, RingWidth, RingColor, 0f, RingRadius);
        }
    }

    /// <summary>The mouse was used: the ring hides until the next key; a press also moves the focus to what it pressed.</summary>
    internal void PointerUsed(GameObject? pressed)
    {
        RingVisible = false;
        if (pressed is not null && FindSelectable(pressed) is { } widget)
        {
            focused = widget;
        }
    }

    /// <summary>A key went down; true when it was a navigation key and has been used.</summary>
    internal bool HandleKey(Key key, bool shift, InputSystem input)
    {
        // A text field being edited keeps every key but Tab.
        if (input.Selected?.GetComponent<InputField>() is not null && key != Key.Tab)
        {
            return false;
        }

        switch (key)
        {
            case Key.Tab:
                Step(shift ? -1 : 1);
                return true;
            case Key.Left:
                Move(new Vector2(-1f, 0f));
                return true;
            case Key.Right:
                Move(new Vector2(1f, 0f));
                return true;
            case Key.Up:
                Move(new Vector2(0f, -1f));
                return true;
            case Key.Down:
                Move(new Vector2(0f, 1f));
                return true;
            case Key.Enter or Key.Space:
                // While the ring is hidden the focus is not where the player looks: the key only brings the ring back.
                if (!RingVisible || Focused is not { } widget || !IsReachable(widget, out _))
                {
                    RingVisible = Focused is not null;
                    return false;
                }

                input.PressFromKeyboard(widget.GameObject);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Tab order: the next (or previous) reachable widget, wrapping; the first key after the mouse only shows the ring.</summary>
    public void Step(int direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            return;
        }

        var at = Focused is { } current ? candidates.FindIndex(c => ReferenceEquals(c.Widget, current)) : -1;
        if (at >= 0 && !RingVisible)
        {
            RingVisible = true;
            return;
        }

        int next;
        if (at >= 0)
        {
            next = (at + direction + candidates.Count) % candidates.Count;
        }
        else if (Focused is { } gone && gone.GameObject.ActiveInHierarchy)
        {
            // The focused widget can no longer be pressed (a daubed cell): go on from where it stands in the order.
            var bounds = BoundsOf(gone);
            var after = candidates.FindIndex(c => Compare(gone.FocusOrder, bounds, c.Widget.FocusOrder, c.Bounds) < 0);
            next = direction > 0
                ? (after < 0 ? 0 : after)
                : ((after < 0 ? candidates.Count : after) - 1 + candidates.Count) % candidates.Count;
        }
        else
        {
            next = direction > 0 ? 0 : candidates.Count - 1;
        }

        Focus(candidates[next].Widget);
    }

    /// <summary>The nearest reachable widget in a direction (canvas axes, y down), favouring those in line.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            return;
        }

        var at = Focused is { } current ? candidates.FindIndex(c => ReferenceEquals(c.Widget, current)) : -1;
        // A focused widget that can no longer be pressed (a daubed cell) still says where the arrows start from.
        var stays = at < 0 && Focused is { } kept && kept.GameObject.ActiveInHierarchy;
        if (at < 0 && !stays)
        {
            Focus(candidates[0].Widget);
            return;
        }

        if (!RingVisible)
        {
            RingVisible = true;
            return;
        }

        var from = at >= 0 ? candidates[at].Bounds.Center : BoundsOf(Focused!).Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var (widget, bounds) in candidates)
        {
            var delta = bounds.Center - from;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            var score = along + (across * 3f);
            if (score < bestScore)
            {
                bestScore = score;
                best = widget;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    private void Collect()
    {
        candidates.Clear();
        found.Clear();
        context.Scenes.FindObjectsOfType(found);
        foreach (var widget in found)
        {
            if (widget.FocusOrder >= 0 && IsReachable(widget, out var bounds))
            {
                candidates.Add((widget, bounds));
            }
        }

        candidates.Sort(static (a, b) => Compare(a.Widget.FocusOrder, a.Bounds, b.Widget.FocusOrder, b.Bounds));
    }

    // Focus order first, then rows top-down, then left to right.
    private static int Compare(int orderA, Rect a, int orderB, Rect b)
    {
        var order = orderA.CompareTo(orderB);
        if (order != 0)
        {
            return order;
        }

        var rowA = MathF.Floor(a.Center.Y / ROW_TOLERANCE);
        var rowB = MathF.Floor(b.Center.Y / ROW_TOLERANCE);
        return rowA != rowB ? rowA.CompareTo(rowB) : a.Center.X.CompareTo(b.Center.X);
    }

    private static Rect BoundsOf(Selectable widget) =>
        CanvasSpace.BoundsOf(widget.GameObject.Transform.WorldMatrix, widget.GameObject.Transform.Size);

    private bool IsReachable(Selectable widget, out Rect bounds) =>
        widget.IsInteractable() & IsUncovered(widget, out bounds);

    /// <summary>Nothing is over the widget: a press at its centre meets it (or something inside it) first.</summary>
    private bool IsUncovered(Selectable widget, out Rect bounds)
    {
        var node = widget.GameObject;
        bounds = BoundsOf(widget);
        if (bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return false;
        }

        var hit = UISystem.Of(context).Raycast(bounds.Center);
        for (var at = hit; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, node))
            {
                return true;
            }
        }

        return false;
    }

    private static Selectable? FindSelectable(GameObject start)
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var widget = node.GetComponent<Selectable>();
            if (widget is not null)
            {
                return widget;
            }
        }

        return null;
    }
}
