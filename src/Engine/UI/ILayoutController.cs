using engine.rendering;

namespace engine.ui;

/// <summary>A component that sizes or places objects (layout groups, size fitters); run after LateUpdate, children before parents.</summary>
public interface ILayoutController
{
    void ApplyLayout(ITextMeasurer measurer);
}
