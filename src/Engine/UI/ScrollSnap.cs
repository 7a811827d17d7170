
namespace engine.ui;

/// <summary>
/// Makes a horizontal <see cref="ScrollRect"/> rest on whole pages: after a drag the content glides to the nearest
/// page, or to the next one in the direction of a flick. Page 0 shows the content's left edge.
/// </summary>
/// <remarks>Add it after the scroll rect on the same object, so it runs after the rect's own glide each frame.</remarks>
public sealed class ScrollSnap : Component
{
    private bool wasDragging;
    private bool snapping;
    private int currentPage;

    /// <summary>Width of one page in the content's units; the viewport's width when 0.</summary>
    public float PageWidth { get; set; }

    /// <summary>Speed (units per second) above which a released drag moves one page in its direction.</summary>
    public float FlickSpeed { get; set; } = 400f;

    /// <summary>Time constant of the glide, in seconds: about two thirds of the way after this long.</summary>
    public float SnapTime { get; set; } = 0.12f;

    /// <summary>Called with the page the content settles towards whenever it changes.</summary>
    public UIEvent<int> OnPageChanged { get; } = new();

    public int CurrentPage => currentPage;

    public bool IsSnapping => snapping;

    /// <summary>Number of page positions the content can rest on (at least 1).</summary>
    public int PageCount
    {
        get
        {
            var scroll = Scroll;
            if (scroll?.Content is null)
            {
                return 1;
            }

            var hidden = ContentWidth(scroll) - ViewWidth(scroll);
            return hidden <= 0f ? 1 : 1 + (int)MathF.Ceiling((hidden / Page(scroll)) - 0.001f);
        }
    }

    private ScrollRect? Scroll => GetComponent<ScrollRect>();

    /// <summary>Moves to a page (clamped): gliding, or at once when <paramref name="animate"/> is false.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        var scroll = Scroll;
        if (scroll?.Content is null)
        {
            return;
        }

        SetPage(Math.Clamp(page, 0, PageCount - 1));
        scroll.StopMovement();
        if (animate)
        {
            snapping = true;
            return;
        }

        snapping = false;
        scroll.Content.LocalPosition = scroll.Content.LocalPosition with { X = TargetX(scroll, currentPage) };
    }

    public override void LateUpdate()
    {
        var scroll = Scroll;
        if (scroll?.Content is null)
        {
            return;
        }

        if (scroll.IsDragging)
        {
            wasDragging = true;
            snapping = false;
            return;
        }

        if (wasDragging)
        {
            wasDragging = false;
            SetPage(ChoosePage(scroll));
            scroll.StopMovement();
            snapping = true;
        }

        if (!snapping)
        {
            return;
        }

        var content = scroll.Content;
        var target = TargetX(scroll, currentPage);
        var x = content.LocalPosition.X;
        var dt = Time.UnscaledDeltaTime;
        var step = SnapTime <= 0f ? 1f : 1f - MathF.Exp(-dt / SnapTime);
        var next = x + ((target - x) * step);
        if (MathF.Abs(target - next) < 0.5f)
        {
            next = target;
            snapping = false;
        }

        content.LocalPosition = content.LocalPosition with { X = next };
    }

    private int ChoosePage(ScrollRect scroll)
    {
        var content = scroll.Content!;
        var left = LeftOffset(scroll, content.LocalPosition.X);
        var exact = left / Page(scroll);
        var page = (int)MathF.Round(exact);
        var speed = scroll.Velocity.X;
        if (MathF.Abs(speed) >= FlickSpeed)
        {
            // Content moving left shows the pages on the right.
            page = speed < 0f ? (int)MathF.Floor(exact) + 1 : (int)MathF.Ceiling(exact) - 1;
        }

        return Math.Clamp(page, 0, PageCount - 1);
    }

    private void SetPage(int page)
    {
        if (page == currentPage)
        {
            return;
        }

        currentPage = page;
        OnPageChanged.Invoke(page, Log);
    }

    /// <summary>How far the content's left edge lies left of the view's left edge.</summary>
    private static float LeftOffset(ScrollRect scroll, float contentX) =>
        (-ViewWidth(scroll) / 2f) - (contentX - (ContentWidth(scroll) / 2f));

    private float TargetX(ScrollRect scroll, int page)
    {
        var hidden = MathF.Max(0f, ContentWidth(scroll) - ViewWidth(scroll));
        var left = MathF.Min(page * Page(scroll), hidden);
        return (-ViewWidth(scroll) / 2f) - left + (ContentWidth(scroll) / 2f);
    }

    private float Page(ScrollRect scroll) => PageWidth > 0f ? PageWidth : MathF.Max(1f, ViewWidth(scroll));

    private static float ViewWidth(ScrollRect scroll) => (scroll.Viewport ?? scroll.Transform).Size.X;

    private static float ContentWidth(ScrollRect scroll) => MathF.Abs(scroll.Content!.Size.X * scroll.Content.LocalScale.X);
}
