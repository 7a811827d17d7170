using System.Numerics;
using engine;
using engine.input;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// A strip of equal pages (its children) dragged sideways: the page at the centre grows, the strip glides to rest on
/// it when let go, and left and right buttons step one page.
/// </summary>
public sealed class PageScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly List<ScaleMove> scaling = [];
    private float glideFrom;
    private float glideTo;
    private float glideTime = -1f;
    private float pressX;

    public float pageWidth = 400f;
    public float moveEasingTime = 0.25f;
    public float scaleEasingTime = 1f;
    public float cutOffDistance = 50f;
    public float defaultScale = 0.85f;
    public float selectedScale = 1.15f;

    /// <summary>The page at the centre, from 1.</summary>
    public int currentPage = 1;
    public int totalPage;
    public Button? btnLeft;
    public Button? btnRight;
    public float startDistance;

    /// <summary>The strip's x when it rests on the current page.</summary>
    public float restingX;

    public override void Awake()
    {
        btnLeft?.OnClick.AddListener(LeftPressed);
        btnRight?.OnClick.AddListener(RightPressed);
    }

    public override void Start()
    {
        totalPage = GameObject.ChildCount;
        currentPage = Math.Clamp(PlayerProfile.Instance.CurrentMap, 1, Math.Max(1, totalPage));
        Transform.Size = new Vector2(pageWidth * totalPage, Transform.Size.Y);
        startDistance = pageWidth * (totalPage - 1) / 2f;
        for (var i = 0; i < totalPage; i++)
        {
            var page = GameObject.GetChild(i);
            page.Transform.LocalPosition = new Vector2(-startDistance + (i * pageWidth), page.Transform.LocalPosition.Y);
            page.Transform.LocalScale = new Vector2(i + 1 == currentPage ? selectedScale : defaultScale);
            if (page.GetComponent<PageItem>() is { } item)
            {
                item.pageIndex = i + 1;
                item.onEnter = OnPageEnter;
            }
        }

        restingX = RestingXOf(currentPage);
        Transform.LocalPosition = new Vector2(restingX, Transform.LocalPosition.Y);
        UpdateButtons();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        glideTime = -1f;
        pressX = eventData.PressPosition.X;
    }

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.Position.X);

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    /// <summary>The strip follows the pointer from where the press began, no further than a little past either end.</summary>
    public void DragTo(float pointerX)
    {
        var limit = startDistance + cutOffDistance;
        var x = Math.Clamp(restingX - (pressX - pointerX), -limit, limit);
        Transform.LocalPosition = new Vector2(x, Transform.LocalPosition.Y);
    }

    /// <summary>A page reached the centre: it grows to the selected scale, the previous one shrinks.</summary>
    public void OnPageEnter(int index)
    {
        if (index == currentPage || index < 1 || index > totalPage) return;
        ScaleTo(currentPage, defaultScale);
        ScaleTo(index, selectedScale);
        currentPage = index;
    }

    /// <summary>Glides to rest on the current page and updates the buttons.</summary>
    public void EndDrag()
    {
        restingX = RestingXOf(currentPage);
        glideFrom = Transform.LocalPosition.X;
        glideTo = restingX;
        glideTime = 0f;
        UpdateButtons();
    }

    public void LeftPressed()
    {
        OnPageEnter(Math.Clamp(currentPage - 1, 1, totalPage));
        EndDrag();
    }

    public void RightPressed()
    {
        OnPageEnter(Math.Clamp(currentPage + 1, 1, totalPage));
        EndDrag();
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        if (glideTime >= 0f)
        {
            glideTime += dt;
            var s = Smooth(moveEasingTime <= 0f ? 1f : glideTime / moveEasingTime);
            var x = s >= 1f ? glideTo : glideFrom + ((glideTo - glideFrom) * s);
            Transform.LocalPosition = new Vector2(x, Transform.LocalPosition.Y);
            if (s >= 1f) glideTime = -1f;
        }

        for (var i = scaling.Count - 1; i >= 0; i--)
        {
            var move = scaling[i];
            move.Elapsed += dt;
            var s = Smooth(scaleEasingTime <= 0f ? 1f : move.Elapsed / scaleEasingTime);
            var page = move.Page.Transform;
            var scale = s >= 1f ? move.Target : page.LocalScale.X + ((move.Target - page.LocalScale.X) * s);
            page.LocalScale = new Vector2(scale);
            if (s >= 1f) scaling.RemoveAt(i);
        }
    }

    /// <summary>3t² − 2t³ of the elapsed fraction, clamped to 0 … 1.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (3f * t * t) - (2f * t * t * t);
    }

    private float RestingXOf(int page) => startDistance - (pageWidth * (page - 1));

    private void ScaleTo(int page, float target)
    {
        if (page < 1 || page > GameObject.ChildCount) return;
        var child = GameObject.GetChild(page - 1);
        scaling.RemoveAll(m => m.Page == child);
        scaling.Add(new ScaleMove(child, target));
    }

    private void UpdateButtons()
    {
        btnLeft?.GameObject.SetActive(currentPage > 1);
        btnRight?.GameObject.SetActive(currentPage < totalPage);
    }

    private sealed class ScaleMove(GameObject page, float target)
    {
        public GameObject Page { get; } = page;

        public float Target { get; } = target;

        public float Elapsed { get; set; }
    }
}
