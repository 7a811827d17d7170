using engine;
using engine.input;

namespace veltrane.ui;

/// <summary>Dresses the engine's keyboard focus ring in the theme.</summary>
public static class FocusRingStyle
{
    public static void Apply(EngineContext context)
    {
        var focus = FocusNavigator.Of(context);
        focus.RingColor = Theme.Focus;
        focus.RingWidth = Theme.Size.FocusRing;
        focus.RingPadding = Theme.Size.FocusGap;
        focus.RingRadius = Theme.Radius.M;
    }
}
