using System.Collections;
using System.Globalization;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>A scroll view over the nine map pages, its content as wide as the screen's shape asks, snapping to whole pages.</summary>
public sealed class PageView : Component
{
    public const int PAGES = 9;
    public const float STANDARD_WIDTH = 3300f;

    private bool listening;

    public ScrollRect? scrollRect;

    /// <summary>The page shown, from 0.</summary>
    public int currentPage;

    /// <summary>The content width for a screen: 3300 at an aspect ratio of 2, in proportion otherwise.</summary>
    public static float ContentWidth(int screenWidth, int screenHeight)
    {
        var r = Math.Round((double)screenWidth / screenHeight, 2, MidpointRounding.ToEven);
        return (float)(STANDARD_WIDTH / (2.0 / r));
    }

    /// <summary>The normalised horizontal position of a page.</summary>
    public static float PositionOf(int page) => page / (float)(PAGES - 1);

    public override void Start()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect?.Content is { } content) content.Size = new System.Numerics.Vector2(ContentWidth(Screen.Width, Screen.Height), content.Size.Y);
        currentPage = Math.Clamp(PlayerProfile.Instance.CurrentMap - 1, 0, PAGES - 1);
        if (scrollRect is null) return;
        scrollRect.HorizontalNormalizedPosition = PositionOf(currentPage);
        scrollRect.OnValueChanged.AddListener(OnScroll);
        listening = true;
    }

    public override void OnDestroy()
    {
        if (listening) scrollRect?.OnValueChanged.RemoveListener(OnScroll);
    }

    /// <summary>Steps one page to the left of the current one (not past the first) and snaps.</summary>
    public void LeftPressed()
    {
        currentPage = Math.Max(0, currentPage - 1);
        SnapToPosition(0f);
    }

    /// <summary>Steps one page to the right of the current one (not past the last) and snaps.</summary>
    public void RightPresed()
    {
        currentPage = Math.Min(PAGES - 1, currentPage + 1);
        SnapToPosition(0f);
    }

    /// <summary>At the end of the frame, rests on the current page.</summary>
    public void SnapToPosition(float dragDistance) => StartCoroutine(Snap(dragDistance));

    private IEnumerator Snap(float dragDistance)
    {
        yield return WaitForEndOfFrame.Instance;
        var position = PositionOf(currentPage);
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Drag Distnce: {dragDistance}, currentPage: {currentPage}, normalized x: {position}"));
    }

    private void OnScroll(System.Numerics.Vector2 position) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pos: {position}, velocity: {scrollRect?.Velocity}"));
}
