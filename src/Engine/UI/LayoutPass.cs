/*
 * Visits the scene tree and applies each node's active, enabled layout controllers as the walk
 * leaves that node, so a parent reads child sizes that have already been set in this run.
 */
using engine.rendering;

namespace engine.ui;

/// <summary>Runs the layout controllers of the active tree, children before parents, size fitters before groups on one object.</summary>
internal sealed class LayoutPass
{
    private ITextMeasurer measurer = HeadlessTextMeasurer.Instance;

    public void Run(SceneManager scenes, ITextMeasurer textMeasurer)
    {
        measurer = textMeasurer;
        var visitor = new Visitor(this);
        scenes.Visit(ref visitor);
    }

    private void Exit(GameObject node)
    {
        var components = node.Components;
        // Pass 0 takes the size fitters and pass 1 the other controllers, so a group places its
        // children in a rect its own fitter has already sized.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController controller && components[i].IsActiveAndEnabled
                    && (components[i] is ContentSizeFitter) == (pass == 0))
                {
                    controller.ApplyLayout(measurer);
                }
            }
        }
    }

    private readonly struct Visitor(LayoutPass owner) : ISceneVisitor
    {
        public bool Enter(GameObject node) => true;

        public void Exit(GameObject node) => owner.Exit(node);
    }
}
