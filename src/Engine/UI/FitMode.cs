namespace engine.ui;

/// <summary>Whether a size fitter changes one axis of its object's size.</summary>
public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
