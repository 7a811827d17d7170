using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>A component that knows the size it would like (texts, layout groups), read by layout groups and size fitters.</summary>
public interface ILayoutElement
{
    /// <summary>The preferred width and height in local units.</summary>
    Vector2 GetPreferredSize(ITextMeasurer measurer);
}
