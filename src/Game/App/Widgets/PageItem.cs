using engine;
using engine.physics;

namespace veltrane.tambola;

/// <summary>A page's trigger area: tells the page scroller when the page reaches the centre marker and when it leaves it.</summary>
public sealed class PageItem : Component, ITriggerHandler2D
{
    public int pageIndex;
    public Action<int>? onEnter;
    public Action<int>? onExit;

    public void OnTriggerEnter2D(BoxCollider2D other) => onEnter?.Invoke(pageIndex);

    public void OnTriggerExit2D(BoxCollider2D other) => onExit?.Invoke(pageIndex);
}
